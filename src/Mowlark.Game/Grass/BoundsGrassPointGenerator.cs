/*
 * Draws the requested number of points from the random source given at construction, or from the
 * current shared one looked up afresh at each call.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Verdix;

/// <summary>Points spread uniformly over the ground of a box (at its centre height), then offset by <c>_center</c>.</summary>
public sealed class BoundsGrassPointGenerator : IGrassPointsGenerator
{
    public GrassBounds _bounds;
    public Vector3 _center;
    readonly GameRandom? random;

    public BoundsGrassPointGenerator(GrassBounds bounds, Vector3 center, GameRandom? random = null)
    {
        _bounds = bounds;
        _center = center;
        this.random = random;
    }

    public Vector3[] GeneratePoints(int count)
    {
        var r = random ?? VerdixRandom.Current;
        Vector3 min = _bounds.Min;
        Vector3 max = _bounds.Max;
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // Two draws per point, X before Z: callers that go on using the same source, as
            // GrassTemplate does for blade shapes, depend on this count and order.
            float x = r.Range(min.X, max.X);
            float z = r.Range(min.Z, max.Z);
            points[i] = new Vector3(x, _bounds.Center.Y, z) + _center;
        }
        return points;
    }
}
