using System.Numerics;

namespace Mowlark.Engine.Hosting;

/// <summary>
/// Runs a <see cref="GameRuntime"/> without a window or audio: fixed frame time, frames stepped
/// synchronously on the caller's thread, input injected through the pointer helpers. Frames run as fast as the
/// CPU allows, except while a web request is out: then a frame waits until the wall clock has caught up with
/// game time, so time-outs counted in game time last as long as in play.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly bool ownsRuntime;
    bool pointerHeld;
    Vector2 pointer;
    readonly System.Diagnostics.Stopwatch wall = new();
    bool pacing;
    double paceGameStart, paceUnscaledStart;

    public HeadlessHost(RuntimeOptions? options = null) : this(new GameRuntime(options), ownsRuntime: true)
    {
    }

    public HeadlessHost(GameRuntime runtime, bool ownsRuntime = true)
    {
        Runtime = runtime;
        this.ownsRuntime = ownsRuntime;
    }

    public GameRuntime Runtime { get; }

    /// <summary>Seconds of every frame (default 1/60).</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public int FramesStepped { get; private set; }

    /// <summary>Wall-clock seconds spent waiting for requests so far.</summary>
    public double PacedSeconds { get; private set; }

    /// <summary>Sets the screen size the game sees (cameras and UI read it).</summary>
    public void SetScreenSize(int width, int height)
    {
        Runtime.Input.ScreenWidth = width;
        Runtime.Input.ScreenHeight = height;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Pace();
            Runtime.Step(FrameTime);
            FramesStepped++;
        }
    }

    // While a request is out, each frame waits until the wall clock has caught up with the game time (either clock:
    // time-outs read the scaled one, pause timers the unscaled one) that passed since the request went out. Both are
    // measured from that moment, so early wake-ups of the wait cannot add up: game time leads by one frame at most.
    void Pace()
    {
        var requests = Runtime.Requests;
        var clock = Runtime.Clock;
        if (requests.Count == 0)
        {
            pacing = false;
            return;
        }
        if (!pacing)
        {
            pacing = true;
            paceGameStart = clock.Time;
            paceUnscaledStart = clock.UnscaledTime;
            wall.Restart();
            return;
        }
        long waitStart = System.Diagnostics.Stopwatch.GetTimestamp();
        while (true)
        {
            double advanced = Math.Max(clock.Time - paceGameStart, clock.UnscaledTime - paceUnscaledStart);
            double ahead = advanced - wall.Elapsed.TotalSeconds;
            if (ahead <= 0) break;
            // The last answer ends the wait early: nothing is out any more, so the frame may run at once.
            if (requests.WaitIdle(TimeSpan.FromSeconds(Math.Max(ahead, 0.001)))) break;
        }
        PacedSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(waitStart).TotalSeconds;
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void StepSeconds(float seconds) => Step(FramesFor(seconds));

    public int FramesFor(float seconds) => Math.Max(0, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Runtime.MakeCurrent();
            if (condition()) return true;
            Step();
        }
        Runtime.MakeCurrent();
        return condition();
    }

    public Vector2 PointerPosition => pointer;
    public bool PointerHeld => pointerHeld;

    /// <summary>Presses the primary pointer at a pixel (origin bottom-left); seen by the next frame.</summary>
    public void PointerDown(Vector2 position)
    {
        pointer = position;
        pointerHeld = true;
        Runtime.Input.SetPointer(true, position);
    }

    public void PointerMove(Vector2 position)
    {
        pointer = position;
        Runtime.Input.SetPointer(pointerHeld, position);
    }

    public void PointerUp()
    {
        pointerHeld = false;
        Runtime.Input.SetPointer(false, pointer);
    }

    public void PointerUp(Vector2 position)
    {
        pointer = position;
        PointerUp();
    }

    /// <summary>Press, one frame, release, one frame.</summary>
    /// <summary>Turns the mouse wheel by <paramref name="notches"/> over <paramref name="position"/> for the next frame.</summary>
    public void Scroll(Vector2 position, float notches)
    {
        pointer = position;
        Runtime.Input.SetPointer(pointerHeld, position);
        Runtime.Input.ScrollWheel = notches;
    }

    public void Tap(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp(position);
        Step();
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over <paramref name="frames"/> frames, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        PointerDown(from);
        Step();
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, (float)i / frames));
            Step();
        }
        if (!release) return;
        PointerUp(to);
        Step();
    }

    public void Dispose()
    {
        if (ownsRuntime) Runtime.Dispose();
    }
}
