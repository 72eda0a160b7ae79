/*
 * Lets a bot play day one with keys alone until the day is cleared, then opens the map by its key.
 * The pointer is watched throughout, so a hidden tap would fail the test.
 */
using Mowlark.Engine;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Integration.Desktop;

[Trait("Category", "Integration")]
public class KeyboardOnlyPlayTests
{
    [Fact]
    public void Day_one_is_played_and_cleared_and_the_map_opened_with_the_keyboard_alone()
    {
        using var h = GameHarness.StartGame();
        var bot = PlaytestBot.Install(h.Runtime, BotSteering.Keys);
        // The trip itself is the map's; here the map is opened by its key once the day is done.
        bot.Behaviours.RemoveAll(b => b is TravelBehaviour);
        var g = h.GameCode;
        bool pointerUsed = false;
        // The condition is asked again and again as the game runs, and the pointer state is added
        // up with |=, so a press that has ended by the last check still counts.
        bool cleared = h.RunUntil(() =>
        {
            pointerUsed |= h.Runtime.Input.PointerHeld;
            return bot.Report.Cleared && g.objectUINonTouchForButtonMap!.ActiveInHierarchy && g.objectUIButtonMap!.ActiveInHierarchy;
        }, 60 * 400);
        Assert.True(cleared, "day 1 not cleared by keys: " + bot.Report + "\n" + string.Join("\n", bot.Report.Actions.Take(60)));
        Assert.False(pointerUsed);
        Assert.True(bot.Report.Upgrades > 0, "no upgrade bought through the window's focus: " + bot.Report);
        Assert.True(bot.Keyboard!.Presses > 0);

        // The key is held for one step and released for another, which makes it a single press.
        h.Runtime.Input.SetKey(HudKeys.Map, true);
        h.Step();
        h.Runtime.Input.SetKey(HudKeys.Map, false);
        h.Step();
        Assert.True(g.window_map);
        Assert.False(h.Runtime.Input.PointerHeld);
    }
}
