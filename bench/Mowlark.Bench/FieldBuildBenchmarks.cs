using BenchmarkDotNet.Attributes;
using Mowlark.Engine;
using Mowlark.Game;

namespace Mowlark.Bench;

/// <summary>
/// Building the field of the day with the most scenery, with its scenery merged into a few meshes against
/// the plain build (baseline): the ratio is what merging costs when a day opens. The set-up prints how many
/// renderers each build leaves for the renderer to walk and draw.
/// </summary>
[MemoryDiagnoser]
public class FieldBuildBenchmarks
{
    GameRuntime runtime = null!;
    LayoutDocument doc = null!;
    SceneObject parent = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new GameRuntime();
        var source = LayoutSource.Folder(Path.Combine(AppContext.BaseDirectory, "content"));
        int day = -1, most = -1;
        for (int d = 0; d < 32; d++)
        {
            var text = source.ReadText(LayoutSets.Path(d, 0)!);
            var parsed = text == null ? null : LayoutJson.Parse(text, out _);
            if (parsed != null && parsed.Environment.Count > most) (day, most, doc) = (d, parsed.Environment.Count, parsed);
        }
        if (day < 0) throw new InvalidOperationException("no layouts in the content folder");
        parent = new SceneObject("bench");
        int Drawn(bool merge)
        {
            var field = FieldLoader.Build(doc, parent, merge);
            int n = field.GetComponentsInChildren<MeshRenderer>().Count(r => r.IsActiveAndEnabled && r.Visible && r.Mesh != null);
            field.Destroy();
            runtime.Step(0.016f);
            return n;
        }
        Console.WriteLine($"// field build: day index {day}, {most} scenery objects; renderers to draw: {Drawn(false)} plain, {Drawn(true)} merged");
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark(Baseline = true)]
    public SceneObject Plain() => BuildAndDrop(false);

    [Benchmark]
    public SceneObject Merged() => BuildAndDrop(true);

    SceneObject BuildAndDrop(bool merge)
    {
        var field = FieldLoader.Build(doc, parent, merge);
        field.Destroy();
        runtime.Step(0.016f);
        return field;
    }
}
