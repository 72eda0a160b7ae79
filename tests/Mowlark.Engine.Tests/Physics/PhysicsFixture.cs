/*
 * Supplies physics tests with a runtime of their own and short helpers for placing objects and
 * colliders in it. A test class derives from PhysicsFixture, builds its scene, advances it with
 * Frames and reads the trigger events from Log. Objects created with log switched on carry a
 * TriggerLog that writes into that shared list.
 */
using System.Numerics;

namespace Mowlark.Engine.Tests.Physics;

/// <summary>Writes every trigger event it receives as "enter:Name" / "exit:Name" into a shared log.</summary>
public sealed class TriggerLog : Component
{
    public List<string> Events { get; set; } = new();
    /// <summary>
    /// The receiver's name comes first and the other collider's last, so Door noticing Ball gives
    /// "Door&lt;enter:Ball".
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Events.Add($"{Name}<enter:{other.Name}");
    protected internal override void OnTriggerExit(Collider other) => Events.Add($"{Name}<exit:{other.Name}");
}

/// <summary>A fresh runtime per test, stepped at 60 frames per second.</summary>
public abstract class PhysicsFixture : IDisposable
{
    /// <summary>
    /// Rethrowing lets an exception inside a component fail the test that stepped the runtime.
    /// </summary>
    protected readonly GameRuntime Runtime = new(new RuntimeOptions { Seed = 1, RethrowComponentExceptions = true });
    protected readonly List<string> Log = new();

    protected PhysicsWorld World => Runtime.GetSystem<PhysicsWorld>(FramePhase.Physics);

    protected void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Runtime.Step(dt);
    }

    protected SceneObject Obj(string name, Vector3 position, SceneObject? parent = null, bool log = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        // The component's own list is replaced by the shared one, so events of different objects
        // stand in the order they happened.
        if (log) o.AddComponent<TriggerLog>().Events = Log;
        return o;
    }

    protected BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, bool log = false)
    {
        var c = Obj(name, position, log: log).AddComponent<BoxCollider>();
        // The collider is already attached when its size and trigger flag are set, so finish this
        // setup before stepping.
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    protected SphereCollider Sphere(string name, Vector3 position, float radius, SceneObject? parent = null, bool trigger = false, bool log = false)
    {
        var c = Obj(name, position, parent, log).AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public void Dispose() => Runtime.Dispose();
}
