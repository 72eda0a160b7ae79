using System.Numerics;

namespace Mowlark.Engine;

/// <summary>
/// A capsule (local Y axis) moved only by <see cref="Move"/>: it slides along static and kinematic
/// non-trigger colliders and never passes through them, however large the step. It applies no gravity
/// itself. Colliders on its own object and below it never block it. It is also a collider for triggers,
/// ray casts and bodies.
/// </summary>
public sealed class CharacterMover : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    /// <summary>Steepest surface, in degrees, that counts as ground and holds the mover without sliding.</summary>
    public float SlopeLimit { get; set; } = 45f;

    public bool IsGrounded { get; private set; }
    public CollisionFlags CollisionFlags { get; private set; }
    /// <summary>Actual displacement of the last move.</summary>
    public Vector3 LastMotion { get; private set; }

    internal override bool IsTriggerVolume => false;

    internal override WorldShape ComputeShape() => CapsuleCollider.CapsuleShape(Transform, Center, Radius, Height);

    /// <summary>Moves by <paramref name="delta"/> (world units), stopping at and sliding along colliders.</summary>
    public CollisionFlags Move(Vector3 delta)
    {
        if (!IsActiveAndEnabled || World == null)
        {
            return CollisionFlags.None;
        }
        var flags = World.MoveCharacter(this, delta, out var moved);
        LastMotion = moved;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }
}
