namespace Mowlark.Engine;

/// <summary>
/// Steps every running tween once per frame, after the components' Update and the routines.
/// A tween created before this phase of a frame already advances in that frame; one created by a tween
/// callback starts in the next frame.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    readonly List<Tween> tweens = new();

    /// <summary>Ease of new move, jump, rotate and value tweens (sequences are linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens stepped on their own (sequences count once, not their children).</summary>
    public int ActiveCount => tweens.Count(t => t.IsActive && t.ParentSequence == null);

    internal T Add<T>(T tween) where T : Tween
    {
        tween.System = this;
        tweens.Add(tween);
        return tween;
    }

    internal void Detach(Tween tween) => tween.System = null;

    public void Step(GameRuntime runtime, float deltaTime, float unscaledDeltaTime)
    {
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.ParentSequence != null || !t.IsActive) continue;
            try
            {
                t.Advance(t.UsesUnscaledTime ? unscaledDeltaTime : deltaTime);
            }
            catch (Exception e)
            {
                // A failing callback kills its own tween only.
                t.Kill();
                runtime.Log.Exception(e, "tween");
                if (runtime.RethrowComponentExceptions) throw;
            }
        }
        tweens.RemoveAll(t => !t.IsActive || t.ParentSequence != null);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var t in tweens.ToArray())
        {
            if (t.IsActive && t.ParentSequence == null && Equals(t.Target, target)) { t.Kill(complete); n++; }
        }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var t in tweens.ToArray()) if (t.ParentSequence == null) t.Kill(complete);
        tweens.Clear();
    }
}

/// <summary>Entry points for value tweens, sequences and delayed calls on the current runtime.</summary>
public static class Tweens
{
    /// <summary>The tween system of a runtime (created on first use).</summary>
    public static TweenSystem Of(GameRuntime runtime) => runtime.GetSystem<TweenSystem>(FramePhase.AfterUpdate);

    static TweenSystem Current => Of(GameRuntime.Current);

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var sys = Current;
        return sys.Add(new Tweener<float>(getter, setter, end, duration, MathUtil.LerpUnclamped, sys.DefaultEase));
    }

    public static Tweener<System.Numerics.Vector2> To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter,
        System.Numerics.Vector2 end, float duration)
    {
        var sys = Current;
        return sys.Add(new Tweener<System.Numerics.Vector2>(getter, setter, end, duration, System.Numerics.Vector2.Lerp, sys.DefaultEase));
    }

    public static Tweener<System.Numerics.Vector3> To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter,
        System.Numerics.Vector3 end, float duration)
    {
        var sys = Current;
        return sys.Add(new Tweener<System.Numerics.Vector3>(getter, setter, end, duration, System.Numerics.Vector3.Lerp, sys.DefaultEase));
    }

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        var sys = Current;
        return sys.Add(new Tweener<Color>(getter, setter, end, duration, LerpColor, sys.DefaultEase));
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and intervals.</summary>
    public static Sequence Sequence() => Current.Add(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> (a tween, so it can be killed).</summary>
    public static Sequence DelayedCall(float seconds, Action callback) =>
        Sequence().AppendInterval(seconds).AppendCallback(callback);

    /// <summary>Kills the tweens of a target on the current runtime.</summary>
    public static int Kill(object target, bool complete = false) => Current.Kill(target, complete);

    // Unclamped so that Back and Elastic eases may overshoot.
    internal static Color LerpColor(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
