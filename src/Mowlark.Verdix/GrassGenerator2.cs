using System.Numerics;
using Mowlark.Engine;

namespace Verdix;

/// <summary>Builds blades of a given height and spread around root points.</summary>
public static class GrassGenerator2
{
    public static Grass[] GenerateGrassesFromRoots(ReadOnlySpan<Vector3> rootPoints, float height, float size, GameRandom? random = null)
    {
        random ??= VerdixRandom.Current;
        var grasses = new Grass[rootPoints.Length];
        for (int i = 0; i < rootPoints.Length; i++) grasses[i] = GenerateGrass(rootPoints[i], height, size, random);
        return grasses;
    }

    public static Grass GenerateGrass(Vector3 rootPoint, float height, float size, GameRandom? random = null)
    {
        random ??= VerdixRandom.Current;
        float r1 = random.Value;
        Vector3 d = GetRandomDirection(random);
        float s1 = random.Value * size + size;
        float s2 = random.Value * size + size;
        float s3 = random.Value * size + size;
        Vector3 tip = rootPoint + new Vector3(0f, height * 0.1f * r1 + height, 0f);
        Vector3 root1 = rootPoint + s1 * d;
        Vector3 root2 = rootPoint + s2 * GrassMath.Rotate(GetYAxisRotation(90), d);
        Vector3 root3 = rootPoint + s3 * GrassMath.Rotate(GetYAxisRotation(180), d);
        return new Grass(rootPoint, tip, d, root1, root2, root3, random);
    }

    /// <summary>A random horizontal unit vector (two draws).</summary>
    public static Vector3 GetRandomDirection(GameRandom? random = null)
    {
        random ??= VerdixRandom.Current;
        float a = random.Value;
        float b = random.Value;
        return GrassMath.Normalize(new Vector3(a - 0.5f, 0f, b - 0.5f));
    }

    /// <summary>
    /// A rotation about +Y by <paramref name="degree"/> taken as radians. The blades' base triangle has
    /// always been built this way (90 and 180 give an almost even triangle), so the unit stays as it is.
    /// </summary>
    public static Quaternion GetYAxisRotation(float degree) =>
        new(0f, (float)Math.Sin(degree * 0.5), 0f, (float)Math.Cos(degree * 0.5));
}
