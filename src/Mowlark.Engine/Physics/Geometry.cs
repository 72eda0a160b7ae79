/*
 * Measures distances, tests overlaps and casts rays between spheres, capsules and boxes in world
 * space. Round and Box build a shape with its bounds from already scaled and rotated values, and
 * the static tests read shapes without changing them. A sphere or capsule is treated as a core
 * segment plus a radius, so Overlap checks the bounds first, then compares the core's distance to
 * the other shape with that radius. Two boxes go through a separating-axis test instead. Raycast
 * solves round shapes as end spheres joined by a cylinder, and boxes as three pairs of parallel
 * faces.
 */
using System.Numerics;

namespace Mowlark.Engine;

internal enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>A collider's shape in world space, refreshed from its transform before each use.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>Box centre, or the midpoint of the core segment.</summary>
    public Vector3 Center;
    /// <summary>Core segment of a sphere (A == B) or capsule.</summary>
    public Vector3 A, B;
    public float Radius;
    public Quaternion Rotation;
    /// <summary>
    /// Half sizes along AxisX, AxisY and AxisZ. Round leaves these and the axes at zero, so
    /// ToLocal, DirToWorld, Corner and Project give useful results for boxes alone.
    /// </summary>
    public Vector3 Half;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Min, Max;

    /// <summary>
    /// The exact comparison matters: a capsule too short for a straight part, such as height 1 with
    /// radius 0.5, arrives with a == b and becomes a sphere, so Raycast skips its second sphere and
    /// its cylinder.
    /// </summary>
    public static WorldShape Round(Vector3 a, Vector3 b, float radius)
    {
        var s = new WorldShape
        {
            Kind = a == b ? ShapeKind.Sphere : ShapeKind.Capsule,
            A = a, B = b, Center = (a + b) * 0.5f, Radius = radius, Rotation = Quaternion.Identity,
        };
        var r = new Vector3(radius);
        s.Min = Vector3.Min(a, b) - r;
        s.Max = Vector3.Max(a, b) + r;
        return s;
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box, Center = center, A = center, B = center, Rotation = rotation, Half = half,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        };
        // Each world axis collects the share of every half size that leans along it. A box with
        // half sizes of 1 turned 45 degrees about Y reaches 0.707 + 0.707 = 1.414 along X.
        var ext = Vector3.Abs(s.AxisX) * half.X + Vector3.Abs(s.AxisY) * half.Y + Vector3.Abs(s.AxisZ) * half.Z;
        s.Min = center - ext;
        s.Max = center + ext;
        s.Radius = 0f;
        return s;
    }

    /// <summary>
    /// Touching bounds count as overlapping. The margin widens this shape only, so it is the full
    /// gap allowed between the two.
    /// </summary>
    public readonly bool BoundsOverlap(in WorldShape o, float margin = 0f) =>
        Min.X - margin <= o.Max.X && Max.X + margin >= o.Min.X &&
        Min.Y - margin <= o.Max.Y && Max.Y + margin >= o.Min.Y &&
        Min.Z - margin <= o.Max.Z && Max.Z + margin >= o.Min.Z;

    /// <summary>
    /// Dot products with the axes undo the rotation only while the axes are unit length and
    /// perpendicular, which needs a normalized rotation in Box.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 DirToWorld(Vector3 l) => AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    /// <summary>
    /// Bits 0, 1 and 2 of i pick the positive side of X, Y and Z, so 0 to 7 visit all eight
    /// corners; 5 (binary 101) gives +X, -Y, +Z.
    /// </summary>
    public readonly Vector3 Corner(int i) => Center
        + AxisX * ((i & 1) == 0 ? -Half.X : Half.X)
        + AxisY * ((i & 2) == 0 ? -Half.Y : Half.Y)
        + AxisZ * ((i & 4) == 0 ? -Half.Z : Half.Z);
}

/// <summary>Distance, overlap and ray tests between the three shape kinds.</summary>
internal static class Geometry
{
    /// <summary>
    /// Mostly compared with squared lengths: a segment shorter than about 0.0003 is handled as a
    /// point, which avoids dividing by almost zero.
    /// </summary>
    const float Eps = 1e-7f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 < Eps ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2 (s and t are their parameters).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps) { s = t = 0f; }
        else if (a <= Eps) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments make denom vanish, so s starts at 0 and the steps below
                // correct it. For (0,0,0)-(2,0,0) and (1,1,0)-(3,1,0), t comes out as -0.5, is
                // clamped to 0, and s becomes 0.5, giving the points (1,0,0) and (1,1,0).
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the second point to an end of its segment, so s must be solved
                // again for that end or the pair would no longer be closest.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Signed distance from a point to the shape's surface (negative inside) and the outward direction.</summary>
    public static float SignedDistance(in WorldShape s, Vector3 p, out Vector3 normal)
    {
        if (s.Kind != ShapeKind.Box)
        {
            var c = ClosestOnSegment(p, s.A, s.B, out _);
            var d = p - c;
            float len = d.Length();
            // A point on the core has no outward direction of its own; up is used so that callers
            // still get a unit normal.
            normal = len > 1e-6f ? d / len : Vector3.UnitY;
            return len - s.Radius;
        }
        var l = s.ToLocal(p);
        // Positive parts tell how far the point lies beyond a face. With half sizes of 1 and a
        // local point (4,0,5), q is (3,-1,4), v is (3,0,4), the distance is 5 and the local normal
        // (0.6,0,0.8).
        var q = Vector3.Abs(l) - s.Half;
        if (q.X > 0f || q.Y > 0f || q.Z > 0f)
        {
            var v = Vector3.Max(q, Vector3.Zero);
            float len = v.Length();
            var nl = new Vector3(v.X * Sign(l.X), v.Y * Sign(l.Y), v.Z * Sign(l.Z)) / len;
            normal = s.DirToWorld(nl);
            return len;
        }
        // Inside: leave through the nearest face.
        if (q.X >= q.Y && q.X >= q.Z) { normal = s.AxisX * Sign(l.X); return q.X; }
        if (q.Y >= q.Z) { normal = s.AxisY * Sign(l.Y); return q.Y; }
        normal = s.AxisZ * Sign(l.Z);
        return q.Z;
    }

    /// <summary>
    /// Zero counts as positive, so a point at the exact centre of a box still gets a full-length
    /// normal.
    /// </summary>
    static float Sign(float v) => v < 0f ? -1f : 1f;

    /// <summary>
    /// Smallest signed distance from the segment a-b to the shape's surface, the segment point where it
    /// occurs and the shape's outward direction there.
    /// </summary>
    public static float SegmentDistance(in WorldShape s, Vector3 a, Vector3 b, out Vector3 point, out Vector3 normal)
    {
        if (s.Kind != ShapeKind.Box)
        {
            // The result leaves out any radius belonging to segment a-b; Overlap compares it with
            // that radius itself.
            ClosestSegmentSegment(a, b, s.A, s.B, out var c1, out var c2);
            var d = c1 - c2;
            float len = d.Length();
            point = c1;
            normal = len > 1e-6f ? d / len : FallbackNormal(a, b, s);
            return len - s.Radius;
        }
        if ((b - a).LengthSquared() < Eps)
        {
            point = a;
            return SignedDistance(s, a, out normal);
        }
        // The signed distance of a convex shape is convex along a segment: a golden-section search finds its minimum.
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = SignedDistance(s, Vector3.Lerp(a, b, x1), out _);
        float f2 = SignedDistance(s, Vector3.Lerp(a, b, x2), out _);
        for (int i = 0; i < 28; i++)
        {
            // Each step drops the part beyond the higher probe and reuses the other probe's value,
            // so it costs one new distance. After 28 steps the bracket is about 0.0000014 of the
            // segment.
            if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = SignedDistance(s, Vector3.Lerp(a, b, x1), out _); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = SignedDistance(s, Vector3.Lerp(a, b, x2), out _); }
        }
        float best = 0.5f * (lo + hi);
        // The ends themselves may be lower than the bracketed interior on flat stretches.
        float dm = SignedDistance(s, Vector3.Lerp(a, b, best), out var nm);
        float da = SignedDistance(s, a, out var na);
        float db = SignedDistance(s, b, out var nb);
        if (da < dm && da <= db) { point = a; normal = na; return da; }
        if (db < dm) { point = b; normal = nb; return db; }
        point = Vector3.Lerp(a, b, best);
        normal = nm;
        return dm;
    }

    static Vector3 FallbackNormal(Vector3 a, Vector3 b, in WorldShape s)
    {
        // Reached when the two cores touch or cross and their difference gives no direction;
        // pushing from the shape's centre towards the segment's midpoint is the next best choice.
        var d = (a + b) * 0.5f - s.Center;
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.UnitY;
    }

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!a.BoundsOverlap(b)) return false;
        // Strictly less, so shapes that only touch do not overlap: two spheres of radius 1 with
        // centres 2 apart give a distance of 1, which is not below 1.
        if (a.Kind != ShapeKind.Box) return SegmentDistance(b, a.A, a.B, out _, out _) < a.Radius;
        if (b.Kind != ShapeKind.Box) return SegmentDistance(a, b.A, b.B, out _, out _) < b.Radius;
        return BoxBox(a, b, out _, out _);
    }

    /// <summary>Separating-axis test of two boxes; on overlap gives the axis of least penetration, pointing from b to a.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 axis, out float depth)
    {
        // These outputs describe a contact only when the method returns true; an early false
        // leaves whatever the axes tested so far produced.
        axis = Vector3.UnitY;
        depth = float.MaxValue;
        var t = a.Center - b.Center;
        for (int i = 0; i < 15; i++)
        {
            Vector3 l;
            if (i < 3) l = AxisOf(a, i);
            else if (i < 6) l = AxisOf(b, i - 3);
            else l = Vector3.Cross(AxisOf(a, (i - 6) / 3), AxisOf(b, (i - 6) % 3));
            float len2 = l.LengthSquared();
            // Nearly parallel edges have no usable cross product, and normalizing it would magnify
            // rounding noise.
            if (len2 < 1e-8f) continue;
            l /= MathF.Sqrt(len2);
            float ra = Project(a, l), rb = Project(b, l);
            float dist = Vector3.Dot(t, l);
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap <= 0f) return false;
            // Prefer face axes over edge axes at equal depth: they give steadier contacts.
            if (overlap < depth - (i < 6 ? 0f : 1e-4f))
            {
                depth = overlap;
                // t runs from b to a, so a negative dist means the axis must be flipped. For boxes
                // with half sizes of 0.5 and a 0.8 along X from b, the result is +X with depth
                // 0.2.
                axis = dist < 0f ? -l : l;
            }
        }
        return true;
    }

    static Vector3 AxisOf(in WorldShape s, int i) => i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;

    /// <summary>
    /// Half the length of the box's shadow on l, in world units only if l is unit length.
    /// </summary>
    public static float Project(in WorldShape s, Vector3 l) =>
        MathF.Abs(Vector3.Dot(s.AxisX, l)) * s.Half.X + MathF.Abs(Vector3.Dot(s.AxisY, l)) * s.Half.Y + MathF.Abs(Vector3.Dot(s.AxisZ, l)) * s.Half.Z;

    /// <summary>First entry of a ray into the shape. A ray that starts inside does not hit it.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (s.Kind == ShapeKind.Box) return RayBox(s, origin, dir, maxDistance, out distance, out normal);
        if (SignedDistance(s, origin, out _) <= 0f) return false;
        // MaxValue stands for no hit. The origin is known to be outside here, so the nearest of
        // the partial hits is the true entry. The helpers assume that dir is unit length.
        float best = float.MaxValue;
        if (RaySphere(s.A, s.Radius, origin, dir, out float t1)) best = t1;
        if (s.Kind == ShapeKind.Capsule)
        {
            if (RaySphere(s.B, s.Radius, origin, dir, out float t2) && t2 < best) best = t2;
            if (RayCylinder(s.A, s.B, s.Radius, origin, dir, out float t3) && t3 < best) best = t3;
        }
        if (best == float.MaxValue || best > maxDistance) return false;
        distance = best;
        var p = origin + dir * best;
        var c = ClosestOnSegment(p, s.A, s.B, out _);
        var n = p - c;
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, out float t)
    {
        var oc = o - c;
        float b = Vector3.Dot(oc, d);
        float cc = oc.LengthSquared() - r * r;
        float h = b * b - cc;
        t = 0f;
        if (h < 0f) return false;
        // Only the nearer root is an entry. For radius 1 centred at (0,0,5) and a ray from the
        // origin along +Z, b is -5, h is 1 and t is 4.
        t = -b - MathF.Sqrt(h);
        return t >= 0f;
    }

    static bool RayCylinder(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 d, out float t)
    {
        t = 0f;
        var ba = b - a;
        var oa = o - a;
        float baba = ba.LengthSquared();
        float bard = Vector3.Dot(ba, d);
        float baoa = Vector3.Dot(ba, oa);
        float k2 = baba - bard * bard;
        // A ray parallel to the axis cannot enter through the side; the end spheres handle it.
        if (k2 < 1e-9f) return false;
        float k1 = baba * Vector3.Dot(oa, d) - baoa * bard;
        float k0 = baba * oa.LengthSquared() - baoa * baoa - r * r * baba;
        float h = k1 * k1 - k2 * k0;
        if (h < 0f) return false;
        t = (-k1 - MathF.Sqrt(h)) / k2;
        // Position along the axis, scaled by baba. Values outside 0 to baba lie past the straight
        // part, where the end spheres decide.
        float y = baoa + t * bard;
        return t >= 0f && y > 0f && y < baba;
    }

    static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var o = s.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ));
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 1f;
        distance = 0f;
        normal = default;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? s.Half.X : i == 1 ? s.Half.Y : s.Half.Z;
            // A ray parallel to this pair of faces never crosses them, so it misses unless it
            // already runs between them.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float enterSign = -1f;
            // Travel against the axis meets the positive face first, so the crossings swap and the
            // normal's sign turns with them.
            if (t1 > t2) { (t1, t2) = (t2, t1); enterSign = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = enterSign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // A negative tMin means that the ray starts inside the box or the box is behind it; axis
        // stays -1 when no direction component was large enough to use.
        if (axis < 0 || tMin < 0f || tMin > maxDistance) return false;
        distance = tMin;
        normal = AxisOf(s, axis) * sign;
        return true;
    }
}
