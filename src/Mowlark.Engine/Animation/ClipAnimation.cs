namespace Mowlark.Engine;

/// <summary>Play state of one clip on a <see cref="ClipAnimation"/>.</summary>
public sealed class AnimationState
{
    internal double time;

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public WrapMode WrapMode { get; set; }
    /// <summary>Seconds into the clip; grows past the length on looping clips.</summary>
    public float Time { get => (float)time; set => time = float.IsFinite(value) ? value : 0; }
    public float Speed { get; set; } = 1f;
    public float Length => Clip.Length;
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }
    /// <summary>Playing (the clip advances and poses its object each frame).</summary>
    public bool Enabled { get; set; }

    internal float SampleTime => Clip.WrapTime((float)time, WrapMode);
}

/// <summary>
/// Plays named clips on its object, one at a time (legacy clip animation). <see cref="Play(string)"/>
/// continues a clip that is already playing; set its time to restart it. A clip that plays once keeps
/// its last pose, stops, and its time returns to 0. Stepped with scaled time in the animation phase.
/// </summary>
public sealed class ClipAnimation : Component
{
    readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    readonly List<AnimationState> order = new();
    AnimationState? current;

    /// <summary>The clip played by <see cref="Play()"/> and, with <see cref="PlayAutomatically"/>, at start.</summary>
    public AnimationClip? Clip { get; set; }
    public bool PlayAutomatically { get; set; }
    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;
    public bool UseUnscaledTime { get; set; }

    /// <summary>Time of the clip last played.</summary>
    public float Time
    {
        get => current?.Time ?? 0f;
        set { if (current != null) current.Time = value; }
    }

    public IReadOnlyList<AnimationState> States => order;

    /// <summary>Whether any clip is playing.</summary>
    public bool IsPlayingAny => order.Any(s => s.Enabled);

    public AnimationState this[string name] =>
        states.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No clip '{name}' on '{SceneObject.Path}'");

    public AnimationState? GetState(string name) => states.GetValueOrDefault(name);

    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        var state = new AnimationState(name, clip);
        if (states.TryGetValue(name, out var old)) order.Remove(old);
        states[name] = state;
        order.Add(state);
        Clip ??= clip;
        return state;
    }

    public bool RemoveClip(string name)
    {
        if (!states.Remove(name, out var s)) return false;
        order.Remove(s);
        if (current == s) current = null;
        return true;
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play() => Clip != null && Play(Clip.Name);

    /// <summary>Plays clip <paramref name="name"/> and stops the others; false (and a warning) when there is no such clip.</summary>
    public bool Play(string name)
    {
        if (!states.TryGetValue(name, out var s))
        {
            Runtime.Log.Warning($"ClipAnimation on '{SceneObject.Path}': no clip '{name}'");
            return false;
        }
        foreach (var o in order)
        {
            if (o != s && o.Enabled) { o.Enabled = false; o.time = 0; }
        }
        s.Enabled = true;
        current = s;
        return true;
    }

    /// <summary>Stops every clip and rewinds them.</summary>
    public void Stop()
    {
        foreach (var s in order) { s.Enabled = false; s.time = 0; }
    }

    public void Stop(string name)
    {
        if (states.TryGetValue(name, out var s)) { s.Enabled = false; s.time = 0; }
    }

    public bool IsPlaying(string name) => states.TryGetValue(name, out var s) && s.Enabled;

    /// <summary>Poses the object from the playing clips at their current times, without advancing.</summary>
    public void Sample()
    {
        foreach (var s in order) if (s.Enabled) s.Clip.SampleAnimation(SceneObject, s.SampleTime);
    }

    protected internal override void OnEnable() => AnimationSystem.Of(Runtime).Register(this);
    protected internal override void OnDisable() => AnimationSystem.Of(Runtime).Unregister(this);

    protected internal override void Start()
    {
        if (PlayAutomatically && Clip != null)
        {
            if (!states.ContainsKey(Clip.Name)) AddClip(Clip);
            Play(Clip.Name);
        }
    }

    internal void Step(float dt)
    {
        for (int i = 0; i < order.Count; i++)
        {
            var s = order[i];
            if (!s.Enabled) continue;
            s.time += (double)dt * s.Speed * Speed;
            float len = s.Length;
            bool ended = s.WrapMode == WrapMode.Once &&
                (s.time + Tween.TimeEpsilon >= len || (s.Speed * Speed < 0f && s.time <= 0));
            if (ended)
            {
                s.Clip.SampleAnimation(SceneObject, s.time <= 0 && len > 0f ? 0f : len);
                s.Enabled = false;
                s.time = 0;
                continue;
            }
            s.Clip.SampleAnimation(SceneObject, s.SampleTime);
            if (IsDestroyed || !IsActiveAndEnabled) return;
        }
    }
}
