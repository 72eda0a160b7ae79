/*
 * Checks the camera's conversions between world, viewport and screen points, its picking rays, and
 * the choice of the main camera. Each test creates its own runtime first, because scene objects
 * and `Camera.Main` belong to the current one, and disposes it at the end. Most then get a camera
 * from `MakeCamera` on a 540 by 960 screen and compare its results with values worked out from the
 * field of view.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Engine.Tests.Rendering;

public class CameraTests
{
    static Camera MakeCamera(GameRuntime rt, bool orthographic, Vector3 position, Vector3 euler)
    {
        rt.Input.ScreenWidth = 540;
        rt.Input.ScreenHeight = 960;
        var o = new SceneObject("cam") { Tag = Camera.MainCameraTag };
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.FieldOfView = 60f;
        return cam;
    }

    /// <summary>
    /// Points are in camera space, z being the depth. Some lie off screen: at depth 7 the view
    /// reaches 7 · tan 30 · 540 / 960, about 2.27, to the side, less than the 3 in the second row.
    /// The round trip must hold there too.
    /// </summary>
    public static TheoryData<bool, float, float, float> Points => new()
    {
        { false, 0, 0, 10 },
        { false, 3, -2, 7 },
        { false, -4, 5, 25 },
        { true, 2, 1, 6 },
        { true, -3, -4, 40 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_to_screen_and_back_round_trips(bool ortho, float x, float y, float z)
    {
        using var rt = new GameRuntime();
        var cam = MakeCamera(rt, ortho, new Vector3(1, 4, -6), new Vector3(20, 15, 0));
        // Turns the offset by the camera's rotation and adds its position, so the point lies at
        // exactly depth z in front of it.
        var world = cam.Transform.Position + Vector3.Transform(new Vector3(x, y, z), cam.Transform.Rotation);

        var screen = cam.WorldToScreenPoint(world);
        // Screen z is the distance along the view axis in world units, not a 0 to 1 depth; the way
        // back relies on it.
        Assert.Equal(z, screen.Z, 3);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");
    }

    [Fact]
    public void Screen_axes_follow_the_engine_convention()
    {
        using var rt = new GameRuntime();
        var cam = MakeCamera(rt, false, Vector3.Zero, Vector3.Zero);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 270f, "+X is to the right");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > 480f, "+Y is up (origin bottom-left)");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -10)).Z < 0f, "points behind have negative depth");

        // The top edge of the view at distance d is d * tan(fov / 2) above the axis.
        float top = 10f * MathF.Tan(30f * MathUtil.Deg2Rad);
        Assert.Equal(960f, cam.WorldToScreenPoint(new Vector3(0, top, 10)).Y, 1);
        // A viewport y of 1 is the top edge, so the way back from depth 10 must give the same
        // height, about 5.77.
        Assert.Equal(new Vector3(0, top, 10).Y, cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10)).Y, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ray_through_screen_centre_runs_along_forward(bool ortho)
    {
        using var rt = new GameRuntime();
        var cam = MakeCamera(rt, ortho, new Vector3(0, 10, -8), new Vector3(45, 30, 0));

        var ray = cam.ScreenPointToRay(new Vector2(270, 480));
        Assert.True(Vector3.Dot(ray.Direction, cam.Transform.Forward) > 0.9999f, $"{ray.Direction} vs {cam.Transform.Forward}");
        // Rays start on the near plane, not at the camera. For the centre ray, that distance is
        // exactly `Near`.
        Assert.Equal(cam.Near, Vector3.Distance(ray.Origin, cam.Transform.Position), 3);
    }

    [Fact]
    public void Ray_through_a_projected_point_hits_it()
    {
        using var rt = new GameRuntime();
        var cam = MakeCamera(rt, false, new Vector3(0, 12, -10), new Vector3(50, 0, 0));
        var target = new Vector3(3, 0, 4);

        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(target));
        // Measured from the ray's own origin, since that is on the near plane. The limit allows
        // about a quarter of a degree.
        var toTarget = Vector3.Normalize(target - ray.Origin);
        Assert.True(Vector3.Dot(ray.Direction, toTarget) > 0.99999f);
    }

    [Fact]
    public void Main_prefers_the_tagged_enabled_camera()
    {
        using var rt = new GameRuntime();
        // Created first and without the tag, so it would win if creation order decided.
        var plain = new SceneObject("plain").AddComponent<Camera>();
        var tagged = new SceneObject("tagged") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);

        // A disabled camera loses its claim despite the tag, and one on an inactive object does
        // not count either, which leaves null in the end.
        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);
        plain.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
