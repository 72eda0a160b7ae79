using System.Numerics;

namespace Mowlark.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public static Ray Towards(Vector3 origin, Vector3 direction) => new(origin, Vector3.Normalize(direction));
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
