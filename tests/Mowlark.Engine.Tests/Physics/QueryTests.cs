/*
 * Checks the physics queries, ray casts and sphere overlaps, against small scenes whose answers
 * can be worked out by hand. Each test places colliders with the fixture's helpers and then
 * queries `Engine.Physics` directly, without stepping a frame in between. Most casts share one ray
 * that starts at the origin and runs along +Z, so a collider's expected distance is the z of its
 * near face.
 */
using System.Numerics;

namespace Mowlark.Engine.Tests.Physics;

public class QueryTests : PhysicsFixture
{
    static readonly Ray Forward = new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void Ray_returns_the_nearest_solid_collider_and_skips_triggers_unless_asked()
    {
        // Sizes are full widths: Far starts at z 9.5, Near at 6 - 1 = 5 and Zone at 2.5. Aside
        // lies 3 off the axis with radius 1, so the ray misses it.
        Box("Far", new Vector3(0, 0, 10), new Vector3(1, 1, 1));
        Sphere("Near", new Vector3(0, 0, 6), 1f);
        Box("Zone", new Vector3(0, 0, 3), new Vector3(1, 1, 1), trigger: true);
        Sphere("Aside", new Vector3(3, 0, 2), 1f);

        Assert.True(Engine.Physics.Raycast(Forward, out var hit));
        Assert.Equal("Near", hit.SceneObject.Name);
        Assert.Equal(5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 5), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        Assert.True(Engine.Physics.Raycast(Forward, out hit, includeTriggers: true));
        Assert.Equal("Zone", hit.SceneObject.Name);
        Assert.Equal(2.5f, hit.Distance, 4);

        // Near's surface is at 5, just out of reach at 4.9, and the closer Zone does not count
        // because triggers are left out by default.
        Assert.False(Engine.Physics.Raycast(Forward, out _, maxDistance: 4.9f));
        Assert.Equal(new[] { "Near", "Far" }, Engine.Physics.RaycastAll(Forward).Select(h => h.SceneObject.Name));
    }

    public static TheoryData<string, float, Vector3> Shapes => new()
    {
        { "sphere scaled x2", 3f, -Vector3.UnitZ },
        { "box turned 30", 5f - 2f / MathF.Sqrt(3f), new Vector3(-0.5f, 0, -MathF.Sqrt(3f) / 2f) },
        { "capsule lying", 4.5f, -Vector3.UnitZ },
        { "capsule standing", 4.5f, -Vector3.UnitZ },
        { "box from above", 4f, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Ray_distance_and_normal_per_shape(string shape, float distance, Vector3 normal)
    {
        var at = new Vector3(0, 0, 5);
        switch (shape)
        {
            case "sphere scaled x2":
                Sphere("S", at, 1f).Transform.LocalScale = new Vector3(2, 1, 1);
                break;
            case "box turned 30":
                Box("S", at, new Vector3(2, 2, 2)).Transform.EulerAngles = new Vector3(0, 30, 0);
                break;
            case "box from above":
                // A box child of a scaled, raised parent: the world box spans z 4..6.
                var parent = Obj("P", new Vector3(0, 2, 0));
                parent.Transform.LocalScale = new Vector3(1, 1, 2);
                var child = Obj("S", Vector3.Zero, parent);
                // The -2 cancels the parent's height, and 2.5 times the parent's z scale of 2 puts
                // the centre at z 5.
                child.Transform.LocalPosition = new Vector3(0, -2, 2.5f);
                child.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
                break;
            default:
                var cap = Obj("S", at).AddComponent<CapsuleCollider>();
                cap.Radius = 0.5f;
                cap.Height = 3f;
                if (shape == "capsule lying") cap.Transform.EulerAngles = new Vector3(0, 0, 90);
                break;
        }
        Assert.True(Engine.Physics.Raycast(Forward, out var hit), shape);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"{shape}: {hit.Normal}");
    }

    [Fact]
    public void Ray_starting_inside_a_collider_passes_it_and_switched_off_colliders_are_not_hit()
    {
        Sphere("Around", Vector3.Zero, 2f);
        var wall = Box("Wall", new Vector3(0, 0, 4), new Vector3(4, 4, 1));
        Assert.True(Engine.Physics.Raycast(Forward, out var hit));
        Assert.Equal("Wall", hit.SceneObject.Name);
        // With the wall off, nothing is hit, so the far side of the sphere around the origin does
        // not count either.
        wall.SceneObject.SetActive(false);
        Assert.False(Engine.Physics.Raycast(Forward, out _));
    }

    [Fact]
    public void Overlap_sphere_finds_touching_shapes_only()
    {
        // Box begins 1.5 from the centre and Ball 2.4 - 0.5 = 1.9, both within 2; Away begins at
        // 2.5.
        Box("Box", new Vector3(2, 0, 0), new Vector3(1, 1, 1));
        Sphere("Ball", new Vector3(0, 0, 2.4f), 0.5f);
        Sphere("Away", new Vector3(0, 0, 3), 0.5f);
        Box("Zone", Vector3.Zero, new Vector3(1, 1, 1), trigger: true);
        var found = Engine.Physics.OverlapSphere(Vector3.Zero, 2f).Select(c => c.Name).ToArray();
        Assert.Equal(new[] { "Box", "Ball" }, found);
        Assert.Contains("Zone", Engine.Physics.OverlapSphere(Vector3.Zero, 2f, includeTriggers: true).Select(c => c.Name));
    }
}
