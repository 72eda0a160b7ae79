using System.Diagnostics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>
/// Seconds from process start to the milestones of a start-up, as debug lines ("start-up: main done at 0.412 s").
/// The first drawn frame of a built field closes the timeline with an info line, which the start-up measurement reads.
/// </summary>
public sealed class StartupTimeline
{
    public const string FirstFieldFrameLine = "start-up: first field frame drawn at ";

    readonly DateTime processStart;
    readonly Logger log;
    readonly Func<int>? frames;
    bool fieldBuilt;

    public StartupTimeline(Logger log, DateTime? processStartUtc = null, Func<int>? frameCount = null)
    {
        this.log = log;
        frames = frameCount;
        processStart = processStartUtc ?? ProcessStartUtc();
    }

    public static StartupTimeline Of(GameRuntime runtime) =>
        GameServices.GetOrAdd(runtime, static rt => new StartupTimeline(rt.Log, frameCount: () => rt.Clock.FrameCount));

    /// <summary>Seconds since the process started.</summary>
    public double Elapsed => (DateTime.UtcNow - processStart).TotalSeconds;

    /// <summary>The first field frame has been drawn; later marks log nothing.</summary>
    public bool Finished { get; private set; }

    /// <summary>Seconds from process start to the first drawn field frame, once there was one.</summary>
    public double? FirstFieldFrame { get; private set; }

    public void Mark(string what)
    {
        if (!Finished) log.Debug($"start-up: {what} at {Elapsed:0.000} s ({FrameSoFar()}{JitSoFar()})");
    }

    /// <summary>The day's field is built and set up; the next drawn frame shows it.</summary>
    public void FieldReady()
    {
        if (Finished || fieldBuilt) return;
        fieldBuilt = true;
        Mark("field set up");
    }

    /// <summary>The field was set up by the last step: a frame drawn now shows it.</summary>
    public bool FieldIsReady => fieldBuilt;

    /// <summary>Called by the host after each frame it presents.</summary>
    public void FrameDrawn()
    {
        if (!Finished) Mark("frame drawn");
        if (Finished || !fieldBuilt) return;
        Finished = true;
        FirstFieldFrame = Elapsed;
        log.Info($"{FirstFieldFrameLine}{FirstFieldFrame:0.000} s after process start");
        log.Debug($"start-up: {JitSoFar()} and {frames?.Invoke()} frames stepped by the first field frame");
    }

    string FrameSoFar() => frames is null ? "" : $"frame {frames()}, ";

    // What the JIT has cost so far, all threads: shows whether precompiled code is being used.
    static string JitSoFar() =>
        $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods jitted in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms";

    static DateTime ProcessStartUtc()
    {
        try
        {
            using var p = Process.GetCurrentProcess();
            return p.StartTime.ToUniversalTime();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return DateTime.UtcNow;
        }
    }
}
