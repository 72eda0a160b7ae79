using System.Numerics;

namespace Mowlark.Engine;

/// <summary>
/// Makes the object (and the colliders under it that have no nearer body) move under gravity,
/// forces and contacts. A kinematic body only moves where its transform is put, but pushes others.
/// The body turns about its transform's position.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    bool kinematic;
    Vector3 velocity;
    Vector3 angularVelocity;
    internal PhysicsWorld? World;
    internal bool Registered;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 InvInertiaLocal = new(10f);
    internal float RestTime;
    internal readonly List<Collider> Colliders = new();
    internal bool TouchedThisStep;

    public float Mass { get => mass; set => mass = MathF.Max(value, 1e-4f); }
    public bool UseGravity { get; set; } = true;
    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }
    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;
    /// <summary>Share of the approach speed kept after a bounce, 0..1.</summary>
    public float Bounciness { get; set; } = 0.2f;
    /// <summary>Coulomb friction coefficient at contacts.</summary>
    public float Friction { get; set; } = 0.6f;
    /// <summary>Spin cap in radians per second; keeps tumbling pickups from rolling away like wheels.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;
    /// <summary>Extra angular damping per second while touching something, so rolling bodies come to rest.</summary>
    public float RollingResistance { get; set; } = 3f;
    public bool CanSleep { get; set; } = true;

    /// <summary>Touched a surface facing upwards during the last physics step.</summary>
    public bool IsGrounded { get; internal set; }
    public bool IsSleeping { get; private set; }

    public bool IsKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            // A body that becomes kinematic stops; one released again starts from rest.
            velocity = angularVelocity = PendingForce = PendingTorque = Vector3.Zero;
            WakeUp();
        }
    }

    public Vector3 Velocity { get => velocity; set { velocity = value; WakeUp(); } }
    public Vector3 AngularVelocity { get => angularVelocity; set { angularVelocity = value; WakeUp(); } }

    internal bool IsDynamic => !kinematic && Registered;
    internal float InvMass => IsDynamic && !IsSleeping ? 1f / mass : 0f;
    internal ref Vector3 LinearRef => ref velocity;
    internal ref Vector3 AngularRef => ref angularVelocity;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force / mass; break;
            case ForceMode.Acceleration: PendingForce += force; break;
            case ForceMode.Impulse: velocity += force / mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
        WakeUp();
    }

    /// <summary>Torque about the world axes; an impulse spins the body at once.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematic) return;
        RefreshInertia();
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += ApplyInvInertia(torque); break;
            case ForceMode.Acceleration: PendingTorque += torque; break;
            case ForceMode.Impulse: angularVelocity += ApplyInvInertia(torque); break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
        }
        WakeUp();
    }

    public void WakeUp()
    {
        IsSleeping = false;
        RestTime = 0f;
    }

    public void Sleep()
    {
        if (kinematic) return;
        IsSleeping = true;
        velocity = angularVelocity = Vector3.Zero;
    }

    /// <summary>World-space inverse inertia applied to a vector, with the inertia of the last refresh.</summary>
    internal Vector3 ApplyInvInertia(Vector3 worldVector)
    {
        if (kinematic) return Vector3.Zero;
        var q = Transform.Rotation;
        var local = Vector3.Transform(worldVector, Quaternion.Inverse(q));
        return Vector3.Transform(local * InvInertiaLocal, q);
    }

    /// <summary>Inertia of a solid of the first attached collider's shape, in the body's frame.</summary>
    internal void RefreshInertia()
    {
        Vector3 i;
        var c = Colliders.Count > 0 ? Colliders[0] : SceneObject.GetComponentInChildren<Collider>(true);
        if (c == null) i = new Vector3(0.1f * mass);
        else
        {
            c.RefreshShape();
            var s = c.Shape;
            switch (s.Kind)
            {
                case ShapeKind.Box:
                {
                    var d = s.Half * 2f;
                    i = new Vector3(d.Y * d.Y + d.Z * d.Z, d.X * d.X + d.Z * d.Z, d.X * d.X + d.Y * d.Y) * (mass / 12f);
                    break;
                }
                case ShapeKind.Capsule:
                {
                    float h = (s.B - s.A).Length() + 2f * s.Radius;
                    float side = mass * (3f * s.Radius * s.Radius + h * h) / 12f;
                    i = new Vector3(side, 0.5f * mass * s.Radius * s.Radius, side);
                    break;
                }
                default:
                    i = new Vector3(0.4f * mass * s.Radius * s.Radius);
                    break;
            }
        }
        i = Vector3.Max(i, new Vector3(1e-5f));
        InvInertiaLocal = Vector3.One / i;
    }

    protected internal override void OnEnable()
    {
        World = Runtime.GetSystem<PhysicsWorld>(FramePhase.Physics);
        World.Register(this);
    }

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnDestroy() => World?.Unregister(this);
}
