/*
 * Pins down the frame timing of QVAsync. A routine waiting on an operation resumes in the same
 * frame that operation finishes, even if it was started later, while a plain yield of null still
 * costs a frame.
 */
using System.Collections;
using QV.QVL;

namespace Mowlark.QV.Tests;

public class SchedulerTests
{
    static IEnumerator NextFrame()
    {
        yield return null;
    }

    // Starts its step only once the gate opens, so the step runs after it in the frame.
    static IEnumerator StepAfterGate(QVOperation gate, List<QVOperation> steps)
    {
        yield return gate;
        var step = QVAsync.Run(NextFrame());
        steps.Add(step);
        yield return QVOperation.WhenAll([step]);
    }

    [Fact]
    public void A_body_goes_on_in_the_frame_a_later_started_step_finishes_but_a_frame_pause_still_takes_its_frame()
    {
        using var kit = new Kit();
        var gate = new QVOperation();
        var steps = new List<QVOperation>();
        var outer = QVAsync.Run(StepAfterGate(gate, steps));
        kit.Host.Step();
        Assert.Empty(steps);

        // The next frame resumes the outer body and starts the step, whose pause keeps both
        // unfinished. The frame after that ends both together.
        gate.Complete();
        kit.Host.Step();
        Assert.False(steps[0].IsDone);
        Assert.False(outer.IsDone);

        kit.Host.Step();
        Assert.True(steps[0].IsDone);
        Assert.True(outer.IsDone);
    }
}
