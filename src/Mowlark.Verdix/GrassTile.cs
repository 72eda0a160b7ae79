using System.Numerics;

namespace Verdix;

/// <summary>
/// A run of consecutive blades that share a ground cell, with a box (mesh space) that holds them
/// standing and swinging; a blade flying off when cut stays within <see cref="FlightMin"/> and
/// <see cref="FlightMax"/>. Draw indices [FirstIndex, FirstIndex + IndexCount).
/// </summary>
public readonly record struct GrassTile(int FirstBlade, int BladeCount, Vector3 Min, Vector3 Max)
{
    public Vector3 FlightMin => Min - new Vector3(GrassSimulator.FlightReach);
    public Vector3 FlightMax => Max + new Vector3(GrassSimulator.FlightReach);
    public int FirstIndex => FirstBlade * GrassSimulator.IndicesPerBlade;
    public int IndexCount => BladeCount * GrassSimulator.IndicesPerBlade;
    public int FirstVertex => FirstBlade * GrassSimulator.VerticesPerBlade;
    public int VertexCount => BladeCount * GrassSimulator.VerticesPerBlade;
}

public static class GrassTiles
{
    /// <summary>Runs shorter than this on average mean the points were not written by tile; chunks then.</summary>
    const int MinimumAverageRun = 64;
    const int FallbackChunk = 1024;

    /// <summary>
    /// Splits blades into runs of consecutive points in the same <paramref name="tileSize"/> cell, in
    /// the coordinates the point file was written in. A file that is not in tile order falls back to
    /// fixed chunks, which are still correct (their boxes are just larger).
    /// </summary>
    public static List<(int First, int Count)> FindRuns(ReadOnlySpan<Vector3> points, float tileSize = GrassPointFile.TileSize)
    {
        var runs = new List<(int, int)>();
        int n = points.Length;
        if (n == 0) return runs;
        int start = 0;
        var cell = GrassPointFile.TileOf(points[0], tileSize);
        for (int i = 1; i < n; i++)
        {
            var c = GrassPointFile.TileOf(points[i], tileSize);
            if (c == cell) continue;
            runs.Add((start, i - start));
            start = i;
            cell = c;
        }
        runs.Add((start, n - start));
        if (n / runs.Count >= MinimumAverageRun) return runs;
        runs.Clear();
        for (int s = 0; s < n; s += FallbackChunk) runs.Add((s, Math.Min(FallbackChunk, n - s)));
        return runs;
    }
}
