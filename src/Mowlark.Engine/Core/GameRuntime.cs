using System.Collections.Concurrent;

namespace Mowlark.Engine;

/// <summary>Where in the frame a subsystem runs.</summary>
public enum FramePhase
{
    /// <summary>Before updates: main-thread completions, UI input dispatch.</summary>
    EarlyUpdate,
    /// <summary>Physics step, trigger events.</summary>
    Physics,
    /// <summary>After components' Update and the routines: tweens, path followers.</summary>
    AfterUpdate,
    /// <summary>Animation clips and state machines.</summary>
    Animation,
    /// <summary>After LateUpdate: particles, audio bookkeeping.</summary>
    Late,
}

/// <summary>An engine subsystem stepped once per frame in its phase.</summary>
public interface IFrameSystem
{
    void Step(GameRuntime runtime, float deltaTime, float unscaledDeltaTime);
}

/// <summary>Settings a host passes when it creates the runtime.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Seed of the global random source; null for an unseeded (play) run.</summary>
    public int? Seed { get; init; }
    /// <summary>Rethrow exceptions from components instead of logging them (tests that want loud failures).</summary>
    public bool RethrowComponentExceptions { get; init; }
}

/// <summary>
/// One running application: scenes, clock, input, log, services and subsystems. Hosts (desktop window,
/// headless harness) own one and call <see cref="Step"/> once per frame. Static facades such as
/// <see cref="Time"/> read <see cref="Current"/>, which is the runtime stepping on this thread.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    [ThreadStatic] static GameRuntime? current;

    readonly Dictionary<Type, (FramePhase Phase, IFrameSystem System)> systems = new();
    readonly ConcurrentQueue<Action> mainThreadQueue = new();
    // What the phases iterate, rebuilt only when a system is added, so a system may add another while stepping.
    (FramePhase Phase, IFrameSystem System)[]? systemSnapshot;

    public GameRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        RethrowComponentExceptions = options.RethrowComponentExceptions;
        Random = new GameRandom(options.Seed);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        MainThreadId = Environment.CurrentManagedThreadId;
        MakeCurrent();
    }

    /// <summary>The runtime of the calling thread; set by the constructor, <see cref="Step"/> and <see cref="MakeCurrent"/>.</summary>
    public static GameRuntime Current => current ?? throw new InvalidOperationException("No GameRuntime is current on this thread");
    public static GameRuntime? CurrentOrNull => current;

    public GameClock Clock { get; } = new();
    public InputState Input { get; } = new();
    public Logger Log { get; } = new();
    public ServiceRegistry Services { get; } = new();
    public GameRandom Random { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    /// <summary>Web requests sent and not yet answered, counted by every client the game uses.</summary>
    public Web.OutstandingRequests Requests { get; } = new();
    public bool RethrowComponentExceptions { get; }
    public int MainThreadId { get; }
    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>Raised once when the application asks to end (after the quit broadcast).</summary>
    public event Action? QuitRequestedEvent;

    public void MakeCurrent() => current = this;

    /// <summary>The subsystem of a type, created on first use and stepped in <paramref name="phase"/>.</summary>
    public T GetSystem<T>(FramePhase phase) where T : class, IFrameSystem, new()
    {
        if (systems.TryGetValue(typeof(T), out var s)) return (T)s.System;
        var sys = new T();
        systems[typeof(T)] = (phase, sys);
        systemSnapshot = null;
        return sys;
    }

    /// <summary>Registers a subsystem built with arguments.</summary>
    public T AddSystem<T>(FramePhase phase, T system) where T : class, IFrameSystem
    {
        systems[typeof(T)] = (phase, system);
        systemSnapshot = null;
        return system;
    }

    public T? TryGetSystem<T>() where T : class, IFrameSystem =>
        systems.TryGetValue(typeof(T), out var s) ? (T)s.System : null;

    /// <summary>Queues work for the main thread (network completions); runs at the start of the next frame.</summary>
    public void Post(Action action) => mainThreadQueue.Enqueue(action);

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/>. The host sets input before calling.</summary>
    public void Step(float realDeltaSeconds)
    {
        MakeCurrent();
        Clock.BeginFrame(realDeltaSeconds);
        float dt = Clock.DeltaTime;
        float udt = Clock.UnscaledDeltaTime;

        while (mainThreadQueue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e)
            {
                Log.Exception(e, "main-thread callback");
                if (RethrowComponentExceptions) throw;
            }
        }
        Lifecycle.RunStarts();
        RunPhase(FramePhase.EarlyUpdate, dt, udt);
        RunPhase(FramePhase.Physics, dt, udt);
        Lifecycle.RunUpdate();
        Routines.Step(dt, udt);
        RunPhase(FramePhase.AfterUpdate, dt, udt);
        RunPhase(FramePhase.Animation, dt, udt);
        Lifecycle.RunLateUpdate();
        RunPhase(FramePhase.Late, dt, udt);
        Lifecycle.CommitDestroys();
        Scenes.CommitPendingLoad();
        Input.EndFrame();
    }

    void RunPhase(FramePhase phase, float dt, float udt)
    {
        var snapshot = systemSnapshot ??= systems.Values.ToArray();
        foreach (var (p, s) in snapshot)
        {
            if (p != phase) continue;
            try { s.Step(this, dt, udt); }
            catch (Exception e)
            {
                Log.Exception(e, s.GetType().Name);
                if (RethrowComponentExceptions) throw;
            }
        }
    }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    public void SetPaused(bool paused)
    {
        MakeCurrent();
        if (IsPaused == paused) return;
        IsPaused = paused;
        Lifecycle.Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>Runs the quit handlers once; the host then closes.</summary>
    public void Quit()
    {
        MakeCurrent();
        if (QuitRequested) return;
        QuitRequested = true;
        Lifecycle.Broadcast(c => c.OnApplicationQuit(), "OnApplicationQuit");
        QuitRequestedEvent?.Invoke();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        MakeCurrent();
        Scenes.ActiveScene.Unload();
        Scenes.PersistentScene.Unload();
        foreach (var s in Services.All.OfType<IDisposable>()) s.Dispose();
        foreach (var (_, s) in systems.Values) (s as IDisposable)?.Dispose();
        IsDisposed = true;
        if (current == this) current = null;
    }
}
