/*
 * Runs rigid bodies through falling, throwing, pushing, stacking and sleeping, and checks where
 * they end up and how fast they move. Tests build a scene from the fixture's helpers, set up the
 * body, advance time with `Frames` and then read position and velocity. Settled states are
 * compared with a tolerance, while states that must not change at all, such as a kinematic body's
 * position, are compared exactly. The last test builds its own runtimes instead of using the
 * fixture's.
 */
using System.Numerics;

namespace Mowlark.Engine.Tests.Physics;

public class RigidbodyTests : PhysicsFixture
{
    /// <summary>
    /// The slab is 1 thick and centred at -0.5, so its top is at y 0 and a resting body's centre
    /// height equals its half height.
    /// </summary>
    void Ground() => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    /// <summary>A pickup-like body; <paramref name="rest"/> is its centre height when lying on the ground (flat side down for a box).</summary>
    Rigidbody Body(string shape, Vector3 at, out float rest)
    {
        var o = Obj("Lot", at);
        switch (shape)
        {
            case "box":
                o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.4f, 0.6f);
                rest = 0.2f;
                break;
            case "sphere":
                o.AddComponent<SphereCollider>().Radius = 0.3f;
                rest = 0.3f;
                break;
            default:
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.25f;
                c.Height = 1.2f;
                rest = 0.25f; // a capsule ends up lying down
                break;
        }
        return o.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// The capsule runs only with a tilt, because its rest height of 0.25 holds only when it lies
    /// on its side.
    /// </summary>
    [Theory]
    [InlineData("box", false)]
    [InlineData("box", true)]
    [InlineData("sphere", false)]
    [InlineData("sphere", true)]
    [InlineData("capsule", true)]
    public void Falls_onto_the_ground_and_comes_to_rest(string shape, bool tumbling)
    {
        Ground();
        var body = Body(shape, new Vector3(0, 3, 0), out float rest);
        if (tumbling)
        {
            body.Transform.EulerAngles = new Vector3(25, 40, 10);
            body.AddTorque(new Vector3(0.2f, 0.4f, 0.6f), ForceMode.Impulse);
            // An impulse must show in the angular velocity at once, before any frame has run.
            Assert.True(body.AngularVelocity.Length() > 1f);
        }
        Frames(20);
        Assert.True(body.Velocity.Y < -1f, "falling");
        Frames(400);
        var p = body.Transform.Position;
        // A tumbling box may settle on one of its 0.6 wide sides, so a centre height of 0.3 is
        // accepted beside 0.2. The round shapes have a single rest height.
        if (shape == "box") Assert.True(MathF.Abs(p.Y - rest) < 0.02f || MathF.Abs(p.Y - 0.3f) < 0.02f, $"height {p.Y}");
        else Assert.Equal(rest, p.Y, 2);
        Assert.True(body.IsGrounded);
        Assert.True(body.Velocity.Length() < 0.1f, $"v = {body.Velocity}");
        Assert.True(body.AngularVelocity.Length() < 0.2f, $"w = {body.AngularVelocity}");
        Frames(120);
        Assert.True(Vector3.Distance(p, body.Transform.Position) < 0.01f, "stays put");
        if (shape == "box")
        {
            // Lying on a face: its up axis is one of its own axes, not a corner.
            var t = body.Transform;
            // The largest vertical part of the three axes is 1 when a face lies flat, about 0.71
            // on an edge and 0.58 on a corner. The limit of 0.99 allows a tilt of about 8 degrees.
            float best = MathF.Max(MathF.Abs(t.Up.Y), MathF.Max(MathF.Abs(t.Right.Y), MathF.Abs(t.Forward.Y)));
            Assert.True(best > 0.99f, $"tilted: {t.EulerAngles}");
        }
    }

    [Fact]
    public void A_thrown_box_lands_near_its_target_and_settles()
    {
        Ground();
        var body = Body("box", new Vector3(0, 1, 0), out float rest);
        var target = new Vector3(4, 0.2f, 3);
        var v = LaunchVelocity(body.Transform.Position, target, 60f, Engine.Physics.Gravity.Y);
        // An impulse is divided by mass, so multiplying by the mass first makes the velocity
        // change equal v. It must be readable before the first step, or gravity would already have
        // altered it.
        body.AddForce(v * body.Mass, ForceMode.Impulse);
        body.AddTorque(new Vector3(0.2f, 0.4f, 0.6f), ForceMode.Impulse);
        Assert.Equal(v, body.Velocity);
        Frames(300);
        var p = body.Transform.Position;
        // Either on its broad face or on one of its sides (0.6 wide).
        Assert.True(MathF.Abs(p.Y - rest) < 0.02f || MathF.Abs(p.Y - 0.3f) < 0.02f, $"height {p.Y}");
        Assert.True(body.Velocity.Length() < 0.1f);
        // Friction and a little tumbling move it a bit past the target at most.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(4, 3)) < 2f, $"landed at {p}");
    }

    /// <summary>Ballistic launch velocity from a to b at a given angle above the horizontal.</summary>
    static Vector3 LaunchVelocity(Vector3 a, Vector3 b, float angle, float g)
    {
        // Solves the flight equation for the speed: l is the horizontal distance and h the rise
        // over it along the launch line without gravity. From (0, 1, 0) to (4, 0.2, 3) at 60
        // degrees, l is 5, h about 8.66, and with g = -9.81 the speed is about 7.2. Needs a
        // negative g, a nonzero l and a target below the launch line; otherwise the root or the
        // direction is not a finite number.
        float th = angle * MathF.PI / 180f;
        float l = MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
        float h = l * MathF.Tan(th);
        float speed = MathF.Sqrt(l * l * -g / (2f * MathF.Cos(th) * MathF.Cos(th) * (a.Y - b.Y + h)));
        return speed * Vector3.Normalize(new Vector3(b.X - a.X, h, b.Z - a.Z));
    }

    /// <summary>
    /// With a push of 6 and mass 2, an impulse gives 6 / 2 = 3 and a velocity change gives 6. The
    /// other two also scale with the 1/60 s step: 6 / 2 / 60 = 0.05 for a force and 6 / 60 = 0.1
    /// for an acceleration, which ignores mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 3f)]
    [InlineData(ForceMode.VelocityChange, 2f, 6f)]
    [InlineData(ForceMode.Force, 2f, 0.05f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.1f)]
    public void Force_modes_change_velocity_by_mass_and_time(ForceMode mode, float mass, float expectedVx)
    {
        var body = Body("sphere", Vector3.Zero, out _);
        body.UseGravity = false;
        body.Mass = mass;
        body.AddForce(new Vector3(6, 0, 0), mode);
        Frames(1);
        Assert.Equal(expectedVx, body.Velocity.X, 4);
        // The new velocity already moves the body within the same step.
        Assert.True(body.Transform.Position.X > 0f);
        // Forces last one step only.
        Frames(1);
        Assert.Equal(expectedVx, body.Velocity.X, 4);
    }

    [Fact]
    public void Kinematic_body_holds_still_and_falls_again_when_released()
    {
        var body = Body("box", new Vector3(0, 5, 0), out _);
        body.IsKinematic = true;
        // A kinematic body drops the impulse: its velocity still reads zero afterwards.
        body.AddForce(new Vector3(0, 10, 0), ForceMode.Impulse);
        Frames(30);
        Assert.Equal(new Vector3(0, 5, 0), body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        // Moved by its transform only.
        body.Transform.Position = new Vector3(1, 4, 0);
        Frames(5);
        Assert.Equal(new Vector3(1, 4, 0), body.Transform.Position);

        body.IsKinematic = false;
        Frames(30);
        Assert.True(body.Transform.Position.Y < 3f);
        Assert.True(body.Velocity.Y < -3f);

        // Turning kinematic in mid fall must also clear the velocity gathered so far.
        body.IsKinematic = true;
        var held = body.Transform.Position;
        Frames(10);
        Assert.Equal(held, body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Time_scale_zero_freezes_bodies()
    {
        var body = Body("sphere", new Vector3(0, 5, 0), out _);
        // Frames still run, but each one advances the simulation by no time, so the position must
        // match exactly.
        Runtime.Clock.TimeScale = 0f;
        Frames(10);
        Assert.Equal(new Vector3(0, 5, 0), body.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ignoring_the_ground_lets_a_body_fall_through(bool byLayer)
    {
        Ground();
        var ground = World.Colliders.Single(c => c.Name == "Ground");
        var body = Body("sphere", new Vector3(0, 1, 0), out _);
        if (byLayer)
        {
            body.SceneObject.Layer = 5;
            // The ground keeps its default layer 0; only the body is moved to layer 5.
            Engine.Physics.IgnoreLayerCollision(5, 0);
        }
        else Engine.Physics.IgnoreCollision(body.GetComponent<Collider>()!, ground);
        Frames(60);
        // The slab reaches down to y -1, so below -2 the sphere has left it entirely.
        Assert.True(body.Transform.Position.Y < -2f);
    }

    [Fact]
    public void A_fast_body_does_not_pass_a_thin_floor_and_stacked_bodies_rest_on_each_other()
    {
        Box("Plate", new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 10));
        var fast = Body("sphere", new Vector3(0, 3, 0), out _);
        // At 80 units per second a 1/60 s step covers about 1.33, more than the sphere's 0.6
        // diameter plus the plate's 0.1. Testing only the end position of each step would miss the
        // plate.
        fast.Velocity = new Vector3(0, -80, 0);
        fast.Bounciness = 0f;
        var bottom = Body("box", new Vector3(3, 0.5f, 0), out _);
        var top = Body("box", new Vector3(3.05f, 2f, 0), out _);
        Frames(600);
        Assert.Equal(0.3f, fast.Transform.Position.Y, 2);
        Assert.Equal(0.2f, bottom.Transform.Position.Y, 2);
        // The lower box's top is at 0.4, and half of the upper box's 0.4 height brings its centre
        // to 0.6. Resting on another body counts as grounded too.
        Assert.Equal(0.6f, top.Transform.Position.Y, 2);
        Assert.True(top.IsGrounded && bottom.IsGrounded);
    }

    [Fact]
    public void A_resting_body_is_shoved_aside_by_a_character_walking_into_it_and_blocks_nothing()
    {
        Ground();
        var body = Body("box", new Vector3(0, 0.2f, 0), out _);
        Frames(120);
        Assert.True(body.IsSleeping);

        var mover = Obj("Myself", new Vector3(-3, 0, 0)).AddComponent<CharacterMover>();
        mover.Center = new Vector3(0, 1, 0);
        for (int i = 0; i < 60; i++)
        {
            // Sixty moves of 0.05 cover 3 units, from x -3 to exactly where the box lay. The
            // downward part keeps the mover pressed to the ground at 5 units per second.
            mover.Move(new Vector3(0.05f, -5f / 60f, 0));
            Frames(1);
        }
        Frames(30);
        // The character walked on as if the lot were not there; the lot ended up outside the capsule.
        Assert.Equal(0f, mover.Transform.Position.X, 3);
        var p = body.Transform.Position;
        // Half the box width, 0.3, added to the capsule radius of 0.5 is the least clearance along
        // x, less 0.02 of tolerance.
        Assert.True(MathF.Abs(p.X) >= 0.5f + 0.3f - 0.02f, $"lot at {p}");
        Assert.Equal(0.2f, p.Y, 1);
    }

    [Fact]
    public void Same_inputs_give_the_same_motion()
    {
        Vector3 Run()
        {
            // A new runtime becomes the current one, so the objects created below join it and not
            // the fixture's. It is disposed when the run returns.
            using var rt = new GameRuntime(new RuntimeOptions { Seed = 3 });
            var g = new SceneObject("Ground");
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            var o = new SceneObject("Lot");
            o.Transform.Position = new Vector3(0, 2, 0);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            var b = o.AddComponent<Rigidbody>();
            b.AddForce(new Vector3(2, 3, 1), ForceMode.Impulse);
            b.AddTorque(new Vector3(0.2f, 0.4f, 0.6f), ForceMode.Impulse);
            for (int i = 0; i < 90; i++) rt.Step(1f / 60f);
            return o.Transform.Position;
        }
        var first = Run();
        // Makes the fixture's runtime current again, as the run left its own disposed one behind.
        // The positions are then compared exactly, without tolerance.
        Runtime.MakeCurrent();
        Assert.Equal(first, Run());
        Runtime.MakeCurrent();
    }
}
