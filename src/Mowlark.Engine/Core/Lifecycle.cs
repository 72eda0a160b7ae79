namespace Mowlark.Engine;

/// <summary>Keeps the ordered list of live components and commits adds and removes at fixed points.</summary>
public sealed class Lifecycle
{
    readonly GameRuntime runtime;
    readonly List<Component> all = new();
    readonly List<Component> pendingStart = new();
    readonly List<SceneObject> destroyObjects = new();
    readonly List<Component> destroyComponents = new();
    Component[] ordered = Array.Empty<Component>();
    bool dirty;
    long sequence;

    internal Lifecycle(GameRuntime runtime) => this.runtime = runtime;

    internal void MarkDirty() => dirty = true;

    internal void Register(Component c)
    {
        c.Sequence = ++sequence;
        all.Add(c);
        dirty = true;
        if (c.SceneObject.ActiveInHierarchy) Wake(c);
    }

    /// <summary>Called when an inactive object becomes active: wakes components that never woke.</summary>
    internal void OnEnabled(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken) { Wake(c); return; }
        if (c.Enabled) { Guard(c, "OnEnable", c.OnEnable); dirty = true; }
    }

    void Wake(Component c)
    {
        c.Awoken = true;
        Guard(c, "Awake", c.Awake);
        if (!c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy) Guard(c, "OnEnable", c.OnEnable);
        pendingStart.Add(c);
        dirty = true;
    }

    internal void QueueDestroy(SceneObject o) { if (!o.IsDestroyed) destroyObjects.Add(o); }
    internal void QueueDestroy(Component c) { if (!c.IsDestroyed) destroyComponents.Add(c); }

    internal void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Components of inactive objects wait here for good: build a batch only when one can start now.
        bool ready = false, stale = false;
        foreach (var c in pendingStart)
        {
            if (c.IsDestroyed || c.Started) stale = true;
            else if (c.IsActiveAndEnabled) ready = true;
        }
        if (!ready)
        {
            if (stale) pendingStart.RemoveAll(c => c.IsDestroyed || c.Started);
            return;
        }
        var batch = pendingStart.Where(c => !c.IsDestroyed && c.IsActiveAndEnabled && !c.Started)
            .OrderBy(c => c.Sequence).ToList();
        // A scene load starts thousands at once: membership by set, not by a scan of the batch per component.
        var inBatch = new HashSet<Component>(batch, ReferenceEqualityComparer.Instance);
        pendingStart.RemoveAll(c => c.IsDestroyed || c.Started || inBatch.Contains(c));
        foreach (var c in batch)
        {
            c.Started = true;
            Guard(c, "Start", c.Start);
        }
    }

    Component[] Ordered()
    {
        if (dirty)
        {
            all.RemoveAll(c => c.IsDestroyed);
            ordered = SortByUpdateOrder(all);
            dirty = false;
        }
        return ordered;
    }

    /// <summary>
    /// Ascending update order, then creation order. <paramref name="components"/> is already in creation order and
    /// holds only a handful of distinct orders, so a stable distribution into one bucket per order does it in one
    /// pass: building a field dirties the order many times a frame, and a full sort each time cost milliseconds.
    /// </summary>
    static Component[] SortByUpdateOrder(List<Component> components)
    {
        int n = components.Count;
        var items = new Component[n];
        var orders = new int[n];
        Span<int> distinct = stackalloc int[MaxBuckets];
        int buckets = 0;
        for (int i = 0; i < n; i++)
        {
            int o = orders[i] = components[i].UpdateOrder;
            if (distinct[..buckets].Contains(o)) continue;
            if (buckets == MaxBuckets) return SortByKeys(components);
            distinct[buckets++] = o;
        }
        var keys = distinct[..buckets];
        keys.Sort();
        Span<int> next = stackalloc int[MaxBuckets];
        Span<int> count = stackalloc int[MaxBuckets];
        count.Clear();
        for (int i = 0; i < n; i++) count[keys.IndexOf(orders[i])]++;
        for (int b = 0, at = 0; b < buckets; b++) { next[b] = at; at += count[b]; }
        for (int i = 0; i < n; i++) items[next[keys.IndexOf(orders[i])]++] = components[i];
        return items;
    }

    const int MaxBuckets = 16;

    /// <summary>The same order for components with many distinct orders: one key of (order, position) each.</summary>
    static Component[] SortByKeys(List<Component> components)
    {
        var keys = new long[components.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = ((long)components[i].UpdateOrder << 32) | (uint)i;
        Array.Sort(keys);
        var items = new Component[keys.Length];
        for (int i = 0; i < keys.Length; i++) items[i] = components[(int)(keys[i] & 0xFFFFFFFF)];
        return items;
    }

    // Update and LateUpdate call the component directly rather than through Guard: a delegate per component
    // per frame was most of what a frame allocated.
    internal void RunUpdate()
    {
        foreach (var c in Ordered())
        {
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { c.Update(); }
            catch (Exception e)
            {
                Report(c, "Update", e);
                if (runtime.RethrowComponentExceptions) throw;
            }
        }
    }

    internal void RunLateUpdate()
    {
        foreach (var c in Ordered())
        {
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { c.LateUpdate(); }
            catch (Exception e)
            {
                Report(c, "LateUpdate", e);
                if (runtime.RethrowComponentExceptions) throw;
            }
        }
    }

    internal void CommitDestroys()
    {
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0)
        {
            var objs = destroyObjects.ToArray();
            var comps = destroyComponents.ToArray();
            destroyObjects.Clear();
            destroyComponents.Clear();
            foreach (var c in comps) c.DestroyNow();
            foreach (var o in objs) o.DestroyNow();
        }
    }

    internal void Broadcast(Action<Component> action, string what)
    {
        foreach (var c in Ordered())
        {
            if (c.Awoken && !c.IsDestroyed) Guard(c, what, () => action(c));
        }
    }

    /// <summary>All live components of a type, in update order (inactive ones included).</summary>
    public LiveComponents<T> All<T>() where T : class => new(Ordered());

    /// <summary>An exception in one component is logged and never stops the frame for the others.</summary>
    void Guard(Component c, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Report(c, what, e);
            if (runtime.RethrowComponentExceptions) throw;
        }
    }

    void Report(Component c, string what, Exception e) =>
        runtime.Log.Exception(e, $"{c.GetType().Name}.{what} on '{(c.IsDestroyed ? "(destroyed)" : c.SceneObject.Path)}'");
}

/// <summary>
/// The live components of one type over a snapshot of the update order; a foreach over it allocates
/// nothing, which matters as the renderer walks several of these every frame.
/// </summary>
public readonly struct LiveComponents<T> : IEnumerable<T> where T : class
{
    readonly Component[] items;

    internal LiveComponents(Component[] items) => this.items = items;

    public Enumerator GetEnumerator() => new(items);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        readonly Component[] items;
        int index;
        T? current;

        internal Enumerator(Component[] items)
        {
            this.items = items;
            index = -1;
            current = null;
        }

        public readonly T Current => current!;
        readonly object System.Collections.IEnumerator.Current => current!;

        public bool MoveNext()
        {
            while (++index < items.Length)
            {
                var c = items[index];
                if (!c.IsDestroyed && c is T t)
                {
                    current = t;
                    return true;
                }
            }
            current = null;
            return false;
        }

        public void Reset()
        {
            index = -1;
            current = null;
        }

        public readonly void Dispose() { }
    }
}
