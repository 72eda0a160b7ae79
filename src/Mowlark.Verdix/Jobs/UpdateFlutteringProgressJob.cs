/*
 * Runs once per blade and frame, before ApplyGrassFlutteringJob, which turns the phase advanced
 * here into tip positions and skips blades with Cutting at 1, so the flight vertices written here
 * survive. An index writes only its own blade and four vertices; a stamp is shared by a block, but
 * its writers store the same value. Once Enabled is 0 a blade is skipped, so its parked vertices
 * stay put.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Mowlark.Engine.Jobs;
using Verdix;

/// <summary>Advances every blade's swing phase, or moves a blade being cut towards its targets.</summary>
public unsafe struct UpdateFlutteringProgressJob : IJobParallelFor, IJobParallelForBatch
{
    public Grass* GrassesPtr;
    public GrassSimulator.CustomVertex* VertexPtr;
    public float DeltaTime;
    /// <summary>Per block of blades, the mesh version it last changed at other than by its swing.</summary>
    public int* ChangeStamps;
    public int Stamp;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Execute(int index)
    {
        Grass* g = GrassesPtr + index;
        if (g->Enabled == 0) return;
        if (g->Cutting != 1)
        {
            g->FlutteringProgress += g->ProgressCoefficient * DeltaTime;
            return;
        }
        if (ChangeStamps != null) ChangeStamps[index / GrassSimulator.ChangeBlockSize] = Stamp;
        // The simulator passes twice the frame time, so progress grows by 4 per second and a
        // flight lasts about a quarter second.
        float e = g->CuttingProgress + 2f * DeltaTime;
        GrassSimulator.CustomVertex* v = VertexPtr + 4 * index;
        Vector3 tip = g->Tip;
        Vector3 targetRoot = g->CuttingTargetRoot;
        v[0].Position = tip + (g->CuttingTargetTip - tip) * e;
        v[1].Position = g->Root1 + (targetRoot - g->Root1) * e;
        v[2].Position = g->Root2 + (targetRoot - g->Root2) * e;
        v[3].Position = g->Root3 + (targetRoot - g->Root3) * e;
        if (e >= 1f)
        {
            g->Enabled = 0;
            var hidden = new Vector3(0f, -10000f, 0f);
            v[0].Position = hidden;
            v[1].Position = hidden;
            v[2].Position = hidden;
            v[3].Position = hidden;
        }
        g->CuttingProgress = e;
    }

    public void Execute(int startIndex, int count)
    {
        int end = startIndex + count;
        for (int i = startIndex; i < end; i++) Execute(i);
    }
}
