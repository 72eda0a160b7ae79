using System.Numerics;
using System.Runtime.CompilerServices;

namespace Verdix;

/// <summary>
/// Scalar vector helpers with a fixed order of operations, so results do not depend on which SIMD
/// path (fused or not) the runtime picks for the built-in vector methods.
/// </summary>
public static class GrassMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    /// <summary>The unit vector of <paramref name="v"/>; the zero vector stays zero instead of becoming NaN.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Normalize(Vector3 v)
    {
        float length = MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);
        if (!(length > 1e-5f)) return Vector3.Zero;
        return new Vector3(v.X / length, v.Y / length, v.Z / length);
    }

    /// <summary>Rotation of a vector by a unit quaternion: t = 2·cross(q.xyz, v); v + q.w·t + cross(q.xyz, t).</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v)
    {
        var axis = new Vector3(q.X, q.Y, q.Z);
        Vector3 t = 2f * Cross(axis, v);
        return v + q.W * t + Cross(axis, t);
    }
}
