using System.Numerics;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Testing;

public class WatchdogTests
{
    /// <summary>A goal that keeps walking at one point.</summary>
    sealed class WalkingAt(Vector3 at) : IBotBehaviour
    {
        public string Name => "walk at";
        public Vector3? Decide(PlaytestBot bot) => at;
    }

    [Fact]
    public void A_goal_walking_into_a_corner_is_set_aside_though_money_keeps_coming_in()
    {
        using var h = GameHarness.StartGame();
        var bot = PlaytestBot.Install(h.Runtime);
        // Far beyond the field's south-west corner: the character ends pressed into it, dodging to and fro.
        bot.Behaviours.Insert(0, new WalkingAt(new Vector3(-500, 0, -500)));
        // A pet's or a booth's parcels homing in: the money never stands still.
        for (int s = 0; s < 2 * PlaytestBot.StuckWalkLimit + 10; s++)
        {
            h.MainCode.data_money += 3;
            h.StepSeconds(1f);
        }
        Assert.Contains(bot.Report.Actions, a => a.Contains("without getting anywhere, set walk at aside"));
        Assert.NotEqual("walk at", bot.CurrentBehaviour);
    }

    [Fact]
    public void A_window_left_up_in_the_way_of_a_walking_goal_is_closed()
    {
        using var h = GameHarness.StartGame();
        h.EnterDay(2);
        var g = h.GameCode;
        var bot = PlaytestBot.Install(h.Runtime);
        var start = h.PlayerPosition;
        bot.Behaviours.Insert(0, new WalkingAt(start + new Vector3(0, 0, 12)));
        g.OpenWindowBoothUnlock(true);
        Assert.True(g.window_booth_unlock);
        h.StepSeconds(4f);
        Assert.False(g.window_booth_unlock);
        Assert.True(Vector3.Distance(h.PlayerPosition, start) > 3f, $"still at {h.PlayerPosition}");
    }
}
