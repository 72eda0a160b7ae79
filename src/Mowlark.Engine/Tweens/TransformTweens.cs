using System.Numerics;

namespace Mowlark.Engine;

/// <summary>Tweens of a transform; each is tied to the transform's object and dies with it.</summary>
public static class TransformTweens
{
    static Tweener<T> Make<T>(Transform t, Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp)
    {
        var sys = Tweens.Of(t.Owner.Runtime);
        var tween = new Tweener<T>(get, set, end, duration, lerp, sys.DefaultEase);
        tween.SetTargetCore(t.Owner);
        return sys.Add(tween);
    }

    public static Tweener<Vector3> DoMove(this Transform t, Vector3 worldEnd, float duration) =>
        Make(t, () => t.Position, v => t.Position = v, worldEnd, duration, Vector3.Lerp);

    public static Tweener<Vector3> DoLocalMove(this Transform t, Vector3 localEnd, float duration) =>
        Make(t, () => t.LocalPosition, v => t.LocalPosition = v, localEnd, duration, Vector3.Lerp);

    /// <summary>Hops to a world position: <paramref name="numJumps"/> arcs of height <paramref name="jumpPower"/> over the straight move.</summary>
    public static JumpTween DoJump(this Transform t, Vector3 worldEnd, float jumpPower, int numJumps, float duration)
    {
        var sys = Tweens.Of(t.Owner.Runtime);
        var tween = new JumpTween(() => t.Position, v => t.Position = v, worldEnd, jumpPower, numJumps, duration, sys.DefaultEase);
        tween.SetTargetCore(t.Owner);
        return sys.Add(tween);
    }

    public static JumpTween DoLocalJump(this Transform t, Vector3 localEnd, float jumpPower, int numJumps, float duration)
    {
        var sys = Tweens.Of(t.Owner.Runtime);
        var tween = new JumpTween(() => t.LocalPosition, v => t.LocalPosition = v, localEnd, jumpPower, numJumps, duration, sys.DefaultEase);
        tween.SetTargetCore(t.Owner);
        return sys.Add(tween);
    }

    /// <summary>Turns to world Euler angles (degrees) the shortest way.</summary>
    public static Tweener<Quaternion> DoRotate(this Transform t, Vector3 worldEuler, float duration) =>
        Make(t, () => t.Rotation, q => t.Rotation = q, Rotation.Euler(worldEuler), duration, Quaternion.Slerp);

    /// <summary>Turns to local Euler angles (degrees) the shortest way.</summary>
    public static Tweener<Quaternion> DoLocalRotate(this Transform t, Vector3 localEuler, float duration) =>
        Make(t, () => t.LocalRotation, q => t.LocalRotation = q, Rotation.Euler(localEuler), duration, Quaternion.Slerp);

    /// <summary>Turns to a world rotation the shortest way.</summary>
    public static Tweener<Quaternion> DoRotateQuaternion(this Transform t, Quaternion worldEnd, float duration) =>
        Make(t, () => t.Rotation, q => t.Rotation = q, worldEnd, duration, Quaternion.Slerp);

    public static Tweener<Vector3> DoScale(this Transform t, Vector3 end, float duration) =>
        Make(t, () => t.LocalScale, v => t.LocalScale = v, end, duration, Vector3.Lerp);

    public static Tweener<Vector3> DoScale(this Transform t, float end, float duration) => t.DoScale(new Vector3(end), duration);

    /// <summary>Kills the tweens started on this transform.</summary>
    public static int DoKill(this Transform t, bool complete = false) => Tweens.Of(t.Owner.Runtime).Kill(t.Owner, complete);
}

/// <summary>A straight move with hops added on the vertical axis.</summary>
public sealed class JumpTween : Tween
{
    readonly Func<Vector3> getter;
    readonly Action<Vector3> setter;
    readonly Vector3 end;

    internal JumpTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float jumpPower, int numJumps, float duration, Ease ease)
        : base(ease)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        JumpPower = jumpPower;
        NumJumps = Math.Max(1, numJumps);
        Duration = MathF.Max(0f, duration);
    }

    public float JumpPower { get; }
    public int NumJumps { get; }
    public Vector3 StartValue { get; private set; }
    public Vector3 EndValue => end;

    internal override void Startup() => StartValue = getter();

    internal override void Render(double localTime, int loop)
    {
        float k = Progress(localTime);
        if (k >= 1f && localTime >= Duration) { setter(end); return; }
        var p = Vector3.Lerp(StartValue, end, k);
        float phase = k * NumJumps;
        float h = phase - MathF.Floor(phase);
        // Each hop is the parabola 4h(1-h): 0 at both ends, the jump power at the middle.
        p.Y += JumpPower * 4f * h * (1f - h);
        setter(p);
    }
}
