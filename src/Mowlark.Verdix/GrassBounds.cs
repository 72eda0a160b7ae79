using System.Numerics;

namespace Verdix;

/// <summary>An axis-aligned box given by its centre and half-size.</summary>
public readonly record struct GrassBounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2f;

    public static GrassBounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);
}
