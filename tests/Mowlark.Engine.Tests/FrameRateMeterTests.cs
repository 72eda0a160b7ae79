using Mowlark.Engine.Diagnostics;
using Xunit;

namespace Mowlark.Engine.Tests;

public class FrameRateMeterTests
{
    [Fact]
    public void Reports_once_a_period_with_the_frames_and_slowest_frame_of_that_period()
    {
        var meter = new FrameRateMeter();
        var reports = new List<(double Fps, double Slowest)>();
        double t = 10.0;
        Assert.False(meter.Frame(t)); // the first frame only starts the clock
        // 20 ms frames with one 110 ms hitch: the period ends on the 46th frame (1.01 s); then 11 ms frames.
        for (int i = 0; i < 46; i++)
        {
            t += i == 20 ? 0.11 : 0.02;
            if (meter.Frame(t)) reports.Add((meter.LastFps, meter.LastSlowestMs));
        }
        for (int i = 0; i < 95; i++)
        {
            t += 0.011;
            if (meter.Frame(t)) reports.Add((meter.LastFps, meter.LastSlowestMs));
        }

        Assert.Equal(2, reports.Count);
        Assert.Equal(46 / 1.01, reports[0].Fps, 3);
        Assert.Equal(110, reports[0].Slowest, 3);
        Assert.Equal(91 / 1.001, reports[1].Fps, 3);
        Assert.Equal(11, reports[1].Slowest, 3);
        Assert.Equal("fps 90.9 (slowest frame 11.0 ms)", meter.Line());
    }

    [Fact]
    public void Counts_the_bytes_allocated_a_frame_over_each_period()
    {
        var meter = new FrameRateMeter();
        long bytes = 5_000;
        double t = 0;
        meter.Frame(t, bytes);
        // Frames of 1/32 s, 300 bytes each but one 10 kB frame in the first second.
        var figures = new List<double>();
        for (int i = 0; i < 80; i++)
        {
            t += 1.0 / 32;
            bytes += i == 7 ? 10_000 : 300;
            if (meter.Frame(t, bytes)) figures.Add(meter.LastBytesPerFrame);
        }

        Assert.Equal(new[] { (31 * 300 + 10_000) / 32.0, 300.0 }, figures);
        Assert.EndsWith(", 300 B allocated a frame)", meter.Line());
    }
}
