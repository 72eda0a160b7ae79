using System.Numerics;

namespace Mowlark.Engine;

/// <summary>
/// Base of every collision shape. A trigger reports enter and exit and never blocks movement.
/// A collider takes part in physics while it is enabled on an active object.
/// </summary>
public abstract class Collider : Component
{
    internal WorldShape Shape;
    internal bool Registered;
    internal PhysicsWorld? World;
    /// <summary>The character mover on this object or an ancestor, as of the last physics update.</summary>
    internal CharacterMover? Mover;
    internal HashSet<Collider>? Ignored;

    public bool IsTrigger { get; set; }

    /// <summary>The nearest <see cref="Rigidbody"/> on this object or an ancestor, as of the last physics update.</summary>
    public Rigidbody? AttachedBody { get; internal set; }

    /// <summary>World-space axis-aligned bounds of the shape, as of the last physics update or query.</summary>
    public (Vector3 Min, Vector3 Max) Bounds => (Shape.Min, Shape.Max);

    /// <summary>Triggers that are also the character mover still block: the mover is never a trigger.</summary>
    internal virtual bool IsTriggerVolume => IsTrigger;

    internal abstract WorldShape ComputeShape();

    internal void RefreshShape() => Shape = ComputeShape();

    /// <summary>Closest point of the collider's surface (or inside) to a world point.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        RefreshShape();
        float d = Geometry.SignedDistance(Shape, point, out var n);
        return d <= 0f ? point : point - n * d;
    }

    protected internal override void OnEnable()
    {
        World = Runtime.GetSystem<PhysicsWorld>(FramePhase.Physics);
        World.Register(this);
    }

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnDestroy()
    {
        World?.Unregister(this);
        PhysicsWorld.ForgetIgnores(this);
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A sphere around <see cref="Center"/>; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    internal override WorldShape ComputeShape()
    {
        var s = Transform.LossyScale;
        float r = Radius * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z));
        var c = Transform.TransformPoint(Center);
        return WorldShape.Round(c, c, r);
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, turned and scaled with the transform.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    internal override WorldShape ComputeShape()
    {
        var half = Vector3.Abs(Size * Transform.LossyScale) * 0.5f;
        return WorldShape.Box(Transform.TransformPoint(Center), Transform.Rotation, half);
    }
}

/// <summary>A capsule along the local Y axis; <see cref="Height"/> includes both round ends.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    internal override WorldShape ComputeShape() =>
        CapsuleShape(Transform, Center, Radius, Height);

    internal static WorldShape CapsuleShape(Transform t, Vector3 center, float radius, float height)
    {
        var s = t.LossyScale;
        float r = radius * MaxAbs(s.X, s.Z);
        float halfSeg = MathF.Max(height * MathF.Abs(s.Y) * 0.5f - r, 0f);
        var c = t.TransformPoint(center);
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation) * halfSeg;
        return WorldShape.Round(c - up, c + up, r);
    }
}
