using System.Numerics;

namespace Mowlark.Engine;

public enum ForceMode
{
    /// <summary>Continuous force in newtons, applied over the next step (uses mass).</summary>
    Force,
    /// <summary>Continuous acceleration, applied over the next step (ignores mass).</summary>
    Acceleration,
    /// <summary>Instant change of momentum (uses mass).</summary>
    Impulse,
    /// <summary>Instant change of velocity (ignores mass).</summary>
    VelocityChange,
}

[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedBody;
}

/// <summary>Queries and settings of the current runtime's physics world.</summary>
public static class Physics
{
    static PhysicsWorld World => GameRuntime.Current.GetSystem<PhysicsWorld>(FramePhase.Physics);

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false) =>
        World.Raycast(ray, out hit, maxDistance, includeTriggers);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, bool includeTriggers = false) =>
        World.RaycastAll(ray, maxDistance, includeTriggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, bool includeTriggers = false) =>
        World.OverlapSphere(center, radius, includeTriggers);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => World.GetIgnoreCollision(a, b);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);
}
