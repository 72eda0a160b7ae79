using System.Numerics;

namespace Mowlark.Engine;

/// <summary>
/// The six clip planes of a row-vector view-projection (clip = p * M), for skipping what the camera cannot
/// see. A box counts as visible unless it lies wholly outside one plane or, when it is all in front of the
/// camera, its corners land wholly off one side of the screen; so the test never drops a box that shows.
/// The second test takes a turned mesh's own box rather than the larger upright box around it, which the
/// planes alone would keep when it only runs beside the view.
/// </summary>
public readonly struct Frustum
{
    readonly Vector4 left, right, bottom, top, near, far;
    readonly Matrix4x4 clip;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        clip = m;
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
    public bool Intersects(in Bounds box) => PlanesKeep(box) && MayReachScreen(box, clip);

    /// <summary>Whether a mesh-space box, moved by <paramref name="world"/>, may touch the view.</summary>
    public bool Intersects(in Bounds local, Matrix4x4 world) => PlanesKeep(local.Transformed(world)) && MayReachScreen(local, world * clip);

    bool PlanesKeep(in Bounds box) =>
        Inside(left, box) && Inside(right, box) && Inside(bottom, box) && Inside(top, box) && Inside(near, box) && Inside(far, box);

    /// <summary>
    /// False when every corner is in front of the camera and they all land beyond one screen edge: the box's
    /// picture lies within its corners' hull, so it cannot show. A box reaching behind the camera is kept.
    /// </summary>
    static bool MayReachScreen(in Bounds box, Matrix4x4 toClip)
    {
        var min = box.Min;
        var size = box.Size;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(min.X + ((i & 1) != 0 ? size.X : 0), min.Y + ((i & 2) != 0 ? size.Y : 0), min.Z + ((i & 4) != 0 ? size.Z : 0));
            var c = Vector4.Transform(new Vector4(corner, 1f), toClip);
            if (c.W <= 1e-5f) return true;
            float x = c.X / c.W, y = c.Y / c.W;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        return maxX >= -1f && minX <= 1f && maxY >= -1f && minY <= 1f;
    }

    static bool Inside(Vector4 p, in Bounds box)
    {
        var c = box.Center;
        var e = box.Extents;
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W >= -r;
    }
}
