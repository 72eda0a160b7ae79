/*
 * Completes day one by writing its full grass total into the save data, then opens and closes the
 * map by taps, with swipeAngleCode.super_active false while the map button shows and true again
 * once the window is closed.
 */
using Mowlark.Engine.UI;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.EndToEnd;

public class DayOneMapTests
{
    [Fact]
    public void After_day_one_the_map_opens_and_its_close_button_lifts_the_lock()
    {
        using var h = GameHarness.StartGame();
        var g = h.GameCode;
        int day = g.mainCode.data_day_index;
        // Setting the mowed total equal to the day's full count makes the day complete without
        // mowing.
        g.mainCode.data_total_grass[day, 0] = g.GetGrassTotalCount(day);
        Assert.True(h.RunUntil(() => g.objectUINonTouchForButtonMap!.ActiveInHierarchy && g.objectUIButtonMap!.ActiveInHierarchy, 120));
        Assert.False(g.swipeAngleCode.super_active);

        var ui = UiInputDispatcher.For(h.Runtime);
        Assert.True(ui.Tap(g.objectUIButtonMap!.Path));
        Assert.True(g.window_map);
        h.StepSeconds(0.6f);

        Assert.True(ui.Tap(g.objectUIWindowMap!.Find("mat/BtnClose")!.Path), "the map window's close button is covered");
        Assert.False(g.window_map);
        // The tap clears window_map at once; the lock is checked only after one more frame has
        // run.
        h.Step();
        Assert.False(g.objectUINonTouchForButtonMap!.ActiveInHierarchy);
        Assert.True(g.swipeAngleCode.super_active);
    }
}
