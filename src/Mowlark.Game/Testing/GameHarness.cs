using System.Numerics;
using System.Text.Json;
using Mowlark.Engine;
using Mowlark.Engine.Hosting;

namespace Mowlark.Game.Testing;

/// <summary>
/// The whole application without a window: a temporary persistent folder (deleted on dispose), a seed,
/// a fixed frame time, captured log lines and pointer injection. Frames step on the caller's thread.
/// </summary>
public sealed class GameHarness : IDisposable
{
    bool disposed;
    bool ownsDirectory = true;

    GameHarness(GameApp app, MemoryLogSink log, string dataDirectory)
    {
        App = app;
        Log = log;
        DataDirectory = dataDirectory;
        Host = new HeadlessHost(app.Runtime, ownsRuntime: false);
    }

    public GameApp App { get; }
    public HeadlessHost Host { get; }
    public GameRuntime Runtime => App.Runtime;
    public MemoryLogSink Log { get; }
    public string DataDirectory { get; }

    /// <summary>
    /// Starts the application on <paramref name="scene"/> (null: the normal start scene). With
    /// <paramref name="decidedConsent"/> a fresh data folder holds an approved tracking choice, so the launcher
    /// asks nothing; tests of the consent flow pass false.
    /// </summary>
    public static GameHarness Start(string? scene = null, int seed = 1, Func<GameAppOptions, GameAppOptions>? configure = null,
        bool decidedConsent = true) =>
        Start(scene, seed, configure, null, decidedConsent);

    /// <summary>Whether the harness presets an approved tracking choice where the folder holds none (kept on a restart).</summary>
    public bool DecidedConsent { get; private set; }

    static GameHarness Start(string? scene, int seed, Func<GameAppOptions, GameAppOptions>? configure, string? dataDirectory,
        bool decidedConsent)
    {
        var dir = dataDirectory ?? Path.Combine(Path.GetTempPath(), "mowlark-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var log = new MemoryLogSink();
        var options = new GameAppOptions
        {
            DataDirectory = dir,
            Seed = seed,
            StartScene = scene,
            Headless = true,
            LogSinks = [log],
            // One cache for every harness run, so each run reads the sounds instead of making them.
            SoundCacheDirectory = Path.Combine(Path.GetTempPath(), "mowlark-test-sounds"),
        };
        if (configure != null) options = configure(options);
        GameApp app;
        try
        {
            app = GameApp.Create(options);
        }
        catch
        {
            if (dataDirectory == null) TryDelete(dir);
            throw;
        }
        var h = new GameHarness(app, log, dir) { DecidedConsent = decidedConsent };
        if (decidedConsent) GameHarnessConsent.PresetDecidedConsent(app.Runtime);
        app.Start();
        return h;
    }

    public float FrameTime { get => Host.FrameTime; set => Host.FrameTime = value; }
    public int FrameCount => Runtime.Clock.FrameCount;

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000) => Host.RunUntil(condition, maxFrames);

    public void SetScreenSize(int width, int height) => Host.SetScreenSize(width, height);
    public void PointerDown(Vector2 position) => Host.PointerDown(position);
    public void PointerMove(Vector2 position) => Host.PointerMove(position);
    public void PointerUp() => Host.PointerUp();
    public void PointerUp(Vector2 position) => Host.PointerUp(position);
    public void Tap(Vector2 position) => Host.Tap(position);
    public void Drag(Vector2 from, Vector2 to, int frames = 10, bool release = true) => Host.Drag(from, to, frames, release);

    /// <summary>An object by name anywhere in the loaded scenes.</summary>
    public SceneObject? Find(string name)
    {
        Runtime.MakeCurrent();
        return Runtime.Scenes.FindObject(name);
    }

    /// <summary>An object by path "Root/child/grandchild" from a root object.</summary>
    public SceneObject? FindPath(string path)
    {
        var parts = path.Split('/', 2);
        var root = Runtime.Scenes.AllRoots.FirstOrDefault(r => !r.IsDestroyed && r.Name == parts[0]);
        return root == null || parts.Length == 1 ? root : root.Find(parts[1]);
    }

    /// <summary>A component of the object of this name; throws when either is missing.</summary>
    public T Get<T>(string objectName) where T : class =>
        Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{objectName}'");

    public IEnumerable<LogEntry> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error);

    public void Pause() => Runtime.SetPaused(true);
    public void Resume() => Runtime.SetPaused(false);
    public void Quit() => Runtime.Quit();

    // ------------------------------------------------------------ the game scene

    /// <summary>
    /// Starts the application at the launcher and runs through "main" and "resource" until the game scene
    /// plays (the curtain has opened), or until <paramref name="maxFrames"/> have passed (then throws).
    /// </summary>
    public static GameHarness StartGame(int seed = 1, Func<GameAppOptions, GameAppOptions>? configure = null, int maxFrames = 6000,
        bool decidedConsent = true)
    {
        var h = Start(null, seed, configure, decidedConsent);
        try
        {
            h.RunUntilPlaying(maxFrames);
            return h;
        }
        catch
        {
            h.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Steps until the game scene is in play state; throws with the scene and state reached otherwise. Frames
    /// in "resource" do not count: there the download from the backend runs in real time, so those frames are
    /// paced (up to <paramref name="downloadSeconds"/> of wall-clock time) instead. The limit covers the scene's own
    /// 10 s wait for the remote configuration, which the paced frames spend on the wall clock while it is asked for.
    /// </summary>
    public void RunUntilPlaying(int maxFrames = 6000, double downloadSeconds = 30)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        while (true)
        {
            Runtime.MakeCurrent();
            if (GameCodeOrNull is { state: GameCode.STATE_PLAY }) return;
            bool downloading = Runtime.Scenes.ActiveScene.Name == SceneNames.RESOURCE;
            if (downloading)
            {
                if (clock.Elapsed.TotalSeconds > downloadSeconds) break;
                Thread.Sleep(1);
            }
            else if (++frames > maxFrames) break;
            Step();
        }
        throw new TimeoutException($"game did not reach play: scene '{Runtime.Scenes.ActiveScene.Name}', " +
                                   $"state {GameCodeOrNull?.state.ToString() ?? "none"}");
    }

    /// <summary>
    /// Travels to day <paramref name="dayIndex"/> as the map does (unlocked, chosen, the leaving sequence), taps
    /// through "move" and runs until the new day plays.
    /// </summary>
    public void EnterDay(int dayIndex, int maxFrames = 6000)
    {
        RunUntilPlaying(maxFrames);
        var main = MainCode;
        main.data_unlock[dayIndex] = 1;
        main.data_day_index = dayIndex;
        main.SaveData(dayIndex);
        GameCode.StartLeave(afterBonus: false);
        if (!RunUntil(() => Runtime.Scenes.ActiveScene.Name == SceneNames.MOVE, maxFrames))
            throw new TimeoutException("the leaving sequence did not reach \"move\"");
        Tap(new Vector2(Runtime.Input.ScreenWidth / 2f, Runtime.Input.ScreenHeight / 2f));
        RunUntilPlaying(maxFrames);
    }

    public GameCode? GameCodeOrNull => Find("GameCode")?.GetComponent<GameCode>();
    public GameCode GameCode => GameCodeOrNull ?? throw new InvalidOperationException("No game scene is running");
    public MainCode MainCode => Get<MainCode>("MainCode");
    public DataCode DataCode => Get<DataCode>("DataCode");
    public int GameState => GameCode.state;

    /// <summary>World position of the character's body.</summary>
    public Vector3 PlayerPosition
    {
        get
        {
            var m = GameCode.myselfCode ?? throw new InvalidOperationException("The game scene has no player");
            return (m.objectMyselfInner ?? m.SceneObject).Transform.Position;
        }
    }

    public int Stock => GameCode.myselfCode?.stock ?? 0;

    /// <summary>Blades cut in each of the three grass areas (0 where the day has none).</summary>
    public int[] CutCounts => GameCode.grassTemplate.Select(g => g?.CheckTotalCuttedNum() ?? 0).ToArray();

    /// <summary>The saved cut flags of the current day for one area, as the grass files hold them.</summary>
    public byte[] SavedCutRow(int area)
    {
        var main = MainCode;
        var grid = area switch { 0 => main.data_grass0, 1 => main.data_grass1, _ => main.data_grass2 };
        var row = new byte[grid.GetLength(1)];
        for (int k = 0; k < row.Length; k++) row[k] = grid[main.data_day_index, k];
        return row;
    }

    /// <summary>Holds the pointer down at <paramref name="from"/> and moves it to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public void Drag(Vector2 from, Vector2 to, float seconds, bool release = true) =>
        Host.Drag(from, to, Host.FramesFor(seconds), release);

    /// <summary>
    /// Steers the character towards a world point for up to <paramref name="seconds"/>: a finger held at the
    /// screen centre and pushed the way the point lies on screen. Stops early within <paramref name="arriveDistance"/>.
    /// </summary>
    public bool SteerToward(Vector3 worldPos, float seconds, float stickPixels = 160f, float arriveDistance = 0.5f)
    {
        var centre = new Vector2(Runtime.Input.ScreenWidth / 2f, Runtime.Input.ScreenHeight / 2f);
        int frames = Math.Max(1, Host.FramesFor(seconds));
        PointerDown(centre);
        Step();
        bool arrived = false;
        for (int i = 0; i < frames; i++)
        {
            var player = PlayerPosition;
            var flat = new Vector2(worldPos.X - player.X, worldPos.Z - player.Z);
            if (flat.Length() <= arriveDistance) { arrived = true; break; }
            var dir = ScreenDirection(player, worldPos);
            PointerMove(centre + dir * stickPixels);
            Step();
        }
        PointerUp();
        Step();
        return arrived || (new Vector2(worldPos.X - PlayerPosition.X, worldPos.Z - PlayerPosition.Z).Length() <= arriveDistance);
    }

    Vector2 ScreenDirection(Vector3 from, Vector3 to)
    {
        var cam = GameCode.myselfCode?.objectMainCamera?.GetComponent<Camera>() ?? Camera.GetMain(Runtime);
        Vector2 d;
        if (cam != null)
        {
            var a = cam.WorldToScreenPoint(from);
            var b = cam.WorldToScreenPoint(to);
            d = new Vector2(b.X - a.X, b.Y - a.Y);
        }
        else
        {
            // A camera looking down +Z: world x is screen right, world z is screen up.
            d = new Vector2(to.X - from.X, to.Z - from.Z);
        }
        return d.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(d);
    }

    /// <summary>
    /// Quits the application (its quit saves run), closes it, and starts it again on the same data folder
    /// with the same options; this harness is spent afterwards and the new one owns the folder.
    /// </summary>
    public GameHarness QuitAndRestart(string? scene = null, int? seed = null)
    {
        Quit();
        Runtime.MakeCurrent();
        var options = App.Options;
        ownsDirectory = false;
        Dispose();
        return Start(scene, seed ?? options.Seed ?? 1, o => options with { StartScene = scene, Seed = seed ?? options.Seed, LogSinks = o.LogSinks }, DataDirectory,
            DecidedConsent);
    }

    /// <summary>
    /// Stops the application as a kill would (no quit handlers, nothing saved beyond what is already written) and
    /// starts it again on the same data folder; this harness is spent afterwards and the new one owns the folder.
    /// <paramref name="whileStopped"/> gets the folder between the two, to change files as a crash might have left them.
    /// </summary>
    public GameHarness KillAndRestart(string? scene = null, Action<string>? whileStopped = null)
    {
        Runtime.MakeCurrent();
        var options = App.Options;
        ownsDirectory = false;
        Dispose();
        whileStopped?.Invoke(DataDirectory);
        return Start(scene, options.Seed ?? 1, o => options with { StartScene = scene, LogSinks = o.LogSinks }, DataDirectory, DecidedConsent);
    }

    /// <summary>
    /// Fills the parameter tables and globals from a parameter document (the downloaded format), for runs that
    /// skip the download. False when the document does not have the expected shape.
    /// </summary>
    public static bool ApplyParameterDocument(DataCode data, string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            foreach (var table in DataCatalogue.Tables)
            {
                var pack = root.GetProperty(table.Pack);
                for (int row = 0; row < table.Rows; row++)
                {
                    var element = pack.GetProperty("element" + row);
                    foreach (var col in table.ColumnList)
                    {
                        var v = element.GetProperty(col.Key);
                        data.SetCell(table, row, col.Position, v.ValueKind == JsonValueKind.Null ? "" : v.GetString());
                    }
                }
            }
            foreach (var g in DataCatalogue.Globals)
                if (!data.SetGlobal(g.Key, root.GetProperty(g.Key).GetString())) return false;
            return true;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Host.Dispose();
        App.Dispose();
        if (ownsDirectory) TryDelete(DataDirectory);
    }

    static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
