/*
 * Checks spline paths, the follower that travels along them and the instancer that sets objects
 * out on them. MakePath builds the path on a scene object; tests may then change Closed or the
 * transform, and later reads of Length and Evaluate must reflect that. Near compares world
 * positions, taken at fractions of the path's length. The follower's travel gets its time from
 * rt.Step.
 */
using System.Numerics;

namespace Mowlark.Engine.Tests.Animation;

public sealed class SplineTests : IDisposable
{
    readonly GameRuntime rt = new(new RuntimeOptions { Seed = 1, RethrowComponentExceptions = true });

    public void Dispose() => rt.Dispose();

    SplinePath MakePath(SplineMode mode, params Vector3[] pts)
    {
        var o = new SceneObject("path");
        var p = o.AddComponent<SplinePath>();
        p.Mode = mode;
        p.SetPoints(pts);
        return p;
    }

    static void Near(Vector3 expected, Vector3 actual, float tol = 2e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(SplineMode.Centripetal)]
    [InlineData(SplineMode.Linear)]
    public void Unevenly_spaced_straight_path_is_arc_length_parametrised(SplineMode mode)
    {
        var p = MakePath(mode, new(0, 0, 0), new(0, 0, 2), new(0, 0, 10));
        p.Transform.Position = new Vector3(1, 0, 0);
        Assert.Equal(10f, p.Length, 2);
        Near(new(1, 0, 0), p.Evaluate(0f));
        // Halfway is z = 5 although the middle control point is at z = 2, where counting segments
        // would land. The x of 1 comes from the transform.
        Near(new(1, 0, 5), p.Evaluate(0.5f));
        Near(new(1, 0, 7.5f), p.Evaluate(0.75f));
        Near(new(1, 0, 10), p.Evaluate(1f));
        Near(Vector3.UnitZ, p.EvaluateTangent(0.3f));
    }

    [Fact]
    public void Closed_square_has_its_perimeter_as_length_and_world_scale_counts()
    {
        var p = MakePath(SplineMode.Linear, new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1));
        // Closing adds the side from the last point back to the first, so 3 becomes 4 and
        // Evaluate(1) is the start again.
        p.Closed = true;
        Assert.Equal(4f, p.Length, 3);
        Near(new(1, 0, 1), p.Evaluate(0.5f));
        Near(new(0, 0, 0), p.Evaluate(1f));
        // Scaling after Length has been read must still count: 4 * 3 = 12, and a quarter of that
        // is 3 along x.
        p.Transform.LocalScale = new Vector3(3);
        Assert.Equal(12f, p.Length, 3);
        Near(new(3, 0, 0), p.Evaluate(0.25f));
    }

    [Fact]
    public void Catmull_rom_curve_passes_through_its_control_points()
    {
        var pts = new Vector3[] { new(0, 0, 0), new(5, 0, 5), new(10, 0, 0), new(15, 0, 5) };
        foreach (var mode in new[] { SplineMode.CatmullRom, SplineMode.Centripetal })
        {
            var p = MakePath(mode, pts);
            Assert.True(p.Length > 3 * MathF.Sqrt(50f));
            foreach (var q in pts)
            {
                float best = float.MaxValue;
                // The samples lie a little over 0.01 apart, so the nearest one falls well within
                // the 0.03 limit if the curve meets the point.
                for (int i = 0; i <= 2000; i++) best = MathF.Min(best, Vector3.Distance(q, p.Evaluate(i / 2000f)));
                Assert.True(best < 0.03f, $"{mode} misses {q} by {best}");
            }
        }
    }

    [Theory]
    [InlineData(FollowMode.Once, 1f, false)]
    [InlineData(FollowMode.Loop, 0.25f, true)]
    [InlineData(FollowMode.PingPong, 0.75f, true)]
    public void Follower_reaches_the_end_once_and_raises_on_end(FollowMode mode, float expectedAfter, bool stillPlaying)
    {
        var p = MakePath(SplineMode.Linear, new(0, 0, 0), new(10, 0, 0));
        var mover = new SceneObject("mover");
        var f = mover.AddComponent<SplineFollower>();
        f.Path = p;
        f.Speed = 5f;
        f.Mode = mode;
        int ends = 0;
        f.OnEnd += _ => ends++;
        for (int i = 0; i < 60; i++) rt.Step(1f / 60f);
        Assert.Equal(0, ends);
        Near(new(5, 0, 0), mover.Transform.Position);
        Near(Vector3.UnitX, mover.Transform.Forward);
        // 150 frames at speed 5 cover 12.5 on a path of 10. The extra 2.5 is dropped by Once,
        // carried past the start by Loop (0.25) and walked back by PingPong (0.75).
        for (int i = 0; i < 90; i++) rt.Step(1f / 60f);
        Assert.Equal(1, ends);
        Assert.Equal(expectedAfter, f.NormalizedPosition, 2);
        Assert.Equal(stillPlaying, f.Playing);
        if (mode == FollowMode.PingPong) Near(-Vector3.UnitX, mover.Transform.Forward);
    }

    [Fact]
    public void Setting_the_normalized_position_places_at_once()
    {
        var p = MakePath(SplineMode.Linear, new(0, 0, 0), new(0, 0, 150));
        var f = new SceneObject("cart").AddComponent<SplineFollower>();
        f.Path = p;
        f.Playing = false;
        // No step runs here and Playing is false, so the call itself must move the object: 0.2 *
        // 150 = 30. Inputs above 1 are clamped.
        f.SetNormalizedPosition(0.2f);
        Near(new(0, 0, 30), f.Transform.Position);
        f.SetNormalizedPosition(7f);
        Assert.Equal(1f, f.NormalizedPosition);
    }

    /// <summary>
    /// A count without spacing spreads instances from end to end; a spacing without count fits as
    /// many as it can. The closed path is 20 long, there and back, and stops at 17.5 because an
    /// instance at 20 would fall on the start.
    /// </summary>
    [Theory]
    [InlineData(0f, 3, false, new[] { 0f, 5f, 10f })]
    [InlineData(4f, 0, false, new[] { 0f, 4f, 8f })]
    [InlineData(2.5f, 0, true, new[] { 0f, 2.5f, 5f, 7.5f, 10f, 12.5f, 15f, 17.5f })]
    public void Instancer_names_and_places_instances_along_the_path(float spacing, int count, bool closed, float[] distances)
    {
        var p = MakePath(SplineMode.Linear, new(0, 0, 0), new(10, 0, 0));
        p.Closed = closed;
        var inst = p.SceneObject.AddComponent<SplineInstancer>();
        inst.Spacing = spacing;
        inst.Count = count;
        inst.Builder = parent => new SceneObject("Bush", parent);
        var made = inst.Build();
        Assert.Equal(distances.Length, made.Count);
        for (int i = 0; i < made.Count; i++)
        {
            Assert.Equal("Instance-" + i, made[i].Name);
            Assert.Same(p.SceneObject, made[i].Parent);
            Near(p.Evaluate(distances[i] / p.Length), made[i].Transform.Position);
        }
        Assert.Same(made[1], p.SceneObject.Find("Instance-1"));
        Near(Vector3.UnitX, made[0].Transform.Forward);

        // A second Build replaces the first set; keeping both would double the child count.
        inst.Build();
        rt.Step(1f / 60f);
        Assert.Equal(distances.Length, p.SceneObject.Children.Count);
    }
}
