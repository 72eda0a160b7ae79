using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>How the application is started (command line of the desktop host, or a test).</summary>
public sealed record GameAppOptions
{
    /// <summary>Persistent folder (preferences, grass files, log); null uses the XDG data folder.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Backend base address; null lets the game start its own on loopback.</summary>
    public string? ServerUrl { get; init; }
    /// <summary>Seed of the global random source; null in normal play.</summary>
    public int? Seed { get; init; }
    /// <summary>Scene to load first; null takes <see cref="GameApp.DefaultStartScene"/>.</summary>
    public string? StartScene { get; init; }
    /// <summary>No window and no audio device.</summary>
    public bool Headless { get; init; }
    public bool RethrowComponentExceptions { get; init; }
    /// <summary>Developer switches on in a release build (the settings window's debug buttons).</summary>
    public bool Debug { get; init; }
    /// <summary>Log sinks attached before anything else runs, so start-up lines are kept.</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];
    /// <summary>Scenes beyond <see cref="GameApp.SceneBuilders"/> (tests register fixtures here).</summary>
    public IReadOnlyList<GameSceneBuilder> ExtraScenes { get; init; } = [];
    /// <summary>Registers services before the standard set-up, which keeps what is already there (tests swap clocks, languages, stores).</summary>
    public Action<ServiceRegistry>? ConfigureServices { get; init; }
    /// <summary>The data folder's lock when the caller took it already (the desktop host takes it before its log file); the app releases it.</summary>
    public Engine.Persistence.DataFolderLock? FolderLock { get; init; }
    /// <summary>The link the game was opened with ("mowlark://open?optout=1"); other schemes are refused.</summary>
    public string? LaunchUrl { get; init; }
    /// <summary>Folder of the sound bank's cache; null keeps it in the data folder (test runs share one folder).</summary>
    public string? SoundCacheDirectory { get; init; }
    /// <summary>The consent forms treat the player as being in the EEA (testing the consent form).</summary>
    public bool ConsentDebugEea { get; init; }
    /// <summary>The tracking endpoint treats the player as being in France (testing the consent dialog).</summary>
    public bool ConsentDebugArea { get; init; }
}

/// <summary>A scene the application can load by name.</summary>
public sealed record GameSceneBuilder(string Name, Action<Scene> Build);

/// <summary>
/// The application root shared by the desktop host, the headless harness, the bot and the benchmarks:
/// builds the runtime, registers services and scenes, and loads the start scene.
/// </summary>
public sealed class GameApp : IDisposable
{
    public const string DefaultStartScene = SceneNames.LAUNCHER;
    public const string ApplicationFolderName = "mowlark";

    /// <summary>Every scene of the game, by name.</summary>
    public static IReadOnlyList<GameSceneBuilder> SceneBuilders { get; } =
    [
        new(SceneNames.LAUNCHER, LauncherScene.Build),
        new(SceneNames.MAIN, MainScene.Build),
        new(SceneNames.RESOURCE, ResourceScene.Build),
        new(SceneNames.GAME, GameScene.Build),
        new(SceneNames.MOVE, MoveScene.Build),
        new(DemoScene.SceneName, DemoScene.Build),
    ];

    /// <summary>Service registration steps run in order by <see cref="Create"/>, after the options are registered.</summary>
    public static IReadOnlyList<Action<GameApp>> ServiceSetups { get; } =
    [
        PlatformSetup.Register,
        BackendSetup.Register,
        ConsentSetup.Register,
    ];

    readonly Engine.Persistence.DataFolderLock? folderLock;

    GameApp(GameAppOptions options, GameRuntime runtime, string dataDirectory, string startScene, Engine.Persistence.DataFolderLock folderLock)
    {
        this.folderLock = folderLock;
        Options = options;
        Runtime = runtime;
        DataDirectory = dataDirectory;
        StartScene = startScene;
    }

    public GameAppOptions Options { get; }
    public GameRuntime Runtime { get; }
    /// <summary>Absolute path of the persistent folder (created if missing).</summary>
    public string DataDirectory { get; }
    public string StartScene { get; }
    public bool Started { get; private set; }

    public static GameApp Create(GameAppOptions options)
    {
        var dataDirectory = Path.GetFullPath(options.DataDirectory ?? DefaultDataDirectory());
        var folderLock = options.FolderLock ?? Engine.Persistence.DataFolderLock.Acquire(dataDirectory);
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Seed = options.Seed,
            RethrowComponentExceptions = options.RethrowComponentExceptions,
        });
        foreach (var sink in options.LogSinks) runtime.Log.AddSink(sink);

        var scenes = SceneBuilders.Concat(options.ExtraScenes).ToList();
        var startScene = options.StartScene ?? DefaultStartScene;
        if (!scenes.Any(s => s.Name == startScene))
        {
            runtime.Dispose();
            folderLock.Dispose();
            throw new ArgumentException(
                $"Unknown scene '{startScene}'; known scenes: {string.Join(", ", scenes.Select(s => s.Name))}", nameof(options));
        }

        var app = new GameApp(options, runtime, dataDirectory, startScene, folderLock);
        runtime.Services.Register(options);
        options.ConfigureServices?.Invoke(runtime.Services);
        try
        {
            var timeline = StartupTimeline.Of(runtime);
            foreach (var setup in ServiceSetups)
            {
                setup(app);
                timeline.Mark(setup.Method.DeclaringType?.Name + " done");
            }
        }
        catch
        {
            app.Dispose();
            throw;
        }
        foreach (var s in scenes) runtime.Scenes.Register(s.Name, s.Build);
        runtime.Log.Info($"mowlark: data folder {dataDirectory}, start scene {startScene}" +
                         (options.Seed is { } seed ? $", seed {seed}" : ""));
        return app;
    }

    /// <summary>Loads the start scene; the first frame then starts its components.</summary>
    public void Start()
    {
        if (Started) return;
        Started = true;
        Runtime.MakeCurrent();
        Runtime.Scenes.LoadSceneNow(StartScene);
    }

    /// <summary>$XDG_DATA_HOME/mowlark, or ~/.local/share/mowlark.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            xdg = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(xdg, ApplicationFolderName);
    }

    public void Dispose()
    {
        if (!Runtime.IsDisposed) Runtime.Dispose();
        folderLock?.Dispose();
    }
}
