using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mowlark.Engine;
using Mowlark.Engine.Jobs;
using Verdix;

namespace Mowlark.Bench;

/// <summary>
/// What the grass drawer prepares for the GPU in one frame of the fullest day (three patches, 90,000
/// blades) while the mower sweeps through them: the vertices of the blocks the simulator stamped changed
/// (the shader swings the rest) against sending every visible blade's vertices, as every swinging tip
/// once needed (a third of the field in play view). Both rows include the frame's simulate and cuts,
/// which the baseline row does alone: the differences to it are the drawer's share.
/// </summary>
[MemoryDiagnoser]
public unsafe class GrassDrawBenchmarks
{
    const float FrameTime = 1f / 60f;
    const int Blades = 30_000;
    const float VisibleShare = 0.36f;

    GrassSimulator[] patches = null!;
    GrassChangeTracker[] trackers = null!;
    GrassMesh.DrawVertex[] scratch = null!;
    NativeArray<GrassSimulator.CustomVertex> sent = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        var random = new GameRandom(1);
        patches = Enumerable.Range(0, 3).Select(_ => new GrassSimulator(Field(random))).ToArray();
        trackers = patches.Select(p => new GrassChangeTracker(p.Mesh)).ToArray();
        scratch = new GrassMesh.DrawVertex[Blades * GrassSimulator.VerticesPerBlade];
        sent = new NativeArray<GrassSimulator.CustomVertex>(Blades * GrassSimulator.VerticesPerBlade);
    }

    static Grass[] Field(GameRandom random)
    {
        // Row by row, as the point files are written, so a cut touches a few runs of blocks.
        var roots = new Vector3[Blades];
        int side = (int)MathF.Sqrt(Blades);
        for (int i = 0; i < Blades; i++) roots[i] = new Vector3(-45f + 90f * (i % side) / side, 0f, -45f + 90f * (i / side) / side);
        return GrassGenerator2.GenerateGrassesFromRoots(roots, 1f, 0.1f, random);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var p in patches) p.Dispose();
        sent.Dispose();
    }

    /// <summary>The mower's three cut centres, walking a slow loop over the patch.</summary>
    void SimulateAndCut(GrassSimulator p)
    {
        p.Simulate(FrameTime);
        float a = frame * 0.01f;
        var centre = new Vector3(35f * MathF.Cos(a), 0f, 35f * MathF.Sin(a * 0.7f));
        for (int k = -1; k <= 1; k++) p.Cut(centre + new Vector3(k * 1.2f, 0f, 0f), 1.5f);
    }

    [Benchmark(Baseline = true, Description = "frame, simulate and cuts only")]
    public void SimulateOnly()
    {
        frame++;
        foreach (var p in patches) SimulateAndCut(p);
    }

    [Benchmark(Description = "frame, visible blades' vertices sent")]
    public void VisibleVertices()
    {
        frame++;
        int count = (int)(Blades * VisibleShare) * GrassSimulator.VerticesPerBlade;
        foreach (var p in patches)
        {
            SimulateAndCut(p);
            p.Mesh.Vertices[..count].CopyTo(sent.AsSpan());
        }
    }

    [Benchmark(Description = "frame, changed blocks sent")]
    public int ChangedBlocks()
    {
        frame++;
        int vertices = 0;
        for (int i = 0; i < patches.Length; i++)
        {
            var p = patches[i];
            SimulateAndCut(p);
            int block = 0;
            while (trackers[i].NextChangedRun(ref block, out int first, out int count))
            {
                p.Mesh.WriteDrawVertices(first, count, scratch);
                vertices += count * GrassSimulator.VerticesPerBlade;
            }
        }
        return vertices;
    }
}
