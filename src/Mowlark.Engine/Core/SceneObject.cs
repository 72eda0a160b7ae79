namespace Mowlark.Engine;

/// <summary>
/// A named node of a scene: a transform, children and components. Objects are created inside
/// the runtime's current scene (or under a parent) and live until destroyed or their scene unloads.
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneObject> children = new();
    readonly List<Component> components = new();
    bool activeSelf = true;

    /// <summary>Creates an object at the root of the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name, SceneObject? parent = null)
        : this(name, parent, parent?.Scene ?? GameRuntime.Current.Scenes.ActiveScene)
    {
    }

    /// <summary>Creates a root object of an explicit scene.</summary>
    public SceneObject(string name, Scene scene) : this(name, null, scene)
    {
    }

    SceneObject(string name, SceneObject? parent, Scene scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        Runtime = scene.Runtime;
        if (parent != null)
        {
            Parent = parent;
            parent.children.Add(this);
        }
        else
        {
            scene.AddRoot(this);
        }
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    /// <summary>Physics layer, 0..31; colliders on layers that ignore each other never touch.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public Scene Scene { get; private set; }
    public GameRuntime Runtime { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own flag; <see cref="ActiveInHierarchy"/> also needs every ancestor active.</summary>
    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        bool was = ActiveInHierarchy;
        activeSelf = active;
        if (was != ActiveInHierarchy) NotifyActiveChanged(ActiveInHierarchy, true);
    }

    void NotifyActiveChanged(bool active, bool switched = false)
    {
        // Children with their own flag off saw nothing change; the switched object itself always does.
        if (!switched && !activeSelf) return;
        foreach (var c in components.ToArray())
        {
            if (active) Runtime.Lifecycle.OnEnabled(c);
            else if (c.Awoken && c.Enabled && !c.IsDestroyed) c.InvokeDisable();
        }
        foreach (var ch in children.ToArray()) ch.NotifyActiveChanged(active);
    }

    /// <summary>Adds a component; its <c>Awake</c> runs now if the object is active, else on first activation.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an already constructed component (for components that need constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Object '{Name}' is destroyed");
        c.Attach(this);
        components.Add(c);
        Runtime.Lifecycle.Register(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } t) return t;
        foreach (var ch in children)
        {
            if (ch.GetComponentInChildren<T>(includeInactive) is { } r) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    void CollectComponents<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var ch in children) ch.CollectComponents(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            if (o.GetComponent<T>() is { } t) return t;
        }
        return null;
    }

    /// <summary>Finds a descendant by a relative path of child names ("a/b/c"); inactive children count.</summary>
    public SceneObject? Find(string path)
    {
        var node = this;
        // Walked as spans, not split: animation tracks resolve their paths every frame.
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.IsEmpty) continue;
            SceneObject? next = null;
            foreach (var ch in node.children)
            {
                if (!ch.IsDestroyed && part.SequenceEqual(ch.Name)) { next = ch; break; }
            }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Depth-first search for a descendant of this name.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var ch in children)
        {
            if (ch.IsDestroyed) continue;
            if (ch.Name == name) return ch;
            if (ch.FindDeep(name) is { } r) return r;
        }
        return null;
    }

    /// <summary>"Root/child/grandchild" from the scene root.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public void SetParent(SceneObject? newParent, bool keepWorldPosition = true)
    {
        if (newParent == Parent) return;
        for (var p = newParent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant");
        }
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;
        if (Parent != null) Parent.children.Remove(this);
        else Scene.RemoveRoot(this);
        Parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            SetSceneRecursive(newParent.Scene);
        }
        else
        {
            Scene.AddRoot(this);
        }
        if (keepWorldPosition)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            var ps = newParent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = new(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var ch in children) ch.SetSceneRecursive(scene);
    }

    /// <summary>Keeps this root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        if (Parent != null) throw new InvalidOperationException("Only root objects can survive scene loads");
        Scene.RemoveRoot(this);
        var persistent = Runtime.Scenes.PersistentScene;
        SetSceneRecursive(persistent);
        persistent.AddRoot(this);
    }

    /// <summary>Destroys the object and its children at the end of the frame (components see OnDestroy).</summary>
    public void Destroy() => Runtime.Lifecycle.QueueDestroy(this);

    /// <summary>Destroys at once; used by scene unloads and the end-of-frame commit.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var ch in children.ToArray()) ch.DestroyNow();
        foreach (var c in components.ToArray()) c.DestroyNow();
        IsDestroyed = true;
        if (Parent != null) Parent.children.Remove(this);
        else Scene.RemoveRoot(this);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var ch in children.ToArray())
        {
            foreach (var d in ch.SelfAndDescendants()) yield return d;
        }
    }

    public override string ToString() => Path;
}
