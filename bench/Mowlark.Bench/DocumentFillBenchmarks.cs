using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Mowlark.Game;

namespace Mowlark.Bench;

/// <summary>
/// Parse and fill of one parameter document (3,200 cells, 18 globals) against the parse alone: the
/// ratio says what walking the catalogue and storing the cells adds to reading the JSON.
/// </summary>
[MemoryDiagnoser]
public class DocumentFillBenchmarks
{
    string text = "";
    readonly DataCode data = new();

    [GlobalSetup]
    public void Setup()
    {
        text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "data_v10_mowlark_def.json"));
        using var doc = JsonDocument.Parse(text);
        if (!ConnectionCode.Fill(doc.RootElement, data, out var failure)) throw new InvalidOperationException(failure);
    }

    [Benchmark(Baseline = true)]
    public int ParseOnly()
    {
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.GetPropertyCount();
    }

    [Benchmark]
    public bool ParseAndFill()
    {
        using var doc = JsonDocument.Parse(text);
        return ConnectionCode.Fill(doc.RootElement, data, out _);
    }
}
