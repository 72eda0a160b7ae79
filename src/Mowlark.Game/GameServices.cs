using Mowlark.Engine;
using Mowlark.Engine.Platform;

namespace Mowlark.Game;

/// <summary>
/// The game's platform services from the runtime's registry; a desktop default is registered on first
/// use when the host registered none.
/// </summary>
public static class GameServices
{
    /// <remarks>
    /// The maker takes the runtime rather than capturing it: a capturing lambda is a new closure on every
    /// call, and some of these are looked up every frame.
    /// </remarks>
    public static T GetOrAdd<T>(GameRuntime runtime, Func<GameRuntime, T> create) where T : class
    {
        if (runtime.Services.TryGet<T>() is { } s) return s;
        var made = create(runtime);
        runtime.Services.Register(made);
        return made;
    }

    public static IGameEnvironment Environment(GameRuntime runtime) => GetOrAdd<IGameEnvironment>(runtime, static rt => new DesktopGameEnvironment(Application(rt)));

    public static IApplicationServices Application(GameRuntime runtime) => GetOrAdd<IApplicationServices>(runtime,
        static rt => new DesktopApplicationServices(rt, System.Environment.CurrentDirectory, GameVersion.APPLICATION_VERSION));
    public static ILocalClock Clock(GameRuntime runtime) => GetOrAdd<ILocalClock>(runtime, static _ => new SystemLocalClock());
    public static IHaptics Haptics(GameRuntime runtime) => GetOrAdd<IHaptics>(runtime, static _ => new RecordingHaptics());
    public static IReviewService Review(GameRuntime runtime) => GetOrAdd<IReviewService>(runtime, static _ => new DesktopReviewService());

    public static INotificationService Notifications(GameRuntime runtime)
    {
        if (runtime.Services.TryGet<INotificationService>() is { } s) return s;
        var desktop = new DesktopNotificationService(Clock(runtime));
        runtime.Services.Register<INotificationService>(desktop);
        runtime.AddSystem(FramePhase.Late, desktop);
        return desktop;
    }
}
