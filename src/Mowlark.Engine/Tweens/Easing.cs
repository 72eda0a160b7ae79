/*
 * Maps normalised time to eased progress through one stateless switch on the curve name.
 * Tween.Progress passes in local time divided by duration, and tweens use the result as their
 * interpolation factor. Most curves are closed formulas written inline; the elastic and bounce
 * families share one helper each, and their missing directions come from mirroring it as 1 - f(1 -
 * t). In-out curves squeeze the In shape into the first half and the Out shape into the second,
 * meeting at 0.5.
 */
namespace Mowlark.Engine;

/// <summary>Robert Penner's easing equations, plus linear.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>Pure easing functions over normalised time.</summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;
    /// <summary>
    /// About 2.595; the in-out halves need the larger factor because each is scaled by 0.5, which
    /// also halves its overshoot.
    /// </summary>
    const float BackOvershootInOut = BackOvershoot * 1.525f;
    const float HalfPi = MathF.PI / 2f;

    /// <summary>
    /// Eased progress for <paramref name="t"/> in 0..1. Time is clamped, and both endpoints are exact
    /// (0 gives 0, 1 gives 1) so that a finished tween lands on its end value.
    /// Back and Elastic overshoot outside 0..1 in between, as they should.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // These guards make the endpoints exact: without them InExpo at 0 would give 2^-10, about
        // 0.001. They also return before the switch, so an undefined ease throws only for times
        // strictly between 0 and 1.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f + 4f * Cube(t - 1f);
            case Ease.InQuart: return t * t * t * t;
            // u is negative, so an even power comes out positive and is subtracted from 1; the odd
            // cubic and quintic powers keep the sign and are added.
            case Ease.OutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; float u = t - 1f; return 1f - 8f * u * u * u * u; }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1f; return 1f + u * u * u * u * u; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * t * t * t * t * t; float u = t - 1f; return 1f + 16f * u * u * u * u * u; }
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                if (t < 0.5f) return 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t));
                { float u = 2f * t - 2f; return 0.5f * (MathF.Sqrt(1f - u * u) + 1f); }
            // Negative until t reaches about 0.63; at t = 0.5 it gives about -0.088.
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f; }
            case Ease.InOutBack:
                if (t < 0.5f) { float u = 2f * t; return 0.5f * (u * u * ((BackOvershootInOut + 1f) * u - BackOvershootInOut)); }
                { float u = 2f * t - 2f; return 0.5f * (u * u * ((BackOvershootInOut + 1f) * u + BackOvershootInOut) + 2f); }
            case Ease.InElastic: return ElasticIn(t, 0.3f);
            case Ease.OutElastic: return 1f - ElasticIn(1f - t, 0.3f);
            case Ease.InOutElastic:
                // Penner's in-out uses a longer period (0.3 * 1.5) over the doubled time.
                return t < 0.5f ? 0.5f * ElasticIn(2f * t, 0.45f) : 1f - 0.5f * ElasticIn(2f - 2f * t, 0.45f);
            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            // At t = 0.25 the first half gives 0.5 * (1 - BounceOut(0.5)) = 0.5 * (1 - 0.765625),
            // about 0.117.
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - BounceOut(1f - 2f * t)) : 0.5f * BounceOut(2f * t - 1f) + 0.5f;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }

    static float Cube(float x) => x * x * x;

    static float ElasticIn(float t, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // A quarter-period shift puts the sine at -1 when u is 0, so the negated result arrives at
        // 1.
        float s = period / 4f;
        float u = t - 1f;
        return -(MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / period));
    }

    /// <summary>
    /// The factor 7.5625 is 2.75 squared, so the first parabola reaches 1 at t = 1/2.75. Later arcs
    /// recentre t on their middle and add a lift that makes neighbours meet at 1: the second is
    /// 0.5/2.75 from centre at its edges, giving 0.25 + 0.75.
    /// </summary>
    static float BounceOut(float t)
    {
        if (t < 1f / 2.75f) return 7.5625f * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return 7.5625f * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return 7.5625f * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return 7.5625f * t * t + 0.984375f;
    }
}
