using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mowlark.Engine;
using Mowlark.Game;
using Mowlark.Game.Testing;

namespace Mowlark.Bench;

/// <summary>
/// One headless frame of the game on the day with the most grass (three patches), the player steered with a
/// held pointer from blade to blade through all three patches, so every frame moves, cuts and simulates. The
/// baseline is a frame of the same day with nobody at the controls: the ratio is what moving and cutting add.
/// Only frames are measured; start, download and travel to the day happen in the set-up.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBenchmarks
{
    const float StickPixels = 160f;

    GameHarness harness = null!;
    Vector3[] waypoints = null!;
    int next, laps;

    /// <summary>Index of the day played.</summary>
    public int Day { get; private set; }
    /// <summary>Blades of its three patches.</summary>
    public int Blades { get; private set; }

    [GlobalSetup(Target = nameof(Idle))]
    public void Setup()
    {
        harness = GameHarness.StartGame(seed: 1);
        Day = HeaviestDay();
        harness.EnterDay(Day);
        var patches = harness.GameCode.grassTemplate;
        if (patches.Length != 3 || patches.Any(p => p?._grassSimulator == null))
            throw new InvalidOperationException($"day {Day} does not play three grass patches");
        Blades = patches.Sum(p => p!._grassSimulator!.GrassCount);
        // Blades spread over each patch, visited patch by patch, so the path crosses standing grass.
        waypoints = patches.SelectMany(p =>
        {
            var grasses = p!._grassSimulator!.Grasses.ToArray();
            var origin = p.Transform.Position;
            return Enumerable.Range(0, 6).Select(i => grasses[(int)((long)i * grasses.Length / 6)].BaseRoot)
                .Select(r => new Vector3(r.X + origin.X, 0f, r.Z + origin.Z));
        }).ToArray();
        Console.WriteLine($"// play frame: day index {Day}, {Blades} blades in 3 patches, {waypoints.Length} waypoints");
    }

    [GlobalSetup(Target = nameof(Steered))]
    public void SetupSteered()
    {
        Setup();
        // Start inside the first patch, so every measured frame cuts.
        harness.SteerToward(waypoints[0], 60f, StickPixels, 1f);
        next = 1;
        // The stick sits where the finger lands, so press in one frame and push from the next on.
        harness.PointerDown(Centre);
        harness.Step();
    }

    Vector2 Centre => new(harness.Runtime.Input.ScreenWidth / 2f, harness.Runtime.Input.ScreenHeight / 2f);

    int HeaviestDay()
    {
        harness.Runtime.MakeCurrent();
        int best = 0, most = -1;
        for (int day = 0; day < DataCode.DAY_MAX; day++)
        {
            var doc = FieldLoader.Load(day, 0);
            if (doc == null || doc.GrassPatches.Count() != 3) continue;
            int blades = FieldLoader.GetGrassPointTotal(doc);
            if (blades > most) (best, most) = (day, blades);
        }
        if (most < 0) throw new InvalidOperationException("no day has three grass patches");
        return best;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// play frame: state {harness.GameState}, {harness.CutCounts.Sum()} blades cut, " +
                          $"{laps} laps + {next} waypoints, stock {harness.Stock}, {harness.Errors.Count()} errors");
        harness.Dispose();
    }

    [Benchmark(Baseline = true, Description = "frame, nobody at the controls")]
    public void Idle() => harness.Step();

    [Benchmark(Description = "frame, player steered through the grass")]
    public void Steered()
    {
        var player = harness.PlayerPosition;
        var target = waypoints[next];
        if (new Vector2(target.X - player.X, target.Z - player.Z).Length() < 1f)
        {
            next = (next + 1) % waypoints.Length;
            if (next == 0) laps++;
            target = waypoints[next];
        }
        harness.PointerMove(Centre + ScreenDirection(player, target) * StickPixels);
        harness.Step();
    }

    Vector2 ScreenDirection(Vector3 from, Vector3 to)
    {
        var cam = harness.GameCode.myselfCode?.objectMainCamera?.GetComponent<Camera>() ?? Camera.GetMain(harness.Runtime);
        if (cam == null) return Vector2.Normalize(new Vector2(to.X - from.X, to.Z - from.Z));
        var a = cam.WorldToScreenPoint(from);
        var b = cam.WorldToScreenPoint(to);
        var d = new Vector2(b.X - a.X, b.Y - a.Y);
        return d.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(d);
    }
}
