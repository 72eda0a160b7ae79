/*
 * Checks that the tiled point generator is repeatable for a seed, stays within its box and
 * finishes each tile before starting the next.
 */
using System.Numerics;
using Mowlark.PointGen;
using Verdix;

namespace Mowlark.Verdix.Tests;

public class PointGenTests
{
    static readonly GrassBounds Box = new(new Vector3(4, 0.5f, -3), new Vector3(20, 1, 12));

    [Fact]
    public void Same_input_gives_the_same_bytes_and_another_seed_does_not()
    {
        var a = TiledPointGenerator.GenerateFile(Box, 5000, 3);
        Assert.Equal(a, TiledPointGenerator.GenerateFile(Box, 5000, 3));
        Assert.NotEqual(a, TiledPointGenerator.GenerateFile(Box, 5000, 4));
        Assert.Equal(5000, GrassPointFile.ReadHeader(a));
        Assert.Equal(5000, GrassPointFile.PointCount(a));
    }

    [Fact]
    public void Points_lie_on_the_box_ground_and_come_one_tile_at_a_time()
    {
        var points = TiledPointGenerator.Generate(Box, 5000, 3);
        // The box's second vector is a half size: X is 4 ± 20 and Z is -3 ± 12, while Y stays at
        // the centre's 0.5.
        Assert.All(points, p => Assert.True(p.Y == 0.5f && p.X >= -16 && p.X <= 24 && p.Z >= -15 && p.Z <= 9, p.ToString()));
        var tiles = points.Select(p => GrassPointFile.TileOf(p)).ToArray();
        var runs = GrassTiles.FindRuns(points);
        // As many runs as distinct tiles means no tile is returned to later.
        Assert.Equal(tiles.Distinct().Count(), runs.Count);
        Assert.All(runs, r => Assert.All(tiles.AsSpan(r.First, r.Count).ToArray(), t => Assert.Equal(tiles[r.First], t)));
    }
}
