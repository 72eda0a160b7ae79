using System.Numerics;

namespace Mowlark.Engine;

/// <summary>A named state of an <see cref="AnimatorController"/>: a clip played at a speed.</summary>
public sealed class AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, AnimationClip clip, float speed, bool loop)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Loop = loop;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; set; }
    /// <summary>Looping states wrap; others hold their last pose while their normalised time grows past 1.</summary>
    public bool Loop { get; set; }
    public float Length => Clip.Length;
}

/// <summary>The states an <see cref="Animator"/> can be in (one layer).</summary>
public sealed class AnimatorController
{
    readonly Dictionary<string, AnimatorStateInfo> states = new(StringComparer.Ordinal);

    public AnimatorController(string name = "controller") => Name = name;

    public string Name { get; }
    /// <summary>The state entered first; the first state added unless set.</summary>
    public string? DefaultState { get; set; }
    public IEnumerable<AnimatorStateInfo> States => states.Values;

    /// <summary>Adds a state; <paramref name="loop"/> defaults to the clip's wrap mode.</summary>
    public AnimatorStateInfo AddState(string name, AnimationClip clip, float speed = 1f, bool? loop = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var s = new AnimatorStateInfo(name, clip, speed, loop ?? clip.IsLooping);
        states[name] = s;
        DefaultState ??= name;
        return s;
    }

    public AnimatorStateInfo? GetState(string name) => states.GetValueOrDefault(name);
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and blends position, rotation
/// and scale (and colour) while cross-fading. During a cross-fade the current state is still the one being
/// left; the target is the next state until the fade ends. Only layer 0 exists.
/// Stepped with scaled time in the animation phase; unknown state names log a warning and change nothing.
/// </summary>
public sealed class Animator : Component
{
    AnimatorController? controller;
    AnimatorStateInfo? current;
    double currentTime;
    AnimatorStateInfo? next;
    double nextTime;
    double fadeDuration;
    double fadeElapsed;

    readonly Dictionary<(string, AnimatedProperty), Vector4> poseA = new();
    readonly Dictionary<(string, AnimatedProperty), Vector4> poseB = new();

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            ResetToDefault();
        }
    }

    /// <summary>Multiplies every state's speed; 0 freezes the pose.</summary>
    public float Speed { get; set; } = 1f;
    public bool UseUnscaledTime { get; set; }
    /// <summary>When false (the default) the object returns to the default state each time it is enabled.</summary>
    public bool KeepStateOnDisable { get; set; }

    public bool IsInTransition => next != null;

    public string? GetCurrentStateName() => current?.Name;
    public string? GetNextStateName() => next?.Name;

    public bool IsInState(string name) => current != null && current.Name == name;

    /// <summary>Time in the current state over its length (1 is one play; looping states go past 1).</summary>
    public float GetCurrentNormalizedTime() => Normalized(current, currentTime);

    public float GetNextNormalizedTime() => Normalized(next, nextTime);

    /// <summary>Progress of the running cross-fade, 0..1; 0 when none.</summary>
    public float TransitionProgress => next == null || fadeDuration <= 0 ? 0f : (float)Math.Min(1.0, fadeElapsed / fadeDuration);

    static float Normalized(AnimatorStateInfo? s, double t) => s == null || s.Length <= 0f ? 0f : (float)(t / s.Length);

    /// <summary>Enters <paramref name="state"/> at once at <paramref name="normalizedTime"/>, ending any cross-fade.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        CheckLayer(layer);
        if (Lookup(state) is not { } s) return;
        current = s;
        currentTime = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * (double)s.Length;
        next = null;
    }

    /// <summary>Cross-fades to <paramref name="state"/> over a duration given as a fraction of the current state's length.</summary>
    public void CrossFade(string state, float normalizedTransitionDuration, int layer = 0, float normalizedTimeOffset = 0f)
    {
        CheckLayer(layer);
        if (Lookup(state) is not { } s) return;
        float seconds = current == null ? 0f : normalizedTransitionDuration * current.Length;
        StartFade(s, seconds, normalizedTimeOffset * (double)s.Length);
    }

    /// <summary>Cross-fades to <paramref name="state"/> over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string state, float seconds, int layer = 0, float fixedTimeOffset = 0f)
    {
        CheckLayer(layer);
        if (Lookup(state) is not { } s) return;
        StartFade(s, seconds, fixedTimeOffset);
    }

    void StartFade(AnimatorStateInfo target, float seconds, double offset)
    {
        // Fading to the state already playing with no fade running changes nothing.
        if (current == target && next == null) return;
        if (current == null || !(seconds > 0f))
        {
            current = target;
            currentTime = offset;
            next = null;
            return;
        }
        if (next != null)
        {
            // A new fade while one runs: the state being faded in becomes the one being left.
            if (next == target) return;
            if (TransitionProgress >= 0.5f) { current = next; currentTime = nextTime; }
        }
        next = target;
        nextTime = offset;
        fadeDuration = seconds;
        fadeElapsed = 0;
    }

    void CheckLayer(int layer)
    {
        if (layer != 0 && layer != -1) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Animators have one layer");
    }

    AnimatorStateInfo? Lookup(string name)
    {
        var s = controller?.GetState(name);
        if (s == null) Runtime.Log.Warning($"Animator on '{SceneObject.Path}': state '{name}' could not be found");
        return s;
    }

    void ResetToDefault()
    {
        next = null;
        current = controller?.DefaultState is { } d ? controller.GetState(d) : null;
        currentTime = 0;
    }

    protected internal override void OnEnable()
    {
        if (!KeepStateOnDisable) ResetToDefault();
        AnimationSystem.Of(Runtime).Register(this);
    }

    protected internal override void OnDisable() => AnimationSystem.Of(Runtime).Unregister(this);

    /// <summary>Advances by <paramref name="dt"/> seconds (times <see cref="Speed"/>) and poses the object.</summary>
    public void Step(float dt)
    {
        if (current == null) return;
        double d = (double)dt * Speed;
        currentTime += d * current.Speed;
        if (next != null)
        {
            nextTime += d * next.Speed;
            fadeElapsed += Math.Abs(d);
            if (fadeElapsed + Tween.TimeEpsilon >= fadeDuration)
            {
                current = next;
                currentTime = nextTime;
                next = null;
            }
        }
        Sample();
    }

    /// <summary>Poses the object at the current times without advancing.</summary>
    public void Sample()
    {
        if (current == null) return;
        if (next == null)
        {
            current.Clip.SampleAnimation(SceneObject, SampleTime(current, currentTime));
            return;
        }
        float w = TransitionProgress;
        Evaluate(current, currentTime, poseA);
        Evaluate(next, nextTime, poseB);
        foreach (var (key, a) in poseA)
        {
            if (AnimationBinding.Resolve(SceneObject, key.Item1) is not { } target) continue;
            if (poseB.TryGetValue(key, out var b)) Blend(target, key.Item2, a, b, w);
            else Blend(target, key.Item2, a, Current(target, key.Item2), w);
        }
        foreach (var (key, b) in poseB)
        {
            if (poseA.ContainsKey(key)) continue;
            if (AnimationBinding.Resolve(SceneObject, key.Item1) is not { } target) continue;
            Blend(target, key.Item2, Current(target, key.Item2), b, w);
        }
    }

    static float SampleTime(AnimatorStateInfo s, double t)
    {
        float len = s.Length;
        if (len <= 0f) return 0f;
        if (s.Loop) return (float)(t - Math.Floor(t / len) * len);
        return (float)Math.Clamp(t, 0, len);
    }

    static void Evaluate(AnimatorStateInfo s, double t, Dictionary<(string, AnimatedProperty), Vector4> into)
    {
        into.Clear();
        float st = SampleTime(s, t);
        foreach (var track in s.Clip.Tracks) into[(track.Path, track.Property)] = track.Evaluate(st);
    }

    static Vector4 Current(SceneObject target, AnimatedProperty p) => p switch
    {
        AnimatedProperty.LocalPosition => new Vector4(target.Transform.LocalPosition, 0),
        AnimatedProperty.LocalEulerAngles => new Vector4(target.Transform.LocalEulerAngles, 0),
        AnimatedProperty.LocalScale => new Vector4(target.Transform.LocalScale, 0),
        AnimatedProperty.Color => target.GetComponent<IColorable>() is { } c ? new Vector4(c.Color.R, c.Color.G, c.Color.B, c.Color.A) : Vector4.One,
        AnimatedProperty.Active => new Vector4(target.ActiveSelf ? 1 : 0, 0, 0, 0),
        _ => Vector4.Zero,
    };

    static void Blend(SceneObject target, AnimatedProperty p, Vector4 a, Vector4 b, float w)
    {
        switch (p)
        {
            case AnimatedProperty.LocalEulerAngles:
                // Rotations blend as rotations, so 350 and 10 degrees meet at 0, not 180.
                var qa = Rotation.Euler(a.X, a.Y, a.Z);
                var qb = Rotation.Euler(b.X, b.Y, b.Z);
                target.Transform.LocalRotation = Quaternion.Slerp(qa, qb, w);
                break;
            case AnimatedProperty.Active:
                AnimationBinding.Apply(target, p, w < 0.5f ? a : b);
                break;
            default:
                AnimationBinding.Apply(target, p, Vector4.Lerp(a, b, w));
                break;
        }
    }
}

/// <summary>Steps clip animations and animators once per frame, after the tweens and before LateUpdate.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    readonly List<ClipAnimation> clips = new();
    readonly List<Animator> animators = new();
    readonly List<Component> scratch = new();

    public static AnimationSystem Of(GameRuntime runtime) => runtime.GetSystem<AnimationSystem>(FramePhase.Animation);

    internal void Register(ClipAnimation c) { if (!clips.Contains(c)) clips.Add(c); }
    internal void Unregister(ClipAnimation c) => clips.Remove(c);
    internal void Register(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    internal void Unregister(Animator a) => animators.Remove(a);

    public void Step(GameRuntime runtime, float deltaTime, float unscaledDeltaTime)
    {
        // A pose can switch objects on or off, which registers or drops components mid-loop.
        // Copied by index: AddRange from a list of a subtype enumerates through a boxed enumerator.
        scratch.Clear();
        for (int i = 0; i < clips.Count; i++) scratch.Add(clips[i]);
        for (int i = 0; i < animators.Count; i++) scratch.Add(animators[i]);
        foreach (var c in scratch)
        {
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (c is ClipAnimation clip) clip.Step(clip.UseUnscaledTime ? unscaledDeltaTime : deltaTime);
                else if (c is Animator a) a.Step(a.UseUnscaledTime ? unscaledDeltaTime : deltaTime);
            }
            catch (Exception e)
            {
                runtime.Log.Exception(e, $"{c.GetType().Name} on '{(c.IsDestroyed ? "(destroyed)" : c.SceneObject.Path)}'");
                if (runtime.RethrowComponentExceptions) throw;
            }
        }
        scratch.Clear();
    }
}
