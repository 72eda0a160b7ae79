using System.Numerics;

namespace Mowlark.Engine;

/// <summary>How a path passes through its control points.</summary>
public enum SplineMode
{
    /// <summary>Uniform Catmull-Rom: smooth, may overshoot where points are unevenly spaced.</summary>
    CatmullRom,
    /// <summary>Centripetal Catmull-Rom: no cusps or loops, hugs uneven spacing.</summary>
    Centripetal,
    /// <summary>Straight segments between the points.</summary>
    Linear,
}

/// <summary>
/// A curve through control points given in the object's local space. Evaluation takes a fraction of the
/// path's length (arc-length parametrised), so equal steps of t are equal distances along the path.
/// </summary>
public sealed class SplinePath : Component
{
    const int SamplesPerSpan = 48;

    readonly List<Vector3> points = new();
    SplineMode mode = SplineMode.Centripetal;
    bool closed;
    int pointsVersion;

    // Arc-length table in world space, rebuilt when the points or the world matrix change.
    float[] cumulative = Array.Empty<float>();
    Vector3[] samples = Array.Empty<Vector3>();
    int tableVersion = -1;
    Matrix4x4 tableMatrix;

    public IReadOnlyList<Vector3> Points => points;

    public SplineMode Mode { get => mode; set { mode = value; pointsVersion++; } }

    /// <summary>Closed paths run from the last point back to the first.</summary>
    public bool Closed { get => closed; set { closed = value; pointsVersion++; } }

    public void SetPoints(IEnumerable<Vector3> localPoints)
    {
        points.Clear();
        points.AddRange(localPoints);
        pointsVersion++;
    }

    public void AddPoint(Vector3 localPoint) { points.Add(localPoint); pointsVersion++; }

    public void SetPoint(int index, Vector3 localPoint) { points[index] = localPoint; pointsVersion++; }

    int SpanCount => points.Count < 2 ? 0 : closed ? points.Count : points.Count - 1;

    /// <summary>World length of the path.</summary>
    public float Length
    {
        get
        {
            EnsureTable();
            return cumulative.Length == 0 ? 0f : cumulative[^1];
        }
    }

    /// <summary>World position at fraction <paramref name="t01"/> of the length (clamped; wrapped on closed paths).</summary>
    public Vector3 Evaluate(float t01)
    {
        if (points.Count == 0) return Transform.Position;
        if (points.Count == 1) return Transform.TransformPoint(points[0]);
        var (span, u) = Locate(t01);
        return Vector3.Transform(EvaluateLocal(span, u), Transform.WorldMatrix);
    }

    /// <summary>Unit world direction of travel at fraction <paramref name="t01"/>.</summary>
    public Vector3 EvaluateTangent(float t01)
    {
        if (points.Count < 2) return Transform.Forward;
        var (span, u) = Locate(t01);
        var d = Vector3.TransformNormal(DerivativeLocal(span, u), Transform.WorldMatrix);
        if (d.LengthSquared() < 1e-12f)
        {
            // Degenerate spot (repeated points): take the chord around it instead.
            float len = MathF.Max(Length, 1e-6f);
            float h = 1e-3f / len;
            d = Evaluate(MathF.Min(1f, t01 + h)) - Evaluate(MathF.Max(0f, t01 - h));
        }
        return d.LengthSquared() < 1e-12f ? Transform.Forward : Vector3.Normalize(d);
    }

    /// <summary>World distance from the start at fraction <paramref name="t01"/>.</summary>
    public float DistanceAt(float t01) => Wrap(t01) * Length;

    float Wrap(float t)
    {
        if (float.IsNaN(t)) return 0f;
        if (!closed) return MathUtil.Clamp01(t);
        if (t >= 0f && t <= 1f) return t;
        return t - MathF.Floor(t);
    }

    (int Span, float U) Locate(float t01)
    {
        EnsureTable();
        int spans = SpanCount;
        float total = cumulative[^1];
        float t = Wrap(t01);
        if (total <= 0f) return (0, 0f);
        if (t >= 1f) return (spans - 1, 1f);
        float d = t * total;
        int idx = Array.BinarySearch(cumulative, d);
        if (idx < 0) idx = ~idx;
        idx = Math.Clamp(idx, 1, cumulative.Length - 1);
        float d0 = cumulative[idx - 1];
        float d1 = cumulative[idx];
        float f = d1 > d0 ? (d - d0) / (d1 - d0) : 0f;
        float global = (idx - 1 + f) / SamplesPerSpan;
        int span = Math.Min((int)global, spans - 1);
        return (span, global - span);
    }

    void EnsureTable()
    {
        var m = Transform.WorldMatrix;
        if (tableVersion == pointsVersion && m == tableMatrix && cumulative.Length > 0) return;
        tableVersion = pointsVersion;
        tableMatrix = m;
        int spans = SpanCount;
        if (spans == 0)
        {
            cumulative = new[] { 0f };
            samples = Array.Empty<Vector3>();
            return;
        }
        int n = spans * SamplesPerSpan + 1;
        if (cumulative.Length != n) { cumulative = new float[n]; samples = new Vector3[n]; }
        for (int i = 0; i < n; i++)
        {
            int span = Math.Min(i / SamplesPerSpan, spans - 1);
            float u = (i - span * SamplesPerSpan) / (float)SamplesPerSpan;
            samples[i] = Vector3.Transform(EvaluateLocal(span, u), m);
            cumulative[i] = i == 0 ? 0f : cumulative[i - 1] + Vector3.Distance(samples[i - 1], samples[i]);
        }
    }

    Vector3 P(int i)
    {
        int n = points.Count;
        if (closed) return points[((i % n) + n) % n];
        if (i < 0) return 2f * points[0] - points[1];
        if (i >= n) return 2f * points[n - 1] - points[n - 2];
        return points[i];
    }

    Vector3 EvaluateLocal(int span, float u)
    {
        var p1 = P(span);
        var p2 = P(span + 1);
        if (mode == SplineMode.Linear) return Vector3.Lerp(p1, p2, u);
        return CatmullRom(P(span - 1), p1, p2, P(span + 2), u, mode == SplineMode.Centripetal ? 0.5f : 0f);
    }

    Vector3 DerivativeLocal(int span, float u)
    {
        if (mode == SplineMode.Linear) return P(span + 1) - P(span);
        const float h = 1e-3f;
        float a = MathF.Max(0f, u - h);
        float b = MathF.Min(1f, u + h);
        return (EvaluateLocal(span, b) - EvaluateLocal(span, a)) / (b - a);
    }

    /// <summary>Barry-Goldman form of Catmull-Rom with knot exponent alpha (0 uniform, 0.5 centripetal).</summary>
    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u, float alpha)
    {
        float t0 = 0f;
        float t1 = t0 + Knot(p0, p1, alpha);
        float t2 = t1 + Knot(p1, p2, alpha);
        float t3 = t2 + Knot(p2, p3, alpha);
        float t = t1 + (t2 - t1) * u;
        var a1 = Blend(p0, p1, t0, t1, t);
        var a2 = Blend(p1, p2, t1, t2, t);
        var a3 = Blend(p2, p3, t2, t3, t);
        var b1 = Blend(a1, a2, t0, t2, t);
        var b2 = Blend(a2, a3, t1, t3, t);
        return Blend(b1, b2, t1, t2, t);
    }

    static float Knot(Vector3 a, Vector3 b, float alpha)
    {
        if (alpha == 0f) return 1f;
        // Coincident points would give a zero knot interval and a division by zero.
        return MathF.Max(MathF.Pow(Vector3.DistanceSquared(a, b), alpha * 0.5f), 1e-4f);
    }

    static Vector3 Blend(Vector3 a, Vector3 b, float ta, float tb, float t) =>
        tb - ta <= 0f ? a : a * ((tb - t) / (tb - ta)) + b * ((t - ta) / (tb - ta));
}
