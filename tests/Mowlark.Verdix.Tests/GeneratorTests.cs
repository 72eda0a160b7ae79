/*
 * Pins down grass generation: the order of random draws, the blade geometry, the memory layout of
 * a blade and the shapes that root points fill. The geometry tests replay the generator's draws
 * from a second GameRandom with the same seed and rebuild each field by formula. Reordering,
 * adding or dropping a draw in a generator therefore breaks them even when the blades still look
 * right.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Mowlark.Engine;
using System.Runtime.CompilerServices;
using Verdix;

namespace Mowlark.Verdix.Tests;

public class GeneratorTests
{
    // Rotation about +Y (left-handed, as the quaternion (0, sin θ/2, 0, cos θ/2) turns vectors).
    static Vector3 TurnY(Vector3 v, double radians) =>
        new((float)(v.X * Math.Cos(radians) + v.Z * Math.Sin(radians)), v.Y, (float)(-v.X * Math.Sin(radians) + v.Z * Math.Cos(radians)));

    /// <summary>
    /// Compares by distance, since rotation and normalising leave small float differences.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void Generator2_draws_in_order_and_places_the_base_at_90_and_180_radians()
    {
        var root = new Vector3(2, 0.5f, -3);
        const float height = 1.5f, size = 0.2f;
        var g = GrassGenerator2.GenerateGrass(root, height, size, new GameRandom(7));

        var r = new GameRandom(7);
        // One draw per variable, in the generator's own order: tip height, two for the direction,
        // three root distances, two flutter distances, then the progress coefficient.
        float r1 = r.Value, a = r.Value, b = r.Value, r2 = r.Value, r3 = r.Value, r4 = r.Value;
        float f1 = r.Value, f2 = r.Value, pc = r.Value;
        var d = Vector3.Normalize(new Vector3(a - 0.5f, 0, b - 0.5f));

        Assert.Equal(root, g.BaseRoot);
        // The draw adds up to a tenth of the height: at height 1.5, a draw of 0.5 puts the tip
        // 1.575 above the root.
        Near(root + new Vector3(0, height * 0.1f * r1 + height, 0), g.Tip);
        // Distance from the root starts at size: with size 0.2, a draw of 0.5 gives 0.3.
        Near(root + (r2 * size + size) * d, g.Root1);
        Near(root + (r3 * size + size) * TurnY(d, 90), g.Root2);
        // The angle is again in radians: 180 leaves about 4.07 after whole turns, or roughly 233
        // degrees.
        Near(root + (r4 * size + size) * TurnY(d, 180), g.Root3);
        Near(g.Tip + d * (f1 * 0.3f + 0.2f), g.FlutteringFrom);
        Near(g.Tip - d * (f2 * 0.3f + 0.2f), g.FlutteringTo);
        Assert.Equal(pc * 0.4f + 0.3f, g.ProgressCoefficient, 6);
        Assert.Equal((1, 0, 0f, 0f), (g.Enabled, g.Cutting, g.FlutteringProgress, g.CuttingProgress));
        Assert.Equal((Vector3.Zero, Vector3.Zero), (g.CuttingTargetTip, g.CuttingTargetRoot));

        // 90 radians is about 116.6 degrees away from d, not a right angle.
        var side = Vector3.Normalize(g.Root2 - root);
        Assert.Equal(116.6, Math.Acos(Vector3.Dot(side, d)) * 180 / Math.PI, 1);
    }

    [Fact]
    public void Generator_one_uses_its_fixed_sizes()
    {
        var root = new Vector3(-1, 0, 4);
        var g = GrassGenerator.GenerateGrass(root, new GameRandom(11));
        var r = new GameRandom(11);
        float r1 = r.Value, a = r.Value, b = r.Value, r2 = r.Value, r3 = r.Value, r4 = r.Value;
        var d = Vector3.Normalize(new Vector3(a - 0.5f, 0, b - 0.5f));
        // Here the draw is added unscaled to a height of 2, so 0.5 gives 2.5; the root distances
        // below use size 0.2.
        Near(root + new Vector3(0, r1 + 2, 0), g.Tip);
        Near(root + (r2 * 0.2f + 0.2f) * d, g.Root1);
        Near(root + (r3 * 0.2f + 0.2f) * TurnY(d, 90), g.Root2);
        Near(root + (r4 * 0.2f + 0.2f) * TurnY(d, 180), g.Root3);
    }

    [Fact]
    public void Same_seed_same_field()
    {
        var roots = new[] { Vector3.Zero, Vector3.One, new Vector3(5, 0, 5) };
        Assert.Equal(GrassGenerator2.GenerateGrassesFromRoots(roots, 1, 0.1f, new GameRandom(5)),
                     GrassGenerator2.GenerateGrassesFromRoots(roots, 1, 0.1f, new GameRandom(5)));
    }

    [Fact]
    public void Grass_record_is_packed_in_the_fixed_field_order()
    {
        string[] order = ["ProgressCoefficient", "BaseRoot", "Tip", "FlutteringProgress", "CuttingProgress", "Root1", "Root2", "Root3",
            "FlutteringFrom", "FlutteringTo", "Enabled", "Cutting", "CuttingTargetTip", "CuttingTargetRoot"];
        // Floats take 4 bytes and vectors 12, while Enabled and Cutting take 2 each (96, 98, then
        // 100). The last vector starts at 112 and ends at 124, so there is no padding.
        int[] offsets = [0, 4, 16, 28, 32, 36, 48, 60, 72, 84, 96, 98, 100, 112];
        Assert.Equal(offsets, order.Select(f => (int)Marshal.OffsetOf<Grass>(f)));
        // The marshalled and the in-memory size are separate measures, and both must be 124.
        Assert.Equal(124, Marshal.SizeOf<Grass>());
        Assert.Equal(124, Unsafe.SizeOf<Grass>());
    }

    [Fact]
    public void Point_generators_stay_in_their_shapes()
    {
        // Radius 3 gives a squared limit of 9; the small excess allows for float rounding.
        foreach (var p in new GrassPointsGenerator(3f, new GameRandom(1)).GeneratePoints(2000))
            Assert.True(p.Y == 0 && p.X * p.X + p.Z * p.Z <= 9.0001f, p.ToString());
        // The sizes are full side lengths centred on the origin: 4 by 1 means X within 2 and Z
        // within 0.5.
        var square = new SquareGrassPointsGenerator(4f, 1f, new GameRandom(2)).GeneratePoints(2000);
        Assert.All(square, p => Assert.True(p.Y == 0 && MathF.Abs(p.X) <= 2f && MathF.Abs(p.Z) <= 0.5f, p.ToString()));
        // Spread over the whole rectangle, not just the inscribed disc.
        Assert.Contains(square, p => MathF.Abs(p.X) > 1.9f && MathF.Abs(p.Z) > 0.4f);
    }
}
