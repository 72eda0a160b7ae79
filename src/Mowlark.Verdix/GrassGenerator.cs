/*
 * Turns each root point into one standing blade, in input order, borrowing the direction and
 * rotation maths from GrassGenerator2.
 */
using System.Numerics;
using Mowlark.Engine;

namespace Verdix;

/// <summary>Builds blades of the library's fixed size (2 to 3 tall, base 0.2 to 0.4 wide).</summary>
public static class GrassGenerator
{
    public static Grass[] GenerateGrassesFromRoots(ReadOnlySpan<Vector3> rootPoints, GameRandom? random = null)
    {
        // Resolved once, so the whole batch draws from one source.
        random ??= VerdixRandom.Current;
        var grasses = new Grass[rootPoints.Length];
        for (int i = 0; i < rootPoints.Length; i++) grasses[i] = GenerateGrass(rootPoints[i], random);
        return grasses;
    }

    public static Grass GenerateGrass(Vector3 rootPoint, GameRandom? random = null)
    {
        random ??= VerdixRandom.Current;
        // Draw order shapes the result: height, two for direction, three for base distances, then
        // three inside the Grass constructor. Reordering them changes the blades a given random
        // sequence yields.
        float r1 = random.Value;
        Vector3 d = GetRandomDirection(random);
        float s1 = random.Value * 0.2f + 0.2f;
        float s2 = random.Value * 0.2f + 0.2f;
        float s3 = random.Value * 0.2f + 0.2f;
        Vector3 tip = rootPoint + new Vector3(0f, r1 + 2f, 0f);
        Vector3 root1 = rootPoint + s1 * d;
        // The angles count as radians: past whole turns, 90 is about 117 degrees and 180 about
        // 233, spacing the corners almost evenly.
        Vector3 root2 = rootPoint + s2 * GrassMath.Rotate(GetYAxisRotation(90), d);
        Vector3 root3 = rootPoint + s3 * GrassMath.Rotate(GetYAxisRotation(180), d);
        return new Grass(rootPoint, tip, d, root1, root2, root3, random);
    }

    public static Vector3 GetRandomDirection(GameRandom? random = null) => GrassGenerator2.GetRandomDirection(random);

    public static Quaternion GetYAxisRotation(float degree) => GrassGenerator2.GetYAxisRotation(degree);
}
