/*
 * Follows the tutorial over the first two days while the bot plays. The condition given to
 * RunUntil doubles as an observer: it runs as frames pass, records each new step and notes
 * markers, arrows or fingers that don't match. Problems are collected instead of asserted on the
 * spot, so one run reports them all.
 */
using Mowlark.Engine;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Integration.Playtest;

[Trait("Category", "Integration")]
public class TutorialBotTests
{
    [Fact]
    public void A_newcomer_is_guided_through_the_first_two_days_every_step_in_order_with_the_arrow_on_its_marker()
    {
        using var h = GameHarness.StartGame();
        var bot = PlaytestBot.Install(h.Runtime);
        var steps = new List<int>();
        var wrong = new List<string>();
        int last = -1;
        bool done = h.RunUntil(() =>
        {
            // Skips frames without a playing game, such as those around the change of day.
            if (h.GameCodeOrNull is not { state: GameCode.STATE_PLAY } g) return false;
            int step = g.tuto_step;
            // Acts only when the step changes. Step 0 isn't recorded but still updates last, so a
            // step that returns after it would be listed twice and break the expected sequence.
            if (step != last && step > 0)
            {
                steps.Add(step);
                // Ordered by step number from 1, hence the index step - 1: step 5 looks up the
                // cart marker.
                var marker = new[]
                {
                    g.objectFocusTargetGrass, g.objectFocusTargetSell, g.objectFocusTargetEnergy, g.objectFocusTargetUpgrade,
                    g.objectFocusTargetCart, g.objectFocusTargetEnergy2, g.objectFocusTargetUpgrade2, g.objectFocusTargetBush,
                    g.objectFocusTargetRequest,
                }[step - 1];
                var arrow = g.myselfCode.objectArrowLooking!;
                var look = arrow.Find("base")!.GetComponent<LookAtSmoothXZCode>()!;
                if (marker is not { ActiveSelf: true } || !arrow.ActiveSelf || look.lookTransform != marker.Transform)
                    wrong.Add($"step {step}: marker or arrow not shown");
                if (g.objectUIFingerUpgrade!.ActiveSelf != (step is 4 or 7)) wrong.Add($"step {step}: upgrade finger");
                if (g.objectUIFingerCart!.ActiveSelf != (step == 5)) wrong.Add($"step {step}: cart finger");
            }
            last = step;
            return g.mainCode.data_day_index == 1 && g.mainCode.data_tuto_open_request == 1;
        }, 20 * 60 * 60);
        Assert.True(steps.SequenceEqual([1, 2, 3, 4, 5, 6, 7, 8, 9]), string.Join(",", steps) + "\n" + string.Join("\n", bot.Report.Actions.Take(40)));
        Assert.Empty(wrong);
        Assert.True(done, "the request step was not completed on day 2");
        var game = h.GameCode;
        Assert.Equal(0, game.tuto_step);
        Assert.False(game.myselfCode.objectArrowLooking!.ActiveSelf);
        Assert.Empty(h.Errors);
    }
}
