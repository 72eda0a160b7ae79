using System.Diagnostics;
using System.Globalization;

namespace Mowlark.Desktop.Rendering;

/// <summary>
/// Wall time a frame spends in each part of the loop (game step, building the draw calls, the swap and
/// frame wait), averaged over the readout period, so a verbose log shows which side holds a slow frame.
/// </summary>
public sealed class FramePhases
{
    public const int Step = 0, Draw = 1, Present = 2;
    static readonly string[] Names = ["step", "draw", "present"];
    readonly double[] sums = new double[Names.Length];
    long started;
    int phase = -1, frames;

    /// <summary>Ends the running phase (if any) and starts <paramref name="next"/>.</summary>
    public void Begin(int next)
    {
        long now = Stopwatch.GetTimestamp();
        if (phase >= 0) sums[phase] += Stopwatch.GetElapsedTime(started, now).TotalMilliseconds;
        phase = next;
        started = now;
    }

    /// <summary>Ends the running phase and counts a frame.</summary>
    public void EndFrame()
    {
        Begin(-1);
        frames++;
    }

    /// <summary>"step 4.1 ms, draw 6.0 ms, present 5.2 ms" averaged since the last call, then starts over.</summary>
    public string Line()
    {
        int n = Math.Max(1, frames);
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{Names[0]} {sums[0] / n:0.0} ms, {Names[1]} {sums[1] / n:0.0} ms, {Names[2]} {sums[2] / n:0.0} ms");
        Array.Clear(sums);
        frames = 0;
        return line;
    }
}
