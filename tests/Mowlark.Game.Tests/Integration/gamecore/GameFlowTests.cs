/*
 * Runs whole-game scenarios on a started harness: cutting and restarting, a rewarded item, an
 * interstitial, lot production and a tutorial marker. Apart from the first, the tests write saved
 * data, parameter cells or timers directly to put the game just short of an event, then step
 * frames so the game's own loop brings it about. Day indices start at 0, so EnterDay(1) is day
 * two.
 */
using System.Numerics;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Integration.Gamecore;

// Flows across the game loop, the player, the layouts, the grass, the economy and the backend.
[Trait("Category", "Integration")]
public class GameFlowTests
{
    /// <summary>
    /// Turns a blade's root, which is relative to its patch, into a world position by adding the
    /// patch's own. Roots with X of 500 or more are passed over, and First throws if no blade
    /// qualifies.
    /// </summary>
    static Vector3 FirstStandingBlade(GameHarness h)
    {
        var area = h.GameCode.grassTemplate.First(g => g != null)!;
        var grasses = area._grassSimulator!.Grasses.ToArray();
        var p = area.Transform.Position;
        var root = grasses.First(g => g.BaseRoot.X < 500).BaseRoot;
        return new Vector3(root.X + p.X, 0, root.Z + p.Z);
    }

    [Fact]
    public void A_fresh_install_plays_day_one_cuts_grass_and_keeps_it_cut_after_a_restart()
    {
        // Not a using variable, because h is reassigned by the restart and C# forbids that for
        // using locals. The finally block disposes whichever harness is current.
        var h = GameHarness.StartGame();
        try
        {
            Assert.Equal(0, h.MainCode.data_day_index);
            Assert.Equal(1, h.GameCode.CurrentDayNumber);
            Assert.False(h.GameCode.objectUICartain!.Find("left")!.ActiveSelf);
            Assert.Equal(0, h.CutCounts.Sum());

            var start = h.PlayerPosition;
            h.SteerToward(FirstStandingBlade(h), 4f);
            h.StepSeconds(0.5f);
            Assert.NotEqual(start, h.PlayerPosition);
            int cut = h.CutCounts.Sum();
            Assert.True(cut > 0);
            // The blades on the field, the running totals and the saved rows must all give the
            // same number; the restart check below relies on those rows.
            Assert.Equal(cut, Enumerable.Range(0, 3).Sum(i => h.MainCode.data_total_grass[0, i]));
            var rows = Enumerable.Range(0, 3).Select(h.SavedCutRow).ToArray();
            Assert.Equal(cut, rows.Sum(r => r.Count(b => b == 1)));

            h = h.QuitAndRestart();
            h.RunUntilPlaying();
            h.StepSeconds(0.5f);
            Assert.Equal(cut, h.CutCounts.Sum());
            for (int i = 0; i < 3; i++) Assert.Equal(rows[i], h.SavedCutRow(i));
        }
        finally
        {
            h.Dispose();
        }
    }

    [Fact]
    public void A_rewarded_item_of_an_unknown_type_still_opens()
    {
        using var h = GameHarness.StartGame();
        var d = h.DataCode;
        // Gives the same type to all eight entries, so the item slot picked below gets it
        // whichever entry is read.
        d.SetCell(DataCatalogue.Day, 0, DataCatalogue.Day["ItemTypeList"].Position, "3,3,3,3,3,3,3,3");
        // Item slot the reward applies to; the last assertion reads the same index.
        h.GameCode.current_window_index = 1;
        h.GameCode.curernt_reward = 40;
        var ads = h.Get<LevelPlayCode>("LevelPlayCode");
        ads.reward_check = true;
        ads.reward_add = true;
        int count = h.MainCode.data_reward_count;
        // The reward flags are only set above. This step is what lets the game loop act on them.
        h.Step();
        Assert.Equal(count + 1, h.MainCode.data_reward_count);
        Assert.NotEqual(0, h.MainCode.data_status_item[0, 1]);
    }

    [Fact]
    public void A_ready_interstitial_is_shown_when_the_break_time_runs_out()
    {
        using var h = GameHarness.StartGame();
        var ads = h.Get<LevelPlayCode>("LevelPlayCode");
        Assert.True(h.RunUntil(() => ads.CheckReadyInterstitial(), 600));
        h.DataCode.SetCell(DataCatalogue.Day, 0, DataCatalogue.Day["UseInterstitial"].Position, "1");
        h.GameCode.swipeAngleCode.first = true;
        h.MainCode.breaktime = 1;
        // One step short of a full second, so the next frame completes it and uses up the single
        // second of break time left.
        h.GameCode.full_sec_timer = 0.999f;
        h.Step();
        Assert.True(h.RunUntil(() => ads.interstitial_check, 120));
    }

    [Fact]
    public void The_last_free_lot_slot_is_filled_and_production_then_waits()
    {
        using var h = GameHarness.StartGame();
        var m = h.MainCode;
        int l = h.DataCode.GetDataDay_LotProduction(0, 0);
        // A full backpack keeps the player from picking up lots, which would free slots and let
        // production go on.
        h.GameCode.myselfCode.stock = MyselfCode.STOCK_MAX;
        for (int slot = 0; slot < 127; slot++) m.data_status_lot[0, slot] = 1;
        m.data_use_grass[0, 0] = 0;
        // Grass for two lots but one free slot: the used count must stop at l, not reach 2 * l.
        m.data_total_grass[0, 0] = 2 * l;
        h.Step(3);
        Assert.Equal(128, h.GameCode.CheckCreatedLot());
        Assert.Equal(l, m.data_use_grass[0, 0]);
    }

    [Fact]
    public void Day_two_before_the_bush_step_shows_the_bush_marker_and_visits_it()
    {
        using var h = GameHarness.StartGame();
        var m = h.MainCode;
        // Marks the earlier tutorial steps as done, so the bush step is the next one due.
        m.data_tuto_get_lot = m.data_tuto_sell_lot = m.data_tuto_get_energy = m.data_tuto_update_power = 1;
        m.data_tuto_open_cart = m.data_tuto_get_energy2 = m.data_tuto_update_power2 = 1;
        h.EnterDay(1);
        var game = h.GameCode;
        Assert.Equal(2, game.CurrentDayNumber);
        game.UpdateTuto(true);
        Assert.True(game.objectFocusTargetBush!.ActiveSelf);
        Assert.True(game.myselfCode.objectArrowLooking!.ActiveSelf);
        // Taken before time passes, to show that the camera really travels and not just that the
        // focus flag is set.
        var before = game.myselfCode.objectCameraBase.Transform.Position;
        h.StepSeconds(2.5f);
        Assert.True(game.myselfCode.is_focus);
        Assert.NotEqual(before, game.myselfCode.objectCameraBase.Transform.Position);
    }
}
