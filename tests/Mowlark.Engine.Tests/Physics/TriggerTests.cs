/*
 * Checks when trigger colliders report that another collider enters or leaves. Colliders created
 * with `log: true` write each event to the shared `Log` as listener, event and other collider, so
 * "Zone<enter:Lot" is what Zone heard about Lot. Tests change the scene, run frames so that
 * overlaps are compared again, then match the log, clearing it between phases where only new
 * events matter.
 */
using System.Numerics;

namespace Mowlark.Engine.Tests.Physics;

public class TriggerTests : PhysicsFixture
{
    /// <summary>A character like the game's: a mover with an inner body collider below it.</summary>
    (CharacterMover Mover, SphereCollider Inner) Character(Vector3 at)
    {
        var root = Obj("Myself", at);
        // The mover is added before the inner sphere, and the order of events on the zone's side
        // follows that.
        var mover = root.AddComponent<CharacterMover>();
        mover.Radius = 0.3f;
        mover.Height = 1f;
        var inner = Sphere("MyselfInner", at, 0.4f, parent: root, log: true);
        return (mover, inner);
    }

    [Fact]
    public void Enter_and_exit_name_the_other_collider_on_both_sides()
    {
        Box("Zone", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true, log: true);
        var (mover, _) = Character(Vector3.Zero);
        Frames(1);
        Assert.Empty(Log);

        // Zone spans z 4 to 6, so nothing overlaps at the start and one move of 5 puts both the
        // mover and its inner sphere inside.
        mover.Move(new Vector3(0, 0, 5));
        Frames(1);
        // The trigger registered first, so its side hears first; the mover's own capsule counts as a collider too.
        Assert.Equal(new[] { "Zone<enter:Myself", "Zone<enter:MyselfInner", "MyselfInner<enter:Zone" }, Log);
        Log.Clear();

        // Events mark changes only; staying inside adds no entries.
        Frames(3);
        Assert.Empty(Log);

        mover.Move(new Vector3(0, 0, -5));
        Frames(1);
        Assert.Equal(new[] { "Zone<exit:Myself", "Zone<exit:MyselfInner", "MyselfInner<exit:Zone" }, Log);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void Switching_off_the_other_collider_inside_a_trigger_raises_exit(string how)
    {
        Box("Zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true, log: true);
        var body = Obj("Lot", new Vector3(0, 0.5f, 0));
        // The body sits on the parent, which has no collider of its own, so the child sphere is
        // the one name Zone can report.
        body.AddComponent<Rigidbody>().IsKinematic = true;
        var inner = Sphere("MyselfInner", body.Transform.Position, 0.3f, parent: body);
        Frames(1);
        Assert.Equal(new[] { "Zone<enter:MyselfInner" }, Log);
        Log.Clear();

        switch (how)
        {
            case "deactivate": inner.SceneObject.SetActive(false); break;
            case "disable": inner.Enabled = false; break;
            // Destroying the parent takes the child collider with it, and the exit must still
            // carry the child's name.
            default: body.Destroy(); break;
        }
        Frames(2);
        Assert.Equal(new[] { "Zone<exit:MyselfInner" }, Log);

        // A destroyed object cannot come back. The other two can, and must raise a new enter
        // without having moved.
        if (how == "destroy") return;
        Log.Clear();
        if (how == "deactivate") inner.SceneObject.SetActive(true); else inner.Enabled = true;
        Frames(1);
        Assert.Equal(new[] { "Zone<enter:MyselfInner" }, Log);
    }

    [Fact]
    public void Deactivating_the_trigger_itself_raises_exit_on_the_character()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        Character(Vector3.Zero);
        Frames(1);
        Assert.Equal(new[] { "MyselfInner<enter:Zone" }, Log);
        zone.SceneObject.SetActive(false);
        Frames(1);
        // The log was not cleared, so this also shows that the enter was not repeated.
        Assert.Equal(new[] { "MyselfInner<enter:Zone", "MyselfInner<exit:Zone" }, Log);
    }

    [Fact]
    public void Colliders_without_any_body_or_mover_never_report()
    {
        // All three shapes overlap and two are triggers, but a pair is reported only if one side
        // belongs to a rigid body or a mover.
        Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, log: true);
        Sphere("Rock", Vector3.Zero, 0.5f, log: true);
        Sphere("OtherZone", new Vector3(0.5f, 0, 0), 0.5f, trigger: true, log: true);
        Frames(5);
        Assert.Empty(Log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ignored_pairs_and_layers_give_no_events(bool byLayer)
    {
        var zone = Box("Zone", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true, log: true);
        var (mover, inner) = Character(Vector3.Zero);
        if (byLayer)
        {
            zone.SceneObject.Layer = 3;
            mover.SceneObject.Layer = 7;
            inner.SceneObject.Layer = 7;
            Engine.Physics.IgnoreLayerCollision(3, 7);
            // The rule is symmetric: set for (3, 7), it reads back for (7, 3).
            Assert.True(Engine.Physics.GetIgnoreLayerCollision(7, 3));
        }
        else
        {
            // Mover and inner sphere are separate colliders, so each needs its own rule against
            // the zone. The order of the two arguments does not matter.
            Engine.Physics.IgnoreCollision(zone, inner);
            Engine.Physics.IgnoreCollision(mover, zone);
        }
        mover.Move(new Vector3(0, 0, 5));
        Frames(2);
        Assert.Empty(Log);

        // Lifting the rule lets the overlap begin.
        if (byLayer) Engine.Physics.IgnoreLayerCollision(3, 7, false);
        else Engine.Physics.IgnoreCollision(zone, inner, false);
        Frames(1);
        // Lifting the layer rule lets the mover enter as well, while the pair rule is lifted for
        // the inner sphere alone, so the log is only searched for this entry.
        Assert.Contains("Zone<enter:MyselfInner", Log);
    }

    [Fact]
    public void A_falling_body_passes_through_a_trigger_and_lands_on_solid_ground()
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        Box("Zone", new Vector3(0, 3, 0), new Vector3(4, 1, 4), trigger: true, log: true);
        var lot = Sphere("Lot", new Vector3(0, 5, 0), 0.3f);
        lot.SceneObject.AddComponent<Rigidbody>();
        Frames(180);
        // Zone spans y 2.5 to 3.5 and the sphere rests with its top at 0.6, so it passes right
        // through: one enter, one exit.
        Assert.Equal(new[] { "Zone<enter:Lot", "Zone<exit:Lot" }, Log);
        Assert.Equal(0.3f, lot.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_trigger_that_stops_being_a_trigger_ends_its_overlaps()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, log: true);
        var body = Obj("Lot", Vector3.Zero);
        body.AddComponent<Rigidbody>().IsKinematic = true;
        Sphere("Inner", Vector3.Zero, 0.3f, parent: body);
        Frames(1);
        // The shapes still overlap here; losing the trigger flag is enough to end the overlap with
        // an exit.
        zone.IsTrigger = false;
        Frames(1);
        Assert.Equal(new[] { "Zone<enter:Inner", "Zone<exit:Inner" }, Log);
    }
}
