/*
 * Checks the map window, where the player picks a day, and the change-day window, where a new
 * day's bonus is taken before travelling. TravelRig builds the common ground: a window rig with
 * travel tables, in-memory files and day index 0 open and entered. Each test class adds its own
 * save data in a Rig method, and a test then opens the window and reads its objects or taps them
 * through the input dispatcher. Data changed while a window is open needs a call to its refresh
 * method before the objects are read. Day indexes start at 0, while the day numbers shown to the
 * player start at 1.
 */
using System.Globalization;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game.Tests.Windows;

public class MapWindowTests
{
    /// <summary>The window rig with the travel tables, 1000 grass points a day, days 0..2 open and 0..1 entered, on day 1.</summary>
    static WindowTestRig Rig()
    {
        var t = TravelRig.Create();
        // Gives each day the same total, so that cut grass turns into percentages with simple
        // numbers: 10 points are 1 %.
        t.Game.grassTotalSource = _ => 1000;
        for (int d = 0; d <= 2; d++) t.Main.data_unlock[d] = 1;
        // TravelRig has already marked day index 0 as entered. With this one, index 2 is left as
        // the single day that is open but new.
        t.Main.data_bonus[1] = 1;
        t.Main.data_day_index = 1;
        return t;
    }

    /// <summary>
    /// An empty path returns the cell itself. A child that is not found throws with its path in the
    /// message, which says more than a null reference would.
    /// </summary>
    static SceneObject Cell(WindowTestRig t, int i, string path = "") =>
        path.Length == 0 ? t.Game.objectUIWindowMapInCell[i]! : t.Game.objectUIWindowMapInCell[i]!.Find(path)
            ?? throw new InvalidOperationException("no " + path);

    static string Label(SceneObject o) => o.GetComponent<Text>()!.Content;

    /// <summary>
    /// The expected values follow 7300 - 400 * day: day 3 gives 7300 - 1200 = 6100, and day 31
    /// gives 7300 - 12400 = -5100.
    /// </summary>
    [Theory]
    [InlineData(0, 7300f)]
    [InlineData(3, 6100f)]
    [InlineData(31, -5100f)]
    public void The_road_opens_scrolled_to_the_current_day(int day, float y)
    {
        using var t = Rig();
        t.Main.data_unlock[day] = 1;
        t.Main.data_day_index = day;
        var content = t.Game.objectUIWindowMap!.Find("mat/Scroll View/Viewport/Content")!;
        // An odd starting place shows what opening sets: Y must be replaced, while the X of 3 must
        // survive.
        content.Transform.LocalPosition = new System.Numerics.Vector3(3, 123, 0);
        t.Game.OpenWindowMap(true);
        Assert.Equal(y, content.Transform.LocalPosition.Y);
        Assert.Equal(3f, content.Transform.LocalPosition.X);
        Assert.Equal(ScrollMovementType.Elastic, t.Game.objectUIWindowMap.Find("mat/Scroll View")!.GetComponent<ScrollView>()!.MovementType);
        // The current day's house sits in the view, so it can be seen without scrolling.
        var view = t.Game.objectUIWindowMap.Find("mat/Scroll View/Viewport")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(view.Contains(Cell(t, day, "House").GetComponent<RectTransform>()!.ScreenRect.Center));
    }

    [Fact]
    public void The_road_scrolls_with_a_drag_and_with_the_mouse_wheel()
    {
        using var t = Rig();
        t.Game.OpenWindowMap(true);
        t.StepSeconds(0.5f);
        var content = t.Game.objectUIWindowMap!.Find("mat/Scroll View/Viewport/Content")!.Transform;
        var view = t.Game.objectUIWindowMap.Find("mat/Scroll View/Viewport")!.GetComponent<RectTransform>()!.ScreenRect;
        // Read after half a second of frames, so that movement caused by the opening is not taken
        // for scrolling.
        float start = content.LocalPosition.Y;

        // Wheel away from the user: the road moves down to show the days ahead.
        t.Host.Scroll(view.Center, 2);
        t.Step();
        // Two wheel units move the content by 320, which is 160 for each unit.
        Assert.Equal(start - 320f, content.LocalPosition.Y, 1);
        // Outside the view the wheel does nothing.
        t.Host.Scroll(new System.Numerics.Vector2(2, 2), 2);
        t.Step();
        Assert.Equal(start - 320f, content.LocalPosition.Y, 1);

        // A drag upwards pulls the road up to the earlier days.
        float before = content.LocalPosition.Y;
        t.Host.Drag(view.Center, view.Center + new System.Numerics.Vector2(0, 200), 20);
        t.StepSeconds(1f);
        // A lower bound and not an exact offset, checked after a second of frames in which
        // movement left over from the drag can run out.
        Assert.True(content.LocalPosition.Y > before + 100, $"{before} -> {content.LocalPosition.Y}");
    }

    [Fact]
    public void Each_cell_shows_what_the_day_is_to_the_player()
    {
        using var t = Rig();
        t.Game.OpenWindowMap(true);

        // Day 1: entered before; day 2: current; day 3: open, never entered; day 4: closed.
        Assert.Equal("TRAVEL", Label(Cell(t, 0, "BtnFree/num")));
        Assert.True(Cell(t, 0, "BtnFree").ActiveSelf);
        Assert.False(Cell(t, 0, "Finger").ActiveSelf);
        Assert.Equal("btn_travel", UiSprite.Of(Cell(t, 0, "BtnFree"))!.Name);
        Assert.True(t.Game.utilityCode.CheckIsPlayAnimation(Cell(t, 0, "House"), GameCode.ANIM_HOUSE_LIGHT));

        Assert.False(Cell(t, 1, "BtnFree").ActiveSelf);
        Assert.True(Cell(t, 1, "YouAreHere").ActiveSelf);
        Assert.True(Cell(t, 1, "Location").ActiveSelf);
        Assert.True(t.Game.utilityCode.CheckIsPlayAnimation(Cell(t, 1, "House"), GameCode.ANIM_HOUSE_NOW));

        Assert.Equal("NEW", Label(Cell(t, 2, "BtnFree/num")));
        Assert.True(Cell(t, 2, "BtnFree").ActiveSelf);
        Assert.True(Cell(t, 2, "BtnFree").GetComponent<Button>()!.IsInteractable);
        Assert.True(Cell(t, 2, "Finger").ActiveSelf);
        // Same compares the sprite instances, so the new day's button must use entry 1 of both the
        // base and the pressed set.
        Assert.Same(t.Game.spriteButtonBaseColor[1], UiSprite.Of(Cell(t, 2, "BtnFree")));
        Assert.Same(t.Game.spriteButtonPressedColor[1], UiSprite.Of(Cell(t, 2, "BtnFree/Pressed")));
        Assert.True(t.Game.utilityCode.CheckIsPlayAnimation(Cell(t, 2, "House"), GameCode.ANIM_HOUSE_NEW));
        Assert.False(Cell(t, 2, "YouAreHere").ActiveSelf);

        Assert.False(Cell(t, 3, "BtnFree").ActiveSelf);
        Assert.True(Cell(t, 3, "House/Locked").ActiveSelf);
        Assert.False(Cell(t, 3, "House/Picture").ActiveSelf);
        Assert.True(t.Game.utilityCode.CheckIsPlayAnimation(Cell(t, 3, "House"), GameCode.ANIM_HOUSE_DARK));

        // Path dots lead down from each open day but the first.
        Assert.False(Cell(t, 0, "dotline").ActiveSelf);
        Assert.True(Cell(t, 2, "dotline").ActiveSelf);
        Assert.False(Cell(t, 3, "dotline").ActiveSelf);
        Assert.Equal("3", Label(Cell(t, 2, "LevelNum/Num")));

        // Once entered, the new day reads as any other.
        t.Main.data_bonus[2] = 1;
        // The window is still open, so the refresh has to redraw the cell from the changed data.
        t.Game.RefreshWindowMap();
        Assert.Equal("TRAVEL", Label(Cell(t, 2, "BtnFree/num")));
        Assert.False(Cell(t, 2, "Finger").ActiveSelf);
        Assert.True(t.Game.utilityCode.CheckIsPlayAnimation(Cell(t, 2, "House"), GameCode.ANIM_HOUSE_LIGHT));
    }

    /// <summary>
    /// A goal counts as soon as it is met exactly: 600 of 1000 is 60 % and earns the second star,
    /// while 599 stays at one. In the same way 299 earns none and 900 earns all three.
    /// </summary>
    [Theory]
    [InlineData(599, 1)]
    [InlineData(600, 2)]
    [InlineData(299, 0)]
    [InlineData(900, 3)]
    public void Stars_count_the_mowing_goals_reached(int cut, int stars)
    {
        using var t = Rig();
        // Goals 30, 60 and 90 % of 1000 points: 599 cut is 59.9 %.
        t.Main.data_total_grass[0, 0] = cut;
        t.Game.OpenWindowMap(true);
        int shown = Enumerable.Range(0, 3).Count(k => Cell(t, 0, "LevelStar/" + k + "/Star").ActiveSelf);
        Assert.Equal(stars, shown);
    }

    [Fact]
    public void A_day_that_gives_a_skin_shows_it_until_the_day_is_entered()
    {
        using var t = Rig();
        // Skin 1 is given by day number 3 (index 2): open and never entered.
        t.Game.OpenWindowMap(true);
        Assert.True(Cell(t, 2, "Fukidashi").ActiveSelf);
        Assert.Same(t.Game.spriteSkinBigImage[1], UiSprite.Of(Cell(t, 2, "Fukidashi/MaskImage/skin")));
        // Closed days show what they will give too.
        Assert.True(Cell(t, 5, "Fukidashi").ActiveSelf);
        // Index 3 is closed as well but shows no bubble, so being closed is not enough: the day
        // must also have a skin to give.
        Assert.False(Cell(t, 3, "Fukidashi").ActiveSelf);

        t.Main.data_bonus[2] = 1;
        t.Game.RefreshWindowMap();
        Assert.False(Cell(t, 2, "Fukidashi").ActiveSelf);
    }

    /// <summary>
    /// With the data from Rig, cell 1 is the current day, 0 was entered before, 2 is open but new
    /// and 7 is closed, so each row covers one state.
    /// </summary>
    [Theory]
    [InlineData(1, "anim_ui_house_now_pop")]
    [InlineData(0, "anim_ui_house_light_pop")]
    [InlineData(2, "anim_ui_house_new_pop")]
    [InlineData(7, "anim_ui_house_dark_pop")]
    public void Touching_a_house_pops_it_by_its_state(int cell, string clip)
    {
        using var t = Rig();
        t.Game.OpenWindowMap(true);
        t.Game.PushedButtonMapHouse(cell);
        Assert.True(t.Game.utilityCode.CheckIsPlayAnimation(Cell(t, cell, "House"), clip));
        // Popping a house is only an animation and must not vibrate.
        Assert.Empty(t.Haptics.Played);
    }

    [Fact]
    public void A_house_in_view_takes_the_touch()
    {
        using var t = Rig();
        t.Game.OpenWindowMap(true);
        t.Step();
        // Goes through the input dispatcher instead of calling the handler, so it also covers the
        // wiring from the house to its handler.
        Assert.True(UiInputDispatcher.For(t.Runtime).Tap(Cell(t, 0, "House").Path));
        Assert.True(t.Game.utilityCode.CheckIsPlayAnimation(Cell(t, 0, "House"), "anim_ui_house_light_pop"));
    }

    [Fact]
    public void Travelling_to_a_day_entered_before_pays_nothing_and_leaves_at_once()
    {
        using var t = Rig();
        t.Main.data_money = 700;
        t.Game.OpenWindowMap(true);
        t.Step();
        Assert.True(UiInputDispatcher.For(t.Runtime).Tap(Cell(t, 0, "BtnFree").Path));

        Assert.False(t.Game.window_change_day);
        Assert.Equal(700, t.Main.data_money);
        Assert.Equal(0, t.Main.data_day_index);
        // Leaving at once means sub 5 with no time on the timer. A first visit taken through the
        // change-day window leaves with sub 0 and a timer of 2 instead.
        Assert.Equal((GameCode.STATE_OUT, 5, 0f), (t.Game.state, t.Game.sub, t.Game.timer));
        Assert.Equal(0, t.Runtime.Services.Get<Mowlark.Engine.Persistence.IPreferenceStore>().GetInt("data_day_index"));
    }

    [Fact]
    public void A_new_day_opens_the_change_day_window_over_the_map()
    {
        using var t = Rig();
        t.Game.OpenWindowMap(true);
        t.Step();
        Assert.True(UiInputDispatcher.For(t.Runtime).Tap(Cell(t, 2, "BtnFree").Path));
        Assert.True(t.Game.window_change_day);
        Assert.True(t.Game.window_map);
        // The picked day waits in tmp_change_day_index. The current day stays at 1 and the game
        // state does not move until the bonus is taken.
        Assert.Equal(2, t.Game.tmp_change_day_index);
        Assert.Equal(1, t.Main.data_day_index);
        Assert.Equal(GameCode.STATE_NULL, t.Game.state);

        // Closing it leaves the map up and steering off.
        t.Game.PushedButtonChangeDayClose();
        Assert.True(t.Game.window_map);
        // Steering has to stay off because the map underneath is still open.
        Assert.False(t.Rig.Swipe.active);
    }

    [Fact]
    public void Closing_the_map_lifts_the_day_one_lock()
    {
        using var t = Rig();
        // Sets up the lock by hand: steering is held off under the day-one type and the blocker
        // over the map button is shown. Closing the map must undo all three parts: the type, the
        // flag and the blocker.
        t.Rig.Swipe.SetSuperActive(false, SwipeAngleCode.SUPER_ACTIVE_TYPE_DAY_ONE_COMPLETE);
        t.Game.objectUINonTouchForButtonMap!.SetActive(true);
        t.Game.PushedButtonMap();
        t.Game.PushedButtonMapClose();
        Assert.Equal(SwipeAngleCode.SUPER_ACTIVE_TYPE_NULL, t.Rig.Swipe.CheckSuperActiveType());
        Assert.True(t.Rig.Swipe.super_active);
        Assert.False(t.Game.objectUINonTouchForButtonMap.ActiveSelf);
    }
}

/// <summary>The window rig with the travel tables, files in memory and the first run's open first day.</summary>
static class TravelRig
{
    /// <summary>
    /// The caller owns the rig and must dispose it.
    /// </summary>
    public static WindowTestRig Create()
    {
        var t = new WindowTestRig();
        // Keeps files that the game saves during a test in memory instead of on disk.
        t.Runtime.Services.Register<Mowlark.Engine.Persistence.IPersistentFiles>(new Mowlark.Engine.Persistence.MemoryPersistentFiles());
        TravelPreviewScene.FillTravelTables(t.Data);
        t.Main.data_unlock[0] = 1;
        t.Main.data_bonus[0] = 1;
        return t;
    }
}

public class ChangeDayWindowTests
{
    /// <summary>
    /// The bonus text has three parts: the amount, 1 if tripling is free, and the price in tickets.
    /// So "500/0/2" is a bonus of 500 that is not free to triple and costs 2 tickets.
    /// </summary>
    static WindowTestRig Rig(string bonus, int tickets)
    {
        var t = TravelRig.Create();
        // Written after the tables are filled and before the window opens, so that the window
        // shows this bonus.
        t.Data.SetCell(DataCatalogue.Day, 1, DataCatalogue.Day["NewDayBonus"].Position, bonus);
        t.Main.data_unlock[1] = 1;
        t.Main.data_ticket = tickets;
        t.Game.tmp_change_day_index = 1;
        t.Game.OpenWindowChangeDay(true);
        return t;
    }

    /// <summary>
    /// Single throws when none or several of the buttons are active, so this also enforces that one
    /// way is offered at a time.
    /// </summary>
    static string Shown(WindowTestRig t) =>
        new[] { "BtnMoney", "BtnEnergy", "BtnTicket", "BtnPlay", "BtnFree" }.Single(n => t.Game.objectUIWindowChangeDay!.Find("mat/" + n)!.ActiveSelf);

    /// <summary>
    /// Free comes first, then tickets if there are enough, then play: at a price of 2, holding 2
    /// tickets gives BtnTicket and holding 1 gives BtnPlay. An amount of 0 does not change which
    /// button is shown, it only greys it.
    /// </summary>
    [Theory]
    [InlineData("500/1/2", 0, "BtnFree", true)]
    [InlineData("500/0/2", 2, "BtnTicket", true)]
    [InlineData("500/0/2", 1, "BtnPlay", true)]
    [InlineData("0/0/2", 5, "BtnTicket", false)]
    [InlineData("0/1/2", 0, "BtnFree", false)]
    public void The_tripled_bonus_is_offered_one_way_and_greyed_when_there_is_no_bonus(string bonus, int tickets, string button, bool usable)
    {
        using var t = Rig(bonus, tickets);
        Assert.Equal(button, Shown(t));
        Assert.Equal(usable, t.Game.objectUIWindowChangeDay!.Find("mat/" + button)!.GetComponent<Button>()!.IsInteractable);
        Assert.True(t.Game.objectUIWindowChangeDay.Find("mat/BtnNormal")!.GetComponent<Button>()!.IsInteractable);
        // The price label is filled in even while the ticket button is hidden; the third part is 2
        // in every row.
        Assert.Equal("x 2", t.Game.objectUIWindowChangeDay.Find("mat/BtnTicket/icon/num")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_bonus_of_zero_still_travels_by_the_plain_button()
    {
        using var t = Rig("0/0/2", 0);
        t.Main.data_money = 40;
        t.Step();
        Assert.True(UiInputDispatcher.For(t.Runtime).Tap(t.Game.objectUIWindowChangeDay!.Find("mat/BtnNormal")!.Path));
        Assert.Equal(40, t.Main.data_money);
        // Even a bonus of 0 marks the day as entered, so that it reads as visited on the map
        // afterwards.
        Assert.Equal(1, t.Main.data_bonus[1]);
        Assert.Equal(1, t.Main.data_day_index);
        Assert.Equal((GameCode.STATE_OUT, 0, 2f), (t.Game.state, t.Game.sub, t.Game.timer));
    }

    [Fact]
    public void The_finger_points_at_the_bonus_only_on_the_way_from_day_one_to_day_two()
    {
        using (var t = Rig("500/1/0", 0)) Assert.True(t.Game.objectUIWindowChangeDay!.Find("mat/Finger")!.ActiveSelf);
        using (var t = Rig("500/1/0", 0))
        {
            // The target is still day index 1, but the player now comes from index 2, so the
            // finger must go after a refresh.
            t.Main.data_day_index = 2;
            t.Game.RefreshWindowChangeDay();
            Assert.False(t.Game.objectUIWindowChangeDay!.Find("mat/Finger")!.ActiveSelf);
        }
    }

    [Fact]
    public void A_day_is_paid_for_once()
    {
        using var t = Rig("500/1/0", 0);
        // The argument multiplies the bonus: 3 * 500 = 1500.
        t.Game.DoneChangeDayGet(3);
        Assert.Equal(1500, t.Main.data_money);
        // A late second completion (a double tap, an advertisement reward after the fact) adds nothing.
        t.Game.DoneChangeDayGet(3);
        t.Game.PushedButtonChangeDayNormalGet();
        Assert.Equal(1500, t.Main.data_money);
    }

    [Fact]
    public void Travelling_unlocks_the_skin_the_new_day_gives()
    {
        using var t = Rig("500/1/0", 0);
        // Skin 1 comes with day number 3.
        t.Game.tmp_change_day_index = 2;
        t.Main.data_unlock[2] = 1;
        t.Game.RefreshWindowChangeDay();
        t.Game.DoneChangeDayGet(1);
        Assert.Equal(1, t.Main.data_skin_status[1]);
        // Besides unlocking the skin, travelling leaves its index here.
        Assert.Equal(1, t.Main.next_day_new_skin_index);
    }
}
