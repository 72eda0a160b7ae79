namespace Mowlark.Engine.Diagnostics;

/// <summary>
/// Counts frames and reports once a second: frames per second over the second just ended and the slowest
/// frame in it. Fed with the wall clock, so it shows what the player sees, not the game's scaled time.
/// </summary>
public sealed class FrameRateMeter
{
    readonly double period;
    double windowStart = double.NaN;
    double lastFrame;
    double slowest;
    int frames;

    public FrameRateMeter(double periodSeconds = 1.0)
    {
        if (!(periodSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(periodSeconds));
        period = periodSeconds;
    }

    /// <summary>Frames per second of the last finished period (0 before the first one ends).</summary>
    public double LastFps { get; private set; }
    /// <summary>Longest frame of the last finished period, in milliseconds.</summary>
    public double LastSlowestMs { get; private set; }

    /// <summary>
    /// Marks the end of a frame at <paramref name="nowSeconds"/>; true when a period has just ended and
    /// <see cref="LastFps"/> holds its figure.
    /// </summary>
    public bool Frame(double nowSeconds)
    {
        if (double.IsNaN(windowStart))
        {
            windowStart = lastFrame = nowSeconds;
            return false;
        }
        slowest = Math.Max(slowest, nowSeconds - lastFrame);
        lastFrame = nowSeconds;
        frames++;
        double elapsed = nowSeconds - windowStart;
        if (elapsed < period) return false;
        LastFps = frames / elapsed;
        LastSlowestMs = slowest * 1000.0;
        windowStart = nowSeconds;
        frames = 0;
        slowest = 0;
        return true;
    }

    /// <summary>The log line of the last period: "fps 59.8 (slowest frame 18.2 ms)".</summary>
    public string Line() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"fps {LastFps:0.0} (slowest frame {LastSlowestMs:0.0} ms)");
}
