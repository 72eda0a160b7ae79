using System.Numerics;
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

    /// <summary>Starts the application on <paramref name="scene"/> (null: the normal start scene).</summary>
    public static GameHarness Start(string? scene = null, int seed = 1, Func<GameAppOptions, GameAppOptions>? configure = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mowlark-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var log = new MemoryLogSink();
        var options = new GameAppOptions
        {
            DataDirectory = dir,
            Seed = seed,
            StartScene = scene,
            Headless = true,
            LogSinks = [log],
        };
        if (configure != null) options = configure(options);
        GameApp app;
        try
        {
            app = GameApp.Create(options);
        }
        catch
        {
            TryDelete(dir);
            throw;
        }
        var h = new GameHarness(app, log, dir);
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

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Host.Dispose();
        App.Dispose();
        TryDelete(DataDirectory);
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
