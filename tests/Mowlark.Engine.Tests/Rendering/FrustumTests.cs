using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Engine.Tests.Rendering;

public class FrustumTests
{
    // A camera at the origin looking along +Z, 60 degrees tall, a 9:16 screen, far plane at 100.
    static Frustum Frustum(bool orthographic = false) => new(ViewProjection(orthographic));

    static Matrix4x4 ViewProjection(bool orthographic = false, Vector3 position = default, Vector3 angles = default)
    {
        using var rt = new GameRuntime();
        rt.Input.ScreenWidth = 540;
        rt.Input.ScreenHeight = 960;
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Far = 100f;
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 5f;
        cam.Transform.LocalPosition = position;
        cam.Transform.LocalEulerAngles = angles;
        return cam.ViewMatrix * cam.GetProjectionMatrix(540f / 960f);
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
    public void No_ground_tile_that_shows_is_dropped_by_a_turned_and_tilted_view()
    {
        // Looking down at the ground and turned a little; some tiles reach behind the camera.
        var vp = ViewProjection(position: new Vector3(0, 10, 0), angles: new Vector3(50, 30, 0));
        var f = new Frustum(vp);
        int kept = 0;
        for (int x = -8; x <= 8; x++)
        for (int z = -2; z <= 10; z++)
        {
            var box = Bounds.FromMinMax(new Vector3(x * 8, 0, z * 8), new Vector3(x * 8 + 8, 1, z * 8 + 8));
            bool shows = AnyPointOnScreen(box, vp);
            Assert.False(shows && !f.Intersects(box), $"tile {x},{z} shows but was dropped");
            if (f.Intersects(box)) kept++;
        }
        // Most of the grid lies outside the view.
        Assert.InRange(kept, 1, 40);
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
}
