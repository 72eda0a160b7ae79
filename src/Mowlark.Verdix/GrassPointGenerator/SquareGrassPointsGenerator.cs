using System.Numerics;
using Mowlark.Engine;

namespace Verdix;

/// <summary>Points spread uniformly over a <c>_width</c> × <c>_height</c> rectangle centred on the origin.</summary>
public sealed class SquareGrassPointsGenerator : IGrassPointsGenerator
{
    public float _width;
    public float _height;
    readonly GameRandom? random;

    public SquareGrassPointsGenerator(float width, float height, GameRandom? random = null)
    {
        _width = width;
        _height = height;
        this.random = random;
    }

    public Vector3[] GeneratePoints(int count)
    {
        var r = random ?? VerdixRandom.Current;
        float w = _width / 2f;
        float h = _height / 2f;
        float a = MathF.Sqrt(w * w + h * h);
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // The disc of radius a covers the rectangle; rejecting what falls outside keeps it uniform.
            Vector2 p;
            do p = UnitDisc.Sample(r);
            while (!(MathF.Abs(a * p.X) <= w && MathF.Abs(a * p.Y) <= h));
            points[i] = new Vector3(a * p.X, 0f, a * p.Y);
        }
        return points;
    }
}
