/*
 * Supplies in-memory replacements for the clock, environment and preference store, and a Shell
 * that puts them into one runtime. The Shell registers its services and scenes in its constructor,
 * so they are in place before a scene is loaded. StartMain then loads the main scene and runs one
 * frame, while BareMain only creates the two components. Main, Data and Utility search the scene
 * on each read and need their objects to exist by then.
 */
using Mowlark.Engine;
using Mowlark.Engine.Persistence;

namespace Mowlark.Game.Tests;

/// <summary>
/// Stands still at one instant until a test sets Now; stepping the runtime does not advance it.
/// </summary>
sealed class FakeClock : ILocalClock
{
    public DateTime Now { get; set; } = new(2026, 5, 1, 12, 0, 0);
}

sealed class FakeEnvironment : IGameEnvironment
{
    /// <summary>
    /// Taken from the game's own constant, so the default cannot drift from it when the version
    /// changes.
    /// </summary>
    public string Version { get; set; } = GameVersion.APPLICATION_VERSION;
    public string SystemLanguage { get; set; } = "en";
    public string DeviceModel { get; set; } = "Desktop";
    public string OperatingSystemDescription { get; set; } = "Linux";
    public bool IsInternetReachable { get; set; } = true;
    public string LegalPagesBaseUrl { get; set; } = "https://legal.example";
    public List<string> Opened { get; } = new();
    /// <summary>
    /// Records the address and opens nothing; repeated calls are kept in order.
    /// </summary>
    public void OpenURL(string url) => Opened.Add(url);
}

/// <summary>A store whose writes survive a "crash" only once saved, like the durable store.</summary>
sealed class CrashableStore : IPreferenceStore
{
    /// <summary>
    /// Reads, writes and deletes touch `live` only, and Save is the one step that carries them into
    /// `committed`. A value set without Save is therefore gone after AfterCrash, and a key deleted
    /// without Save is back.
    /// </summary>
    readonly Dictionary<string, object> committed;
    readonly Dictionary<string, object> live;

    /// <summary>
    /// A dictionary passed in is kept and later written by Save, so the caller should hand over one
    /// it no longer uses; `live` starts as a copy of it.
    /// </summary>
    public CrashableStore(Dictionary<string, object>? committed = null)
    {
        this.committed = committed ?? new();
        live = new(this.committed);
    }

    public int SaveCount { get; private set; }
    /// <summary>
    /// Copies the committed entries, so the store before the crash and the one after it cannot
    /// change each other.
    /// </summary>
    public CrashableStore AfterCrash() => new(new Dictionary<string, object>(committed));
    /// <summary>
    /// A value is returned only in the type it was set with: after SetInt, GetFloat on the same key
    /// gives the default and converts nothing.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => live.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0) => live.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => live.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => live[key] = value;
    public void SetFloat(string key, float value) => live[key] = value;
    public void SetString(string key, string value) => live[key] = value;
    public bool HasKey(string key) => live.ContainsKey(key);
    public void DeleteKey(string key) => live.Remove(key);
    public void DeleteAll() => live.Clear();

    public void Save()
    {
        SaveCount++;
        // Clearing first lets deletions through; copying alone would leave a deleted key in
        // `committed`, and it would return after a crash.
        committed.Clear();
        foreach (var kv in live) committed[kv.Key] = kv.Value;
    }
}

/// <summary>One headless runtime with in-memory store, files, clock and environment, and "main" registered.</summary>
sealed class Shell : IDisposable
{
    public readonly GameRuntime Runtime = new(new RuntimeOptions { Seed = 1 });
    public readonly MemoryLogSink LogSink = new();
    public readonly IPreferenceStore Store;
    public readonly MemoryPersistentFiles Files = new();
    public readonly FakeClock Clock = new();
    public readonly FakeEnvironment Env = new();
    public readonly RecordingHaptics Haptics = new();
    public readonly DesktopNotificationService Notifications;
    public readonly List<LocalNotification> Shown = new();

    sealed class ListPresenter(List<LocalNotification> list) : INotificationPresenter
    {
        public void Show(LocalNotification notification) => list.Add(notification);
    }

    /// <summary>
    /// The notification service gets the same clock the game sees, so setting Clock moves both. It
    /// is registered as a service and also as a system of the Late phase, so that stepping the
    /// runtime runs it.
    /// </summary>
    public Shell(IPreferenceStore? store = null)
    {
        Store = store ?? new MemoryPreferenceStore();
        Runtime.Log.AddSink(LogSink);
        Runtime.Services.Register(Store);
        Runtime.Services.Register<IPersistentFiles>(Files);
        Runtime.Services.Register<ILocalClock>(Clock);
        Runtime.Services.Register<IGameEnvironment>(Env);
        Runtime.Services.Register<IHaptics>(Haptics);
        Notifications = new DesktopNotificationService(Clock, new ListPresenter(Shown));
        Runtime.Services.Register<INotificationService>(Notifications);
        Runtime.AddSystem(FramePhase.Late, Notifications);
        Runtime.Scenes.Register(SceneNames.MAIN, MainScene.Build);
        // An empty builder lets the resource scene be loaded by name without creating anything.
        Runtime.Scenes.Register(SceneNames.RESOURCE, _ => { });
    }

    /// <summary>Loads "main" and runs its first frame (the whole start-up).</summary>
    public MainCode StartMain()
    {
        Runtime.Scenes.LoadSceneNow(SceneNames.MAIN);
        Runtime.Step(1 / 60f);
        return Main;
    }

    /// <summary>
    /// Looked up anew on each read, so it follows a reloaded scene; before the object exists, the
    /// read throws.
    /// </summary>
    public MainCode Main => Runtime.Scenes.FindObject("MainCode")!.GetComponent<MainCode>()!;
    public DataCode Data => Runtime.Scenes.FindObject("DataCode")!.GetComponent<DataCode>()!;
    public UtilityCode Utility => Runtime.Scenes.FindObject("UtilityCode")!.GetComponent<UtilityCode>()!;

    /// <summary>A bare MainCode and DataCode on objects of their own, no start-up run.</summary>
    public MainCode BareMain()
    {
        var data = new SceneObject("DataCode").AddComponent<DataCode>();
        // dataCode is set before the component is attached, so whatever runs on attaching already
        // finds it.
        var main = new MainCode { dataCode = data };
        new SceneObject("MainCode").AddComponent(main);
        return main;
    }

    public void Dispose() => Runtime.Dispose();
}
