using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mowlark.Engine;
using Mowlark.Game;
using Mowlark.Game.Testing;

namespace Mowlark.Bench;

/// <summary>
/// One headless frame of day 4 while the player walks back and forth along a stretch of lawn: with the booth
/// open (paying every 3 s until 32 parcels lie there) and a pet trotting behind, against the same walk with
/// the booth still offered and no pet out. The ratio is what the booth, the pet and its trail add to a frame.
/// </summary>
[MemoryDiagnoser]
public class FacilityFrameBenchmarks
{
    const float StickPixels = 160f;

    GameHarness harness = null!;
    Vector3 a, b;
    bool towardB = true;

    [Params(false, true)]
    public bool BoothAndPet { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        harness = GameHarness.StartGame(seed: 1);
        int day = Enumerable.Range(0, DataCode.DAY_MAX).First(i => harness.DataCode.GetDataDay_Day(i) == 4);
        var m = harness.MainCode;
        if (BoothAndPet)
        {
            m.data_status_booth = 2;
            m.data_pet_open[0] = 1;
            m.data_pet_on = 1;
            m.data_pet_index = 0;
        }
        harness.EnterDay(day);
        // A stretch south of the start, clear of the grass, so the frames measure walking and following only.
        a = harness.PlayerPosition;
        b = a + new Vector3(6f, 0, 0);
        harness.PointerDown(Centre);
        harness.Step();
    }

    Vector2 Centre => new(harness.Runtime.Input.ScreenWidth / 2f, harness.Runtime.Input.ScreenHeight / 2f);

    [GlobalCleanup]
    public void Cleanup()
    {
        var g = harness.GameCode;
        Console.WriteLine($"// facility frame: booth {g.boothCode?.status}, pet {g.petCode?.pet_index}, drops {g.CheckCreatedDrop()}, " +
                          $"{harness.Errors.Count()} errors");
        harness.Dispose();
    }

    [Benchmark(Description = "frame, walking on day 4")]
    public void Walk()
    {
        var p = harness.PlayerPosition;
        var target = towardB ? b : a;
        if (new Vector2(target.X - p.X, target.Z - p.Z).Length() < 0.6f)
        {
            towardB = !towardB;
            target = towardB ? b : a;
        }
        harness.PointerMove(Centre + new Vector2(target.X > p.X ? 1 : -1, 0) * StickPixels);
        harness.Step();
    }
}
