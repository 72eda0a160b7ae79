/*
 * Scales unit-disc samples by the radius and lays them on the X/Z plane at Y zero, drawing from
 * the given source or the current default.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Verdix;

/// <summary>Points spread uniformly over a disc of <c>_radius</c> around the origin, on the ground.</summary>
public sealed class GrassPointsGenerator : IGrassPointsGenerator
{
    public float _radius;
    readonly GameRandom? random;

    public GrassPointsGenerator(float radius, GameRandom? random = null)
    {
        _radius = radius;
        this.random = random;
    }

    public Vector3[] GeneratePoints(int count)
    {
        // Looked up per call, so a generator built without a source follows the runtime current at
        // that moment.
        var r = random ?? VerdixRandom.Current;
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            Vector2 p = UnitDisc.Sample(r);
            points[i] = new Vector3(p.X * _radius, 0f, p.Y * _radius);
        }
        return points;
    }
}
