namespace Mowlark.Engine;

/// <summary>A loaded scene: a set of root objects.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();

    internal Scene(GameRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    public string Name { get; }
    public GameRuntime Runtime { get; }
    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    /// <summary>First object of this name, searching roots before their descendants.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var r in roots) if (!r.IsDestroyed && r.Name == name) return r;
        foreach (var r in roots)
        {
            if (!r.IsDestroyed && r.FindDeep(name) is { } o) return o;
        }
        return null;
    }

    internal void Unload()
    {
        foreach (var r in roots.ToArray()) r.DestroyNow();
        roots.Clear();
    }
}

/// <summary>
/// Scenes registered by name with a builder. <see cref="LoadScene"/> replaces the active scene at the
/// end of the current frame; objects moved to the persistent scene survive.
/// </summary>
public sealed class SceneManager
{
    readonly GameRuntime runtime;
    readonly Dictionary<string, Action<Scene>> builders = new();
    string? pending;

    internal SceneManager(GameRuntime runtime)
    {
        this.runtime = runtime;
        PersistentScene = new Scene(runtime, "DontDestroyOnLoad");
        ActiveScene = new Scene(runtime, "");
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public string? PendingLoad => pending;

    /// <summary>Raised after a scene has been built (name of the new scene).</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        pending = name;
    }

    /// <summary>Loads at once (start-up and tests); game code uses <see cref="LoadScene"/>.</summary>
    public void LoadSceneNow(string name)
    {
        pending = name;
        CommitPendingLoad();
    }

    internal void CommitPendingLoad()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        ActiveScene.Unload();
        runtime.Lifecycle.CommitDestroys();
        ActiveScene = new Scene(runtime, name);
        runtime.Log.Debug($"scene load: {name}");
        builders[name](ActiveScene);
        SceneLoaded?.Invoke(name);
    }

    /// <summary>Global lookup by name over the persistent and the active scene.</summary>
    public SceneObject? FindObject(string name) => PersistentScene.FindObject(name) ?? ActiveScene.FindObject(name);

    public IEnumerable<SceneObject> AllRoots => PersistentScene.Roots.Concat(ActiveScene.Roots);
}
