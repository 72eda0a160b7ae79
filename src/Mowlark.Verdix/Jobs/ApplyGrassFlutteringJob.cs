using System.Runtime.CompilerServices;
using Mowlark.Engine.Jobs;

namespace Verdix.Jobs;

/// <summary>Places the tip of every standing blade on its swing line.</summary>
public unsafe struct ApplyGrassFlutteringJob : IJobParallelFor, IJobParallelForBatch
{
    public GrassSimulator.CustomVertex* VerticesPtr;
    public Grass* GrassesPtr;
    /// <summary>Unused; the swing is driven by the phase alone.</summary>
    public float DeltaTime;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Execute(int index)
    {
        Grass* g = GrassesPtr + index;
        if (g->Cutting == 1) return;
        float t = Remainder2(g->FlutteringProgress);
        if (t > 1f) t = 2f - t;
        VerticesPtr[4 * index].Position = g->FlutteringFrom + (g->FlutteringTo - g->FlutteringFrom) * t;
    }

    /// <summary>
    /// x % 2 without the library call (which costs more than the rest of the pass): halving and doubling
    /// are exact and the remainder is representable, so the result is bit for bit the same.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Remainder2(float x) => x - 2f * MathF.Truncate(x * 0.5f);

    public void Execute(int startIndex, int count)
    {
        int end = startIndex + count;
        for (int i = startIndex; i < end; i++) Execute(i);
    }
}
