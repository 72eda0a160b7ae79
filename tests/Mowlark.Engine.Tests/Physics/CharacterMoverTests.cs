/*
 * Checks that CharacterMover stops at walls, slides along them, stands on ground and gentle
 * slopes, and can be teleported. Each test builds its obstacles with the helpers of
 * PhysicsFixture, creates a mover with Mover and calls Move directly, without stepping the
 * runtime. The final position is compared with limits worked out from the box sizes and the
 * radius, and the collision flags tell which side was touched.
 */
using System.Numerics;

namespace Mowlark.Engine.Tests.Physics;

public class CharacterMoverTests : PhysicsFixture
{
    const float R = 0.4f;

    /// <summary>
    /// The centre lies half the height above the object, so the position passed in is the point at
    /// the mover's feet.
    /// </summary>
    CharacterMover Mover(Vector3 at)
    {
        var o = Obj("Myself", at);
        var m = o.AddComponent<CharacterMover>();
        m.Radius = R;
        m.Height = 1.8f;
        m.Center = new Vector3(0, 0.9f, 0);
        // Its own body collider must not block it.
        Sphere("MyselfInner", at + new Vector3(0, 0.9f, 0), 0.5f, parent: o);
        return m;
    }

    /// <summary>
    /// The box is centred half its thickness below zero, which puts its top face at y = 0.
    /// </summary>
    void Ground() => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));

    [Fact]
    public void Slides_along_a_wall_and_never_enters_it()
    {
        Ground();
        Box("Wall", new Vector3(2, 1, 0), new Vector3(0.2f, 2, 40));
        var m = Mover(Vector3.Zero);
        // The near face of the wall is at 2 - 0.1 = 1.9, so the mover's centre may reach 1.9 - 0.4
        // = 1.5.
        float limit = 2f - 0.1f - R;
        for (int i = 0; i < 120; i++)
        {
            // Pushing diagonally into the wall, with the game's constant downward pull.
            m.Move(new Vector3(0.1f, -5f / 60f, 0.1f));
            Assert.True(m.Transform.Position.X <= limit + 1e-3f, $"frame {i}: x = {m.Transform.Position.X}");
        }
        var p = m.Transform.Position;
        Assert.Equal(limit, p.X, 2);
        // The wall takes only the x part of each move: 120 moves of 0.1 along it still add up to
        // 12.
        Assert.Equal(12f, p.Z, 2);
        Assert.Equal(0f, p.Y, 2);
        Assert.True(m.IsGrounded);
        Assert.True((m.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(50f, 0f, 0f)]
    [InlineData(1000f, 0f, 30f)]
    [InlineData(-400f, 0f, 0f)]
    public void A_huge_step_still_stops_at_a_thin_wall(float dx, float dy, float dz)
    {
        Box("WallRight", new Vector3(2, 1, 0), new Vector3(0.05f, 4, 200));
        Box("WallLeft", new Vector3(-2, 1, 0), new Vector3(0.05f, 4, 200));
        var m = Mover(Vector3.Zero);
        var flags = m.Move(new Vector3(dx, dy, dz));
        var p = m.Transform.Position;
        // The inner faces are at 1.975 on either side. Less the radius that leaves -1.575 to
        // 1.575, with a millimetre of tolerance, however long the step was.
        Assert.InRange(p.X, -2f + 0.025f + R - 1e-3f, 2f - 0.025f - R + 1e-3f);
        // Movement along the wall must survive the hit, so the whole 30 is kept even when x is cut
        // short.
        Assert.Equal(dz, p.Z, 2);
        Assert.Equal(CollisionFlags.Sides, flags);
    }

    [Fact]
    public void Ground_is_below_and_a_step_without_obstacles_is_exact()
    {
        Ground();
        var m = Mover(new Vector3(0, 1, 0));
        // The feet end at y = 0.5, clear of the ground. With nothing touched the move must be
        // exact, so the position is compared without a tolerance.
        Assert.Equal(CollisionFlags.None, m.Move(new Vector3(0.5f, -0.5f, 0.25f)));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.25f), m.Transform.Position);
        Assert.False(m.IsGrounded);

        // Only 0.5 of the 3 units down is free, so the mover lands at y = 0 and reports ground
        // below.
        var flags = m.Move(new Vector3(0, -3, 0));
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(m.IsGrounded);
        Assert.Equal(0f, m.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(60f, false)]
    public void Walkable_slopes_hold_the_mover_and_steeper_ones_let_it_slide(float angle, bool holds)
    {
        var slope = Box("Slope", Vector3.Zero, new Vector3(30, 1, 30));
        slope.Transform.EulerAngles = new Vector3(0, 0, angle);
        // Place the lower round end just above the slope's top face.
        var n = slope.Transform.Up;
        // Along the face normal, the centre of the lower round end is half the slope's thickness
        // plus the radius from the slope's centre, with a gap of 0.01. Taking the radius off
        // straight down turns that centre into the feet position.
        var start = n * (0.5f + R + 0.01f) - new Vector3(0, R, 0);
        var m = Mover(start);
        // Sixty moves of 5/60 ask for 5 units down in all.
        for (int i = 0; i < 60; i++) m.Move(new Vector3(0, -5f / 60f, 0));
        var p = m.Transform.Position;
        if (holds)
        {
            Assert.True(m.IsGrounded);
            // x must not drift, or the mover would creep down a slope it is meant to stand on.
            Assert.Equal(start.X, p.X, 3);
            Assert.True(MathF.Abs(start.Y - p.Y) < 0.02f, $"sank from {start} to {p}");
        }
        else
        {
            Assert.False(m.IsGrounded);
            // A face that is too steep counts as a side, not as ground, though it lies below the
            // mover.
            Assert.Equal(CollisionFlags.Sides, m.CollisionFlags);
            Assert.True(start.Y - p.Y > 2f, $"slid from {start} to {p}");
            // It slid along the face, never into it.
            Assert.True(Vector3.Dot(p + new Vector3(0, R, 0), n) >= 0.5f + R - 1e-3f);
        }
    }

    [Fact]
    public void Switched_off_mover_stays_put_and_teleports_cleanly()
    {
        var m = Mover(Vector3.Zero);
        m.Enabled = false;
        Assert.Equal(CollisionFlags.None, m.Move(new Vector3(5, 0, 0)));
        Assert.Equal(Vector3.Zero, m.Transform.Position);
        // The teleport the character does: off, place, on.
        m.Transform.Position = new Vector3(3, 0, 0);
        m.Enabled = true;
        m.Move(new Vector3(0.1f, 0, 0));
        // The move starts from the place set while switched off, so 3 + 0.1 = 3.1, with nothing
        // left over from the old position.
        Assert.Equal(3.1f, m.Transform.Position.X, 4);
    }

    [Fact]
    public void Ignored_wall_lets_the_mover_through()
    {
        var wall = Box("Wall", new Vector3(2, 1, 0), new Vector3(0.2f, 2, 40));
        var m = Mover(Vector3.Zero);
        // Inside this namespace a bare Physics would mean the test namespace, so the class is
        // reached through Engine.
        Engine.Physics.IgnoreCollision(m, wall);
        m.Move(new Vector3(5, 0, 0));
        // The wall stands between 1.9 and 2.1, right in the path, so arriving at 5 shows that it
        // was passed through.
        Assert.Equal(5f, m.Transform.Position.X, 3);
    }
}
