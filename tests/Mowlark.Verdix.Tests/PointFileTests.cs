/*
 * Checks the point file's names and byte layout, and how GrassTiles splits points into runs. A
 * file is a 4-byte header followed by 12 bytes per point, and readers ignore an incomplete last
 * point.
 */
using System.Numerics;
using Verdix;

namespace Mowlark.Verdix.Tests;

public class PointFileTests
{
    [Theory]
    [InlineData(3, 1, false, "data3_1")]
    [InlineData(12, 0, true, "dataB12_0")]
    public void Names_follow_day_and_group(int day, int group, bool b, string name) =>
        Assert.Equal(name, GrassPointFile.ResourceName(day, group, b));

    [Fact]
    public void Writes_little_endian_and_reads_back_whole_points_only()
    {
        var points = new[] { new Vector3(1.5f, -2, 3), new Vector3(-0.25f, 7, 1e6f) };
        var data = GrassPointFile.Write(-5, points);
        // The header -5 comes first, then 1.5 as a float, both lowest byte first.
        Assert.Equal(new byte[] { 0xFB, 0xFF, 0xFF, 0xFF, 0x00, 0x00, 0xC0, 0x3F }, data[..8]);
        Assert.Equal(-5, GrassPointFile.ReadHeader(data));

        // 28 bytes less 3 leave 21 after the header: one whole point.
        var cut = data[..^3];
        Assert.Equal(1, GrassPointFile.PointCount(cut));
        var dest = new Vector3[2];
        Assert.Equal(1, GrassPointFile.ReadPoints(cut, dest));
        Assert.Equal(2, GrassPointFile.ReadPoints(data, dest));
        Assert.Equal(points, dest);
        Assert.Equal(0, GrassPointFile.PointCount(new byte[3]));
    }

    [Fact]
    public void Runs_follow_tiles_when_points_come_tile_by_tile_and_chunks_otherwise()
    {
        // Three tiles: the last group returns to X 1 but at Z 17.
        var tiled = Enumerable.Range(0, 300).Select(i => new Vector3(i < 100 ? 1 : i < 250 ? 9 : 1, 0, i < 250 ? 1 : 17)).ToArray();
        Assert.Equal(new[] { (0, 100), (100, 150), (250, 50) }, GrassTiles.FindRuns(tiled));

        // X flips between 0 and 8 at each point, so runs by tile would be tiny.
        var scattered = Enumerable.Range(0, 3000).Select(i => new Vector3(i % 2 * 8, 0, 0)).ToArray();
        var runs = GrassTiles.FindRuns(scattered);
        Assert.Equal(3000, runs.Sum(r => r.Count));
        Assert.Equal(0, runs[0].First);
        Assert.True(runs.Count <= 3);
    }
}
