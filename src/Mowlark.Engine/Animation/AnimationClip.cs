using System.Numerics;

namespace Mowlark.Engine;

/// <summary>What happens when a clip's time passes its length.</summary>
public enum WrapMode
{
    /// <summary>Plays once; at the end the last pose is kept, the clip stops and its time goes back to 0.</summary>
    Once,
    Loop,
    /// <summary>Holds the last pose and keeps counting as playing.</summary>
    ClampForever,
    PingPong,
}

/// <summary>The property of a target object that a track keys.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    /// <summary>Degrees; each component is interpolated on its own, as keyed (no shortest-way wrapping).</summary>
    LocalEulerAngles,
    LocalScale,
    /// <summary>The tint of the first <see cref="IColorable"/> component on the target.</summary>
    Color,
    /// <summary>The object's active flag; stepped, never interpolated.</summary>
    Active,
}

/// <summary>Interpolation from a key to the next.</summary>
public enum KeyInterpolation
{
    Linear,
    /// <summary>Cubic Hermite with automatic tangents: flat at the first and last key, Catmull-Rom slopes between.</summary>
    Smooth,
    /// <summary>Holds the key's value until the next key.</summary>
    Constant,
}

/// <summary>One key of a track: a time and up to four channels.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value, KeyInterpolation Interpolation);

/// <summary>Keys of one property of one object (by relative path, "" for the animated object itself).</summary>
public sealed class AnimationTrack
{
    readonly List<Keyframe> keys = new();

    readonly Action changed;

    internal AnimationTrack(string path, AnimatedProperty property, Action changed)
    {
        Path = path;
        Property = property;
        this.changed = changed;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public IReadOnlyList<Keyframe> Keys => keys;

    public AnimationTrack Key(float time, Vector3 value, KeyInterpolation interpolation = KeyInterpolation.Linear) =>
        AddKey(new Keyframe(time, new Vector4(value, 0f), interpolation));

    public AnimationTrack Key(float time, Color value, KeyInterpolation interpolation = KeyInterpolation.Linear) =>
        AddKey(new Keyframe(time, new Vector4(value.R, value.G, value.B, value.A), interpolation));

    public AnimationTrack Key(float time, bool active) =>
        AddKey(new Keyframe(time, new Vector4(active ? 1f : 0f, 0, 0, 0), KeyInterpolation.Constant));

    AnimationTrack AddKey(Keyframe k)
    {
        if (!float.IsFinite(k.Time)) throw new ArgumentOutOfRangeException(nameof(k), "Key time must be finite");
        if (Property == AnimatedProperty.Active) k = k with { Interpolation = KeyInterpolation.Constant };
        int i = keys.FindIndex(x => x.Time >= k.Time);
        if (i < 0) keys.Add(k);
        else if (keys[i].Time == k.Time) keys[i] = k;
        else keys.Insert(i, k);
        changed();
        return this;
    }

    public float LastKeyTime => keys.Count == 0 ? 0f : keys[^1].Time;

    /// <summary>The track's value at <paramref name="time"/> (held before the first and after the last key).</summary>
    public Vector4 Evaluate(float time)
    {
        if (keys.Count == 0) return Vector4.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int hi = 1;
        while (keys[hi].Time < time) hi++;
        // Constant keys are exact at their own time; a key exactly at `time` wins.
        if (keys[hi].Time == time) return keys[hi].Value;
        int lo = hi - 1;
        var a = keys[lo];
        var b = keys[hi];
        float span = b.Time - a.Time;
        float u = (time - a.Time) / span;
        switch (a.Interpolation)
        {
            case KeyInterpolation.Constant:
                return a.Value;
            case KeyInterpolation.Linear:
                return Vector4.Lerp(a.Value, b.Value, u);
            default:
            {
                var m0 = Slope(lo) * span;
                var m1 = Slope(hi) * span;
                float u2 = u * u;
                float u3 = u2 * u;
                return (2 * u3 - 3 * u2 + 1) * a.Value + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * b.Value + (u3 - u2) * m1;
            }
        }
    }

    Vector4 Slope(int i)
    {
        if (i <= 0 || i >= keys.Count - 1) return Vector4.Zero;
        float dt = keys[i + 1].Time - keys[i - 1].Time;
        return dt <= 0f ? Vector4.Zero : (keys[i + 1].Value - keys[i - 1].Value) / dt;
    }
}

/// <summary>A named set of keyed tracks over the animated object and its children.</summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> tracks = new();
    float? length;
    float keyedLength = -1f;

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once)
    {
        Name = name;
        WrapMode = wrapMode;
    }

    public string Name { get; }
    public WrapMode WrapMode { get; set; }

    /// <summary>Seconds; the time of the last key unless set.</summary>
    public float Length
    {
        get
        {
            if (length is { } l) return l;
            if (keyedLength < 0f) keyedLength = tracks.Select(t => t.LastKeyTime).DefaultIfEmpty(0f).Max();
            return keyedLength;
        }
        set => length = MathF.Max(0f, value);
    }

    public bool IsLooping => WrapMode == WrapMode.Loop || WrapMode == WrapMode.PingPong;

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>The track of a property of the object at <paramref name="path"/> (created on first use).</summary>
    public AnimationTrack Track(string path, AnimatedProperty property)
    {
        path ??= "";
        foreach (var t in tracks) if (t.Path == path && t.Property == property) return t;
        var track = new AnimationTrack(path, property, () => keyedLength = -1f);
        tracks.Add(track);
        return track;
    }

    /// <summary>Clip-local time for a play time, following the wrap mode.</summary>
    public float WrapTime(float time) => WrapTime(time, WrapMode);

    /// <summary>Clip-local time for a play time under <paramref name="mode"/>.</summary>
    public float WrapTime(float time, WrapMode mode)
    {
        float len = Length;
        if (len <= 0f) return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
                return time >= 0f && time < len ? time : time - MathF.Floor(time / len) * len;
            case WrapMode.PingPong:
            {
                float t = time - MathF.Floor(time / (2f * len)) * 2f * len;
                return t <= len ? t : 2f * len - t;
            }
            default:
                return MathUtil.Clamp(time, 0f, len);
        }
    }

    /// <summary>Applies the pose at play time <paramref name="time"/> to <paramref name="root"/> and its children.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        float t = WrapTime(time);
        foreach (var track in tracks)
        {
            var target = AnimationBinding.Resolve(root, track.Path);
            if (target != null) AnimationBinding.Apply(target, track.Property, track.Evaluate(t));
        }
    }
}

/// <summary>Reading and writing animated properties.</summary>
internal static class AnimationBinding
{
    public static SceneObject? Resolve(SceneObject root, string path) => path.Length == 0 ? root : root.Find(path);

    public static void Apply(SceneObject target, AnimatedProperty property, Vector4 v)
    {
        var tr = target.Transform;
        switch (property)
        {
            case AnimatedProperty.LocalPosition: tr.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.LocalEulerAngles: tr.LocalRotation = Rotation.Euler(v.X, v.Y, v.Z); break;
            case AnimatedProperty.LocalScale: tr.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.Color:
                if (target.GetComponent<IColorable>() is { } c) c.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case AnimatedProperty.Active:
                target.SetActive(v.X > 0.5f);
                break;
        }
    }
}
