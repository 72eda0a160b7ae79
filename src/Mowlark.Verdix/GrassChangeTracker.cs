namespace Verdix;

/// <summary>
/// Remembers which blocks of a mesh's blades a drawer holds as they are now, by the mesh's change stamps,
/// and hands out the runs of blocks that changed since (a swing alone is no change).
/// </summary>
public sealed class GrassChangeTracker
{
    readonly GrassMesh mesh;
    readonly int[] sent;

    /// <summary>Starts as if every blade had just been taken.</summary>
    public GrassChangeTracker(GrassMesh mesh)
    {
        this.mesh = mesh;
        sent = mesh.ChangeStamps.ToArray();
    }

    /// <summary>
    /// Finds the next run of changed blocks from <paramref name="block"/> on and counts it as taken; false
    /// when there is none. Start at block 0 and call again with the same variable until false.
    /// </summary>
    public bool NextChangedRun(ref int block, out int firstBlade, out int bladeCount)
    {
        var stamps = mesh.ChangeStamps;
        int n = Math.Min(stamps.Length, sent.Length);
        while (block < n && stamps[block] == sent[block]) block++;
        if (block >= n)
        {
            firstBlade = bladeCount = 0;
            return false;
        }
        int first = block;
        for (; block < n && stamps[block] != sent[block]; block++) sent[block] = stamps[block];
        int blades = mesh.VertexCount / GrassSimulator.VerticesPerBlade;
        firstBlade = first * GrassSimulator.ChangeBlockSize;
        bladeCount = Math.Min(blades, block * GrassSimulator.ChangeBlockSize) - firstBlade;
        return true;
    }
}
