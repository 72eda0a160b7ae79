using System.Numerics;
using System.Runtime.CompilerServices;
using Mowlark.Engine.Jobs;

namespace Verdix.Jobs;

/// <summary>Starts the cut of every blade whose root lies within the circle (tested in X and Z only).</summary>
public unsafe struct CutGrassesJob : IJobParallelFor, IJobParallelForBatch
{
    public Grass* GrassPtr;
    public float SqrRadius;
    public Vector3 Center;
    /// <summary>Set to 1 when any blade was cut; every writer writes the same value.</summary>
    public ushort* Cut;
    /// <summary>Per block of blades, the mesh version it last changed at other than by its swing.</summary>
    public int* ChangeStamps;
    public int Stamp;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Execute(int index)
    {
        Grass* g = GrassPtr + index;
        if (g->Enabled == 0) return;
        float dx = g->BaseRoot.X - Center.X;
        float dz = g->BaseRoot.Z - Center.Z;
        if (dx * dx + dz * dz > SqrRadius) return;
        // A blade already in flight is caught again (its targets move), so it counts as a change too.
        g->Cutting = 1;
        if (ChangeStamps != null) ChangeStamps[index / GrassSimulator.ChangeBlockSize] = Stamp;
        Vector3 d = GrassMath.Normalize(new Vector3(dx, g->BaseRoot.Y - Center.Y + 0.5f, dz));
        g->CuttingTargetTip = g->Tip + GrassSimulator.FlightReach * d;
        g->CuttingTargetRoot = g->Tip + 2f * d;
        *Cut = 1;
    }

    public void Execute(int startIndex, int count)
    {
        int end = startIndex + count;
        for (int i = startIndex; i < end; i++) Execute(i);
    }
}
