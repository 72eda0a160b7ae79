namespace Mowlark.Engine.Diagnostics;

/// <summary>
/// Counts frames and reports once a second: frames per second over the second just ended and the slowest
/// frame in it. Fed with the wall clock, so it shows what the player sees, not the game's scaled time.
/// Given the thread's allocated-bytes counter too, it reports the bytes allocated a frame, which should be 0.
/// </summary>
public sealed class FrameRateMeter
{
    readonly double period;
    double windowStart = double.NaN;
    double lastFrame;
    double slowest;
    int frames;
    long windowBytes = -1;

    public FrameRateMeter(double periodSeconds = 1.0)
    {
        if (!(periodSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(periodSeconds));
        period = periodSeconds;
    }

    /// <summary>Frames per second of the last finished period (0 before the first one ends).</summary>
    public double LastFps { get; private set; }
    /// <summary>Longest frame of the last finished period, in milliseconds.</summary>
    public double LastSlowestMs { get; private set; }
    /// <summary>Bytes allocated a frame in the last finished period; -1 when no counter was given.</summary>
    public double LastBytesPerFrame { get; private set; } = -1;

    /// <summary>
    /// Marks the end of a frame at <paramref name="nowSeconds"/>; true when a period has just ended and
    /// <see cref="LastFps"/> holds its figure.
    /// </summary>
    public bool Frame(double nowSeconds) => Frame(nowSeconds, -1);

    /// <summary>
    /// As <see cref="Frame(double)"/>, with <paramref name="allocatedBytes"/> a running count of allocated bytes
    /// (<see cref="GC.GetAllocatedBytesForCurrentThread"/> of the frame loop's thread), or -1 for none.
    /// </summary>
    public bool Frame(double nowSeconds, long allocatedBytes)
    {
        if (double.IsNaN(windowStart))
        {
            windowStart = lastFrame = nowSeconds;
            windowBytes = allocatedBytes;
            return false;
        }
        slowest = Math.Max(slowest, nowSeconds - lastFrame);
        lastFrame = nowSeconds;
        frames++;
        double elapsed = nowSeconds - windowStart;
        if (elapsed < period) return false;
        LastFps = frames / elapsed;
        LastSlowestMs = slowest * 1000.0;
        LastBytesPerFrame = allocatedBytes >= 0 && windowBytes >= 0 ? (double)(allocatedBytes - windowBytes) / frames : -1;
        windowBytes = allocatedBytes;
        windowStart = nowSeconds;
        frames = 0;
        slowest = 0;
        return true;
    }

    /// <summary>The log line of the last period: "fps 59.8 (slowest frame 18.2 ms)", with ", 0 B allocated a frame" when counted.</summary>
    public string Line() => LastBytesPerFrame < 0
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"fps {LastFps:0.0} (slowest frame {LastSlowestMs:0.0} ms)")
        : string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"fps {LastFps:0.0} (slowest frame {LastSlowestMs:0.0} ms, {LastBytesPerFrame:0} B allocated a frame)");
}
