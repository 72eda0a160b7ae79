using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mowlark.Engine;
using Mowlark.Engine.Jobs;
using Verdix;

namespace Mowlark.Bench;

/// <summary>
/// The grass passes of one frame against a plain copy of the bytes they touch (blade records and
/// vertices): the copy is the floor, so the ratio column says how close the jobs get to it.
/// </summary>
[MemoryDiagnoser]
public unsafe class GrassBenchmarks
{
    const float FrameTime = 1f / 60f;
    // Far from every blade: the cut test runs over the whole patch but the field stays standing.
    static readonly Vector3 Away = new(5000f, 0f, 5000f);

    GrassSimulator whole = null!;
    GrassSimulator wholeOnOneThread = null!;
    readonly JobWorkerPool noWorkers = new(0);
    GrassSimulator[] patches = null!;
    NativeArray<byte> from = null!;
    NativeArray<byte> to = null!;

    [Params(30_000, 90_000)]
    public int Blades;

    [GlobalSetup]
    public void Setup()
    {
        var random = new GameRandom(1);
        var field = Field(Blades, random);
        whole = new GrassSimulator(field);
        wholeOnOneThread = new GrassSimulator(field, noWorkers);
        patches = Enumerable.Range(0, 3).Select(_ => new GrassSimulator(Field(Blades / 3, random))).ToArray();
        int bytes = Blades * (sizeof(Grass) + 4 * sizeof(GrassSimulator.CustomVertex));
        from = new NativeArray<byte>(bytes);
        to = new NativeArray<byte>(bytes);
    }

    static Grass[] Field(int count, GameRandom random)
    {
        var roots = new Vector3[count];
        for (int i = 0; i < count; i++) roots[i] = new Vector3(random.Range(-45f, 45f), 0f, random.Range(-45f, 45f));
        return GrassGenerator2.GenerateGrassesFromRoots(roots, 1f, 0.1f, random);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        whole.Dispose();
        wholeOnOneThread.Dispose();
        foreach (var p in patches) p.Dispose();
        from.Dispose();
        to.Dispose();
    }

    [Benchmark(Baseline = true, Description = "copy of records + vertices")]
    public void MemoryCopy() => from.AsReadOnlySpan().CopyTo(to.AsSpan());

    [Benchmark(Description = "Simulate")]
    public void Simulate() => whole.Simulate(FrameTime);

    [Benchmark(Description = "Simulate, one thread")]
    public void SimulateOneThread() => wholeOnOneThread.Simulate(FrameTime);

    [Benchmark(Description = "Cut")]
    public void Cut() => whole.Cut(Away, 1.5f);

    [Benchmark(Description = "frame: 3 patches x (Simulate + 3 Cut)")]
    public void Frame()
    {
        foreach (var p in patches)
        {
            p.Simulate(FrameTime);
            p.Cut(Away, 1.5f);
            p.Cut(Away, 1.5f);
            p.Cut(Away, 1.5f);
        }
    }
}
