using Mowlark.Engine.Hosting;
using Xunit;

namespace Mowlark.Engine.Tests.Hosting;

public class OverlappedFrameLoopTests
{
    /// <summary>Writes down each stage with the step whose state the game holds at that moment.</summary>
    sealed class Recorder(int frameLimit, int closeAtStep) : IFrameStages
    {
        public readonly List<string> Log = new();
        int steps;

        public bool Prepare()
        {
            steps++;
            Log.Add($"step{steps}");
            return steps == closeAtStep;
        }

        public bool IsLast(bool closing) => closing || steps >= frameLimit;
        public void Draw() => Log.Add($"draw{steps}");
        public void Drawn() => Log.Add($"drawn{steps}");
        public void Submit() => Log.Add("submit");
        public void Present() => Log.Add("present");
        public void Presented() => Log.Add("shown");
    }

    [Theory]
    // A frame limit: the next step runs between submitting a frame and showing it; none after the last.
    [InlineData(3, 0, "step1 draw1 drawn1 submit step2 present shown draw2 drawn2 submit step3 present shown draw3 drawn3 present shown")]
    // The window closes during the second step: that frame is still drawn and shown, then the loop ends.
    [InlineData(100, 2, "step1 draw1 drawn1 submit step2 present shown draw2 drawn2 present shown")]
    // A single frame never overlaps anything.
    [InlineData(1, 0, "step1 draw1 drawn1 present shown")]
    public void Steps_the_next_frame_while_this_one_is_drawn_and_draws_each_step_once(int limit, int closeAt, string expected)
    {
        var r = new Recorder(limit, closeAt);
        OverlappedFrameLoop.Run(r);
        Assert.Equal(expected, string.Join(" ", r.Log));
    }
}
