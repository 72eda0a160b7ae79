using System.Numerics;

namespace Mowlark.Engine;

/// <summary>
/// The six clip planes of a row-vector view-projection (clip = p * M), for skipping what the camera cannot
/// see. A box counts as visible unless it lies wholly outside one plane, so the test never drops a box that
/// shows, but may keep one just outside a corner.
/// </summary>
public readonly struct Frustum
{
    readonly Vector4 left, right, bottom, top, near, far;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = c4 + c1;
        right = c4 - c1;
        bottom = c4 + c2;
        top = c4 - c2;
        // GL's clip space: depth from -w to w.
        near = c4 + c3;
        far = c4 - c3;
    }

    /// <summary>Whether a world-space box may touch the view.</summary>
    public bool Intersects(in Bounds box) =>
        Inside(left, box) && Inside(right, box) && Inside(bottom, box) && Inside(top, box) && Inside(near, box) && Inside(far, box);

    /// <summary>Whether a mesh-space box, moved by <paramref name="world"/>, may touch the view.</summary>
    public bool Intersects(in Bounds local, Matrix4x4 world) => Intersects(local.Transformed(world));

    static bool Inside(Vector4 p, in Bounds box)
    {
        var c = box.Center;
        var e = box.Extents;
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W >= -r;
    }
}
