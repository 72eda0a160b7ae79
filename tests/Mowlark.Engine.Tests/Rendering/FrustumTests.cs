using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Engine.Tests.Rendering;

public class FrustumTests
{
    // A camera at the origin looking along +Z, 60 degrees tall, a 9:16 screen, far plane at 100.
    static Frustum Frustum(bool orthographic = false)
    {
        using var rt = new GameRuntime();
        rt.Input.ScreenWidth = 540;
        rt.Input.ScreenHeight = 960;
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Far = 100f;
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 5f;
        return new Frustum(cam.ViewMatrix * cam.GetProjectionMatrix(540f / 960f));
    }

    public static TheoryData<string, bool, Vector3, Vector3, bool> Boxes => new()
    {
        { "ahead", false, new(0, 0, 10), new(1, 1, 1), true },
        { "behind the camera", false, new(0, 0, -10), new(1, 1, 1), false },
        // At z 11 (the far side of these boxes) the view reaches 6.35 up and 3.57 right of the axis.
        { "just past the right edge", false, new(4.7f, 0, 10), new(1, 1, 1), false },
        { "touching the right edge", false, new(3.9f, 0, 10), new(1, 1, 1), true },
        { "above the top edge", false, new(0, 7.5f, 10), new(1, 1, 1), false },
        { "beyond the far plane", false, new(0, 0, 102), new(1, 1, 1), false },
        { "straddling the far plane", false, new(0, 0, 100.5f), new(1, 1, 1), true },
        { "around the camera", false, new(0, 0, 0), new(50, 50, 50), true },
        { "ortho: inside", true, new(2, -4, 50), new(0.5f, 0.5f, 0.5f), true },
        { "ortho: beside", true, new(3.6f, 0, 50), new(0.5f, 0.5f, 0.5f), false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Keeps_what_shows_and_drops_what_lies_outside(string what, bool ortho, Vector3 centre, Vector3 extents, bool visible) =>
        Assert.True(Frustum(ortho).Intersects(new Bounds(centre, extents)) == visible, what);

    [Fact]
    public void A_mesh_box_is_tested_where_its_transform_puts_it()
    {
        var f = Frustum();
        var local = new Bounds(Vector3.Zero, new Vector3(0.5f, 0.5f, 4f));
        // Lying along z behind the camera it is hidden; turned and moved in front it shows.
        Assert.False(f.Intersects(local, Matrix4x4.CreateTranslation(0, 0, -6)));
        Assert.True(f.Intersects(local, Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 8)));
        // A thin box beside the view, turned so its long side reaches into it.
        var beam = new Bounds(Vector3.Zero, new Vector3(4f, 0.2f, 0.2f));
        Assert.False(f.Intersects(beam, Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(8, 0, 10)));
        Assert.True(f.Intersects(beam, Matrix4x4.CreateTranslation(6, 0, 10)));
        // Turned to run beside the right edge without reaching in: its upright world box does reach in.
        var alongEdge = Matrix4x4.CreateRotationY(-MathF.PI / 4) * Matrix4x4.CreateTranslation(6, 0, 10);
        Assert.True(f.Intersects(beam.Transformed(alongEdge)));
        Assert.False(f.Intersects(beam, alongEdge));
        // Moved a little left, its near end enters the view.
        Assert.True(f.Intersects(beam, alongEdge * Matrix4x4.CreateTranslation(-1.2f, 0, 0)));
    }

    [Fact]
    public void A_box_beside_a_corner_of_a_tilted_view_is_dropped()
    {
        using var rt = new GameRuntime();
        rt.Input.ScreenWidth = 540;
        rt.Input.ScreenHeight = 960;
        // Looking down at the ground, as the field camera does.
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Far = 100f;
        cam.Transform.LocalPosition = new Vector3(0, 10, 0);
        cam.Transform.LocalEulerAngles = new Vector3(50, 0, 0);
        var vp = cam.ViewMatrix * cam.GetProjectionMatrix(540f / 960f);
        var f = new Frustum(vp);
        int droppedByCorners = 0, kept0 = 0, shows0 = 0;
        // Ground tiles 2 units wide, 1 tall: no tile with a point on screen may be dropped, and some that the
        // planes keep beside the view's corners are.
        for (int x = -20; x <= 20; x++)
        for (int z = -5; z <= 40; z++)
        {
            var box = Bounds.FromMinMax(new Vector3(x * 2, 0, z * 2), new Vector3(x * 2 + 2, 1, z * 2 + 2));
            bool shows = AnyPointOnScreen(box, vp);
            bool kept = f.Intersects(box);
            Assert.False(shows && !kept, $"tile {x},{z} shows but was dropped");
            if (!kept && PlaneTest(vp, box)) droppedByCorners++;
            if (kept) kept0++; if (shows) shows0++;
        }
        Assert.True(droppedByCorners > 0, $"the corner test dropped nothing the planes kept ({kept0} kept, {shows0} show)");
    }

    // Samples the box densely; a box that shows has a sample inside the clip volume at this spacing.
    static bool AnyPointOnScreen(Bounds box, Matrix4x4 vp)
    {
        const int n = 12;
        for (int i = 0; i <= n; i++)
        for (int j = 0; j <= n; j++)
        for (int k = 0; k <= n; k++)
        {
            var p = box.Min + box.Size * new Vector3(i / (float)n, j / (float)n, k / (float)n);
            var c = Vector4.Transform(new Vector4(p, 1), vp);
            if (c.W > 0 && MathF.Abs(c.X) <= c.W && MathF.Abs(c.Y) <= c.W && MathF.Abs(c.Z) <= c.W) return true;
        }
        return false;
    }

    // The six-plane test alone, written out here: what the corner test is measured against.
    static bool PlaneTest(Matrix4x4 m, Bounds box)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        foreach (var p in new[] { c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3 })
        {
            float r = MathF.Abs(p.X) * box.Extents.X + MathF.Abs(p.Y) * box.Extents.Y + MathF.Abs(p.Z) * box.Extents.Z;
            if (p.X * box.Center.X + p.Y * box.Center.Y + p.Z * box.Center.Z + p.W < -r) return false;
        }
        return true;
    }
}
