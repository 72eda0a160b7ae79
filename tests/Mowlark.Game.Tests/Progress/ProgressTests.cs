/*
 * Checks when a day counts as cleared and what the HUD shows of progress, stock, currencies and
 * alerts. HudFixture builds the game controller, its day table and the HUD; a test then writes
 * save arrays on Main or cells on Data and calls methods on Game, such as CheckCleared or Refresh.
 * Progress is measured against Total, which is 20000 unless a test changes it, so the clear goal
 * of 80 percent is 16000 blades.
 */
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game.Tests.Progress;

/// <summary>A game controller with the HUD built on a canvas, the persistent controllers beside it.</summary>
sealed class HudFixture : IDisposable
{
    public readonly Shell Shell = new();
    public readonly MainCode Main;
    public readonly DataCode Data;
    public readonly GameCode Game;
    public int Total = 20000;

    public HudFixture(int day = 0, int dayNumber = 1)
    {
        Main = Shell.BareMain();
        Main.Enabled = false;
        Data = Main.dataCode!;
        Main.data_day_index = day;
        SetDay(day, "Day", dayNumber.ToString());
        // The day table takes text: 80 is the clear goal in percent, and the first number of each
        // RemoveGrass entry is a request's goal in percent.
        SetDay(day, "ClearRemoveGrass", "80");
        foreach (var k in new[] { "RemoveGrass0", "RemoveGrass1", "RemoveGrass2" }) SetDay(day, k, "30/10/0/1");
        var utility = new SceneObject("UtilityCode").AddComponent<UtilityCode>();
        Game = new SceneObject("GameCode").AddComponent<GameCode>();
        Game.mainCode = Main;
        Game.dataCode = Data;
        Game.utilityCode = utility;
        // The lambda reads Total at call time, so a test can change it after the fixture is built.
        Game.grassTotalSource = _ => Total;
        Game.myselfCode = new SceneObject("Myself").AddComponent<MyselfCode>();
        var canvas = Ui.CreateCanvas("Canvas").SceneObject;
        HudBuilder.Build(new GameSceneContext(Shell.Runtime.Scenes.ActiveScene, Game, canvas));
        Game.objectUINonTouchForButtonMap = new SceneObject("NonTouchForButtonMap");
        // Starts hidden, so finding it active later shows that the clear switched it on.
        Game.objectUINonTouchForButtonMap.SetActive(false);
        Main.data_continue[day] = 1;
    }

    public void SetDay(int day, string key, string text) => Data.SetCell(DataCatalogue.Day, day, DataCatalogue.Day[key].Position, text);

    public string Banner => Game.objectUIComplete!.Find("Logo/text")!.GetComponent<Text>()!.Content;

    public void Dispose() => Shell.Dispose();
}

public class ProgressTests
{
    /// <summary>
    /// The cut is split over two entries of the day to show that they are added up. 15999 of 20000
    /// is 79.995 percent, which rounds to 80 but must not clear; 16000 is exactly 80.
    /// </summary>
    [Theory]
    [InlineData(15999, false)]
    [InlineData(16000, true)]
    public void A_day_clears_at_the_truncated_threshold(int cut, bool cleared)
    {
        using var f = new HudFixture();
        f.Main.data_total_grass[0, 0] = cut - 1000;
        f.Main.data_total_grass[0, 2] = 1000;
        Assert.Equal(cleared, f.Game.CheckCleared());
        Assert.Equal(cleared ? 2 : 1, f.Main.data_continue[0]);
        Assert.Equal(cleared ? 1 : 0, f.Main.data_unlock[1]);
        if (cleared)
        {
            Assert.Equal("DAY 1\nCOMPLETE!", f.Banner);
            Assert.True(f.Game.objectUIComplete!.GetComponent<ClipAnimation>()!.IsPlaying("anim_ui_complete_in"));
            Assert.True(f.Game.objectUINonTouchForButtonMap!.ActiveSelf);
            // The clear is written to the store and the grass file at once, with no further call
            // from the test.
            Assert.Equal(2, f.Shell.Store.GetInt("data_continue[0]"));
            Assert.Equal(1, f.Shell.Store.GetInt("data_unlock[1]"));
            Assert.True(f.Shell.Files.Exists(MainCode.GrassFileName(0, 0)));
        }
    }

    [Fact]
    public void The_clear_happens_once_and_later_checks_change_nothing()
    {
        using var f = new HudFixture(day: 3, dayNumber: 4);
        f.Main.data_total_grass[3, 0] = 20000;
        Assert.True(f.Game.CheckCleared());
        // The banner is emptied so that a second run of the clear would show up as new text.
        // CheckCleared still answers true for a day that is already cleared.
        f.Game.objectUIComplete!.Find("Logo/text")!.GetComponent<Text>()!.Content = "";
        Assert.True(f.Game.CheckCleared());
        Assert.Equal("", f.Banner);
        // Only day number 1 locks steering behind the map button.
        Assert.False(f.Game.objectUINonTouchForButtonMap!.ActiveSelf);
    }

    [Fact]
    public void With_delivered_progress_cutting_alone_never_clears()
    {
        using var f = new HudFixture();
        // With type 1 the progress comes from data_status_dustbox_count instead of
        // data_total_grass, so 20000 cut blades do not clear the day until 16000 are delivered.
        f.Data.GRASS_PROGRESS_TYPE = 1;
        f.Main.data_total_grass[0, 0] = 20000;
        Assert.False(f.Game.CheckCleared());
        f.Main.data_status_dustbox_count[0] = 16000;
        Assert.True(f.Game.CheckCleared());
    }

    [Fact]
    public void Clearing_the_last_day_unlocks_nothing()
    {
        using var f = new HudFixture(day: 31, dayNumber: 32);
        f.Main.data_total_grass[31, 1] = 20000;
        // ToArray takes a copy, so the comparison would catch a changed entry. Day 31 still goes
        // to 2, though no next day is opened.
        var before = f.Main.data_unlock.ToArray();
        Assert.True(f.Game.CheckCleared());
        Assert.Equal(before, f.Main.data_unlock);
        Assert.Equal(2, f.Main.data_continue[31]);
    }

    [Fact]
    public void A_day_without_grass_points_has_no_progress()
    {
        using var f = new HudFixture();
        // A total of 0 must give 0 percent, not the result of a division by zero, even with 100
        // blades counted as cut.
        f.Total = 0;
        f.Main.data_total_grass[0, 0] = 100;
        Assert.Equal(0f, f.Game.CheckProgressPercent(0));
        Assert.False(f.Game.CheckCleared());
    }

    /// <summary>
    /// The x position is (goal - 50) * 5: a goal of 30 gives -100, 50 gives the centre and 100
    /// gives 250.
    /// </summary>
    [Theory]
    [InlineData(50, 0f)]
    [InlineData(30, -100f)]
    [InlineData(100, 250f)]
    public void Request_markers_sit_at_their_goal_on_the_gauge(int goal, float x)
    {
        using var f = new HudFixture();
        f.SetDay(0, "RemoveGrass1", goal + "/10/0/1");
        f.Main.data_request_item[0, 1] = 1;
        f.Game.Refresh();
        var point = f.Game.objectUIProgressGauge!.Find("Point1")!;
        Assert.Equal(x, point.GetComponent<RectTransform>()!.AnchoredPosition.X, 3);
        Assert.True(point.Find("StarOn")!.ActiveSelf);
        Assert.False(f.Game.objectUIProgressGauge.Find("Point0/StarOn")!.ActiveSelf);
    }

    /// <summary>
    /// A running boost timer raises the capacity of 40 to 64, so a stock of 39 shows 39 / 64, or
    /// 60.9375 percent, and no alert. The alert state is expected at a full backpack, as in the
    /// first row.
    /// </summary>
    [Theory]
    [InlineData(64, 64, 0f, "64 / 64", "alert", 100f)]
    [InlineData(10, 40, 0f, "10 / 40", "def", 25f)]
    [InlineData(39, 40, 30f, "39 / 64", "def", 39f / 64f * 100f)]
    public void The_capacity_gauge_shows_stock_over_effective_capacity(int stock, int capacity, float boost, string text, string state, float value)
    {
        using var f = new HudFixture();
        f.Data.SetCell(DataCatalogue.Player0, 0, DataCatalogue.Player0["Capacity"].Position, capacity.ToString());
        f.Main.data_equipment_capacity_timer = boost;
        f.Game.myselfCode.stock = stock;
        f.Game.Refresh();
        var gauge = f.Game.objectUICapacityGauge!;
        Assert.Equal(text, gauge.Find("Num")!.GetComponent<Text>()!.Content);
        Assert.Equal(value, gauge.GetComponent<Slider>()!.Value, 3);
        Assert.Equal(state, f.Game.capacity_gauge_state);
    }

    [Fact]
    public void The_hud_shows_currencies_and_progress()
    {
        using var f = new HudFixture();
        f.Main.data_money = 1234567;
        f.Main.data_ticket = 3;
        f.Main.data_korvex_ticket = 4;
        f.Main.data_energy = 9;
        f.Main.data_total_grass[0, 0] = 5000;
        f.Game.Refresh();
        Assert.Equal(f.Game.utilityCode.Num2Str(1234567), f.Game.objectUIMoneyBase!.Find("base/tmp")!.GetComponent<Text>()!.Content);
        // The ticket label adds both ticket balances, 3 + 4.
        Assert.Equal("7", f.Game.objectUITicketBase!.Find("base/tmp")!.GetComponent<Text>()!.Content);
        Assert.Equal("9", f.Game.objectUIEnergyBase!.Find("base/tmp")!.GetComponent<Text>()!.Content);
        Assert.Equal(25f, f.Game.objectUIProgressGauge!.GetComponent<Slider>()!.Value, 3);
    }

    [Fact]
    public void Hud_buttons_and_their_alerts_follow_the_save_data()
    {
        using var f = new HudFixture();
        var g = f.Game;
        g.objectUIButtonMap!.SetActive(true);
        g.ShowButtonMap();
        Assert.False(g.objectUIButtonMap.ActiveSelf);
        // 16000 of 20000 is the day's 80 percent goal. The test never calls CheckCleared, so it
        // has to set data_unlock[1] itself further down.
        f.Main.data_total_grass[0, 0] = 16000;
        g.ShowButtonMap();
        Assert.True(g.objectUIButtonMap.ActiveSelf);

        Assert.False(g.IsOpenNewDay());
        f.Main.data_unlock[1] = 1;
        Assert.True(g.IsOpenNewDay());
        g.UpdateButtonMap();
        Assert.True(g.objectUIButtonMapFinger!.ActiveSelf);

        g.UpdateButtonRequest();
        Assert.False(g.objectUIButtonRequestAlert!.ActiveSelf);
        f.Main.data_request_item[0, 4] = 1;
        g.UpdateButtonRequest();
        Assert.True(g.objectUIButtonRequestAlert.ActiveSelf);

        g.UpdateButtonShop();
        Assert.True(g.objectUIButtonShopAlert!.ActiveSelf);
        f.Main.data_purchase_vip_pack = 1;
        g.UpdateButtonShop();
        Assert.False(g.objectUIButtonShopAlert.ActiveSelf);

        f.Data.SetCell(DataCatalogue.Skin, 2, DataCatalogue.Skin["Use"].Position, "1");
        f.Main.data_skin_status[2] = 1;
        g.UpdateButtonSkin();
        Assert.True(g.objectUIButtonSkinAlert!.ActiveSelf);
    }

    [Fact]
    public void The_fund_alert_needs_a_reached_uncollected_level_of_an_owned_row()
    {
        using var f = new HudFixture();
        var g = f.Game;
        // Each list has one entry per level from 0 to 10. The only entry that is not 0 is level 1
        // of the manager row, and it is reached at 10 percent: 2000 of 20000 is enough, 1999
        // (9.995 percent) is not.
        f.SetDay(0, "FundFreeTypes", "0,0,0,0,0,0,0,0,0,0,0");
        f.SetDay(0, "FundManagerTypes", "0,1,0,0,0,0,0,0,0,0,0");
        f.SetDay(0, "FundCEOTypes", "0,0,0,0,0,0,0,0,0,0,0");
        f.Main.data_total_grass[0, 0] = 2000;
        Assert.False(g.CheckFundAlert());
        f.Main.data_purchase_fund_manager = 1;
        Assert.True(g.CheckFundAlert());
        f.Main.data_fund_manager[0, 1] = 1;
        Assert.False(g.CheckFundAlert());
        f.Main.data_total_grass[0, 0] = 1999;
        f.Main.data_fund_manager[0, 1] = 0;
        Assert.False(g.CheckFundAlert());
    }
}
