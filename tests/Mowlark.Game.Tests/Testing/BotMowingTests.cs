/*
 * Lets the playtest bot play in a harness and checks that it finishes a day and does not get
 * stuck. The first test runs day 2 until its clear and then looks at idle time and energy spots.
 * The second puts a behaviour that never yields ahead of the others and expects the watchdog to
 * push it aside. Failure messages come from Why, which gathers progress, time per goal and the
 * latest actions.
 */
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Testing;

public class BotMowingTests
{
    /// <summary>
    /// Searches by the day's number, since the index is a different value; First throws if no day
    /// carries it.
    /// </summary>
    static int DayIndex(GameHarness h, int number) =>
        Enumerable.Range(0, DataCode.DAY_MAX).First(i => h.DataCode.GetDataDay_Day(i) == number);

    /// <summary>
    /// Also evaluated when an assertion passes, so Balance.Days must hold a row before this is
    /// called.
    /// </summary>
    static string Why(GameHarness h, PlaytestBot bot, int day) =>
        $"progress {h.GameCode.CheckProgressPercent(day):0.0}%, time {BalanceRecorder.TopGoals(bot.Balance.Days.Last(), 8)}\n"
        + string.Join("\n", bot.Report.Actions.TakeLast(30));

    [Fact]
    public void Day_two_is_mown_to_its_clear_with_every_energy_spot_taken_and_no_time_standing_idle()
    {
        var h = GameHarness.StartGame();
        try
        {
            int day2 = DayIndex(h, 2);
            h.MainCode.data_continue[0] = 2;
            h.EnterDay(day2);
            var bot = PlaytestBot.Install(h.Runtime);
            bool cleared = h.RunUntil(() => h.MainCode.data_continue[day2] == 2, 60 * 60 * 6);
            Assert.True(cleared, Why(h, bot, day2));
            // A day with no idle entry counts as 0 seconds.
            Assert.True(bot.Balance.Days.Last().TimeDoing.GetValueOrDefault("idle") < 5f, Why(h, bot, day2));
            var spots = Enumerable.Range(0, DataCode.PUT_ENERGY_MAX).Where(p => h.DataCode.GetDataDay_PutEnergyList(day2, p) == 1).ToList();
            // All is true for an empty list, so without this a day with no spots would pass the
            // next check.
            Assert.NotEmpty(spots);
            Assert.True(spots.All(p => h.MainCode.data_status_energy[day2, p] == 1),
                $"energy spots taken: {string.Join(", ", spots.Select(p => $"{p}={h.MainCode.data_status_energy[day2, p]}"))}, tutorial step {h.GameCode.CurrentTutoStep()}; {Why(h, bot, day2)}");
        }
        finally
        {
            h.Dispose();
        }
    }

    /// <summary>A goal that never lets go, as the facility visits did when their window would not open.</summary>
    sealed class Clinging : IBotBehaviour
    {
        public string Name => "cling";
        /// <summary>
        /// Gives an answer every time, so the behaviour never lets go by itself.
        /// </summary>
        public System.Numerics.Vector3? Decide(PlaytestBot bot) => PlaytestBot.Stand;
    }

    [Fact]
    public void A_goal_that_holds_the_bot_without_progress_is_set_aside_and_mowing_goes_on()
    {
        using var h = GameHarness.StartGame();
        var bot = PlaytestBot.Install(h.Runtime);
        // Placed first, so it is asked before the mowing behaviour.
        bot.Behaviours.Insert(0, new Clinging());
        int day = h.MainCode.data_day_index;
        h.StepSeconds(PlaytestBot.StallLimit - 5f);
        Assert.Equal("cling", bot.CurrentBehaviour);
        // Nothing has been cut, which proves that the clinging goal held the bot all along.
        Assert.Equal(0, h.GameCode.GetGrassCuttedTotalCount(day));

        // Ends 10 s past the stall limit: time for the watchdog to act and for some grass to be
        // cut.
        h.StepSeconds(15f);
        // Exactly one trip, so the mowing that follows must not be taken for a stall.
        Assert.Equal(1, bot.WatchdogTrips);
        Assert.NotEqual("cling", bot.CurrentBehaviour);
        Assert.True(h.GameCode.GetGrassCuttedTotalCount(day) > 0, Why(h, bot, day));
        Assert.Contains(bot.Report.Actions, a => a.Contains("set cling aside"));
    }
}
