/*
 * Checks the grass simulator through its public calls: cutting within a circle, the flight of a
 * cut blade until it is hidden, tile boxes, finished counts and the mesh. Small tests cut, step
 * Simulate and read the blade state back, with step lengths chosen from a cut's progress of 4 per
 * second. A longer run drives the simulator and ReferenceSimulation in lockstep and demands equal
 * results. That equality needs the swing phase to match exactly, which the remainder tests check
 * on their own.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.Jobs;
using Verdix;

namespace Mowlark.Verdix.Tests;

public class SimulatorTests
{
    static readonly Vector3 Hidden = new(0, -10000, 0);

    /// <summary>
    /// Each call starts a new generator with the same seed, so a blade doesn't depend on how many
    /// were made before it.
    /// </summary>
    static Grass Blade(float x, float y, float z) =>
        GrassGenerator2.GenerateGrass(new Vector3(x, y, z), 1f, 0.1f, new GameRandom(1));

    /// <summary>
    /// The blade handed out is the state before any cut or step, for tests that compare against it.
    /// The caller disposes the simulator.
    /// </summary>
    static GrassSimulator One(Vector3 root, out Grass blade)
    {
        blade = Blade(root.X, root.Y, root.Z);
        return new GrassSimulator(new[] { blade });
    }

    /// <summary>
    /// The limit itself counts as inside: 3² + 4² = 25 = 5², while 4.001 gives about 25.008 and
    /// misses.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 4f, 5f, true)]        // exactly on the circle
    [InlineData(3f, 0f, 4.001f, 5f, false)]   // just outside
    [InlineData(3f, 80f, 4f, 5f, true)]       // height plays no part
    [InlineData(0f, 2f, 0f, 0f, true)]        // radius 0 at the centre
    [InlineData(0.001f, 0f, 0f, 0f, false)]   // radius 0 off the centre
    public void Cut_takes_blades_whose_root_lies_within_the_circle(float x, float y, float z, float radius, bool cut)
    {
        using var sim = One(new Vector3(x, y, z), out _);
        sim.Cut(Vector3.Zero, radius);
        Assert.Equal(cut ? 1 : 0, sim.Grasses[0].Cutting);
    }

    [Fact]
    public void Switched_off_cut_changes_nothing_while_auto_cut_still_cuts()
    {
        using var sim = One(Vector3.Zero, out var original);
        sim.SetActiveCut(false);
        sim.Cut(Vector3.Zero, 10f);
        // Compares the whole blade, so a change to a progress or target field would fail here too,
        // not only a set Cutting flag.
        Assert.Equal(original, sim.Grasses[0]);
        sim.AutoCut(Vector3.Zero, 10f);
        Assert.Equal(1, sim.Grasses[0].Cutting);
        Assert.Equal(1, sim.Grasses[0].Enabled);
    }

    [Fact]
    public void A_cut_blade_counts_only_when_its_cut_has_finished_after_a_quarter_second()
    {
        // Steps of 0.0625 s add exactly 0.25 in binary floating point, so progress can be compared
        // without tolerance. Despite their names, the count and the array report finished blades:
        // they stay at 0 and false in flight and switch when the fourth step reaches 1 and clears
        // Enabled.
        using var sim = One(Vector3.Zero, out _);
        sim.Cut(Vector3.Zero, 1f);
        for (int frame = 1; frame <= 3; frame++)
        {
            sim.Simulate(0.0625f);
            Assert.Equal(0.25f * frame, sim.Grasses[0].CuttingProgress);
            Assert.Equal(1, sim.Grasses[0].Enabled);
            Assert.Equal(0, sim.CheckTotalEnabledNum());
            Assert.Equal(new[] { false }, sim.GetEnabledArray());
        }
        sim.Simulate(0.0625f);
        Assert.Equal(0, sim.Grasses[0].Enabled);
        Assert.Equal(1, sim.CheckTotalEnabledNum());
        Assert.Equal(new[] { true }, sim.GetEnabledArray());
    }

    [Fact]
    public void A_tile_box_holds_its_standing_blades_and_its_flight_box_a_blade_flying_off()
    {
        // The first two blades form the tile; the third stands far off, so the cut must leave its
        // range out of flight.
        using var sim = new GrassSimulator(new[] { Blade(0, 0, 0), Blade(0.6f, 0, 0.4f), Blade(20, 0, 0) });
        var tile = sim.MeasureTile(0, 2)!.Value;
        // Clamping leaves a point unchanged only when it lies in the box, edges included.
        bool Within(Vector3 p, Vector3 min, Vector3 max) => Vector3.Clamp(p, min, max) == p;
        for (int i = 0; i < 2 * GrassSimulator.VerticesPerBlade; i++)
            Assert.True(Within(sim.Mesh.Vertices[i].Position, tile.Min, tile.Max), $"vertex {i} outside the standing box");
        Assert.False(sim.AnyInFlight(0, 2));

        // Cut from beside the tile: the blades fly off past the standing box but stay in the flight box.
        sim.Cut(new Vector3(-0.5f, 0, 0), 1.5f);
        Assert.True(sim.AnyInFlight(0, 2));
        Assert.False(sim.AnyInFlight(2, 1));
        bool leftStandingBox = false;
        // Progress runs 0.28, 0.56, 0.84, 1.12, so the blades land on the fourth step and the
        // remaining steps check that they stay down.
        for (int frame = 0; frame < 7; frame++)
        {
            sim.Simulate(0.07f);
            for (int i = 0; i < 2 * GrassSimulator.VerticesPerBlade; i++)
            {
                var p = sim.Mesh.Vertices[i].Position;
                // The hiding place lies far below both boxes, so landed vertices must be left out.
                if (p == Hidden) continue;
                Assert.True(Within(p, tile.FlightMin, tile.FlightMax), $"vertex {i} outside the flight box at frame {frame}");
                leftStandingBox |= !Within(p, tile.Min, tile.Max);
            }
        }
        // Keeps the flight box check meaningful: it would also pass if the blades had never left
        // the standing box.
        Assert.True(leftStandingBox);
        // Landed (hidden): nothing of the tile is in flight any more.
        Assert.False(sim.AnyInFlight(0, 2));
    }

    [Fact]
    public void A_finished_blade_stays_hidden_and_never_changes_again()
    {
        using var sim = One(new Vector3(0.5f, 0, 0), out _);
        sim.Cut(Vector3.Zero, 1f);
        sim.Simulate(0.1f);
        sim.Simulate(0.1f);
        sim.Simulate(0.1f);  // progress 1.2: finished
        var done = sim.Grasses[0];
        Assert.Equal(1.2f, done.CuttingProgress, 5);
        // The radius reaches the root at 0.5, so only the cleared Enabled flag keeps the blade
        // from being cut again.
        for (int i = 0; i < 5; i++) { sim.Simulate(0.1f); sim.AutoCut(Vector3.Zero, 5f); }
        Assert.Equal(done, sim.Grasses[0]);
        Assert.All(sim.Mesh.Vertices.ToArray(), v => Assert.Equal(Hidden, v.Position));
    }

    [Fact]
    public void A_blade_cut_again_takes_the_new_targets_and_keeps_its_progress()
    {
        using var sim = One(new Vector3(1, 0, 0), out var b);
        sim.Cut(Vector3.Zero, 2f);
        sim.Simulate(0.0625f);
        sim.Cut(new Vector3(2, 0, 0), 2f);
        var g = sim.Grasses[0];
        Assert.Equal(0.25f, g.CuttingProgress);
        // The second centre lies on the other side of the root, so the push turns from +x to -x;
        // 0.5 is the fixed lift. Both targets are measured from the original tip, not from where
        // the blade has flown to.
        var d = Vector3.Normalize(new Vector3(-1, 0.5f, 0));
        Assert.Equal(b.Tip + GrassSimulator.FlightReach * d, g.CuttingTargetTip);
        Assert.Equal(b.Tip + 2f * d, g.CuttingTargetRoot);
    }

    [Fact]
    public void Enabled_array_is_all_false_when_fresh_and_all_true_once_mown()
    {
        var roots = Enumerable.Range(0, 300).Select(i => new Vector3(i % 20, 0, i / 20)).ToArray();
        using var sim = new GrassSimulator(GrassGenerator2.GenerateGrassesFromRoots(roots, 1, 0.1f, new GameRandom(3)));
        Assert.All(sim.GetEnabledArray(), Assert.False);
        // The roots form a grid of 20 by 15, whose farthest corner is about 12.2 from this centre,
        // so the circle takes them all. Fifteen frames of 1/60 s then make up the 0.25 s a cut
        // lasts.
        sim.Cut(new Vector3(10, 0, 7), 30f);
        for (int i = 0; i < 15; i++) sim.Simulate(1 / 60f);
        Assert.All(sim.GetEnabledArray(), Assert.True);
        Assert.Equal(300, sim.CheckTotalEnabledNum());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(3)]
    public void Parallel_jobs_give_the_results_of_the_sequential_passes(int workers)
    {
        // -1 stands for no pool at all, which is a different case from a pool with 0 workers.
        using var pool = workers < 0 ? null : new JobWorkerPool(workers);
        var random = new GameRandom(42);
        var roots = new Vector3[20_000];
        for (int i = 0; i < roots.Length; i++) roots[i] = new Vector3(random.Range(-40f, 40f), random.Range(-1f, 1f), random.Range(-40f, 40f));
        var grasses = GrassGenerator2.GenerateGrassesFromRoots(roots, 1.2f, 0.15f, random);
        using var sim = new GrassSimulator(grasses, pool);
        var reference = new ReferenceSimulation(grasses);

        for (int frame = 0; frame < 40; frame++)
        {
            // The step cycles through 0.011 to 0.023 s, so cuts finish after differing numbers of
            // frames.
            float dt = 0.011f + 0.003f * (frame % 5);
            sim.Simulate(dt);
            reference.Simulate(dt);
            var centre = new Vector3(-30 + 1.5f * frame, 0.2f, 10 - frame);
            // Both sides must switch at the same point, between Simulate and Cut. Frames 20 to 29
            // cut nothing, while blades already in flight go on.
            if (frame == 20) { sim.SetActiveCut(false); reference.ActiveCut = false; }
            if (frame == 30) { sim.SetActiveCut(true); reference.ActiveCut = true; }
            sim.Cut(centre, 2.5f);
            reference.Cut(centre, 2.5f);
        }

        Assert.Equal(reference.Grasses, sim.Grasses.ToArray());
        Assert.Equal(reference.Vertices, sim.Mesh.Vertices.ToArray().Select(v => v.Position).ToArray());
        // Proves the run covered both outcomes: at least one blade finished and at least one did
        // not.
        Assert.InRange(sim.CheckTotalEnabledNum(), 1, roots.Length - 1);
    }

    [Fact]
    public void Mesh_holds_pyramid_indices_fixed_bounds_and_counts_uploads()
    {
        using var sim = new GrassSimulator(new[] { Blade(0, 0, 0), Blade(1, 0, 1) });
        var mesh = sim.Mesh;
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(12, GrassMesh.VertexStride);
        // Three sides join the tip to a pair of roots and the fourth triangle is the base; the
        // second blade repeats the pattern shifted by 4.
        Assert.Equal(new uint[] { 0, 1, 2, 0, 2, 3, 0, 3, 1, 1, 2, 3, 4, 5, 6, 4, 6, 7, 4, 7, 5, 5, 6, 7 }, mesh.Indices.ToArray());
        Assert.Equal(new GrassBounds(Vector3.Zero, new Vector3(50)), mesh.Bounds);
        var b = sim.Grasses[1];
        Assert.Equal(new[] { b.Tip, b.Root1, b.Root2, b.Root3 }, mesh.Vertices[4..].ToArray().Select(v => v.Position));

        int version = mesh.Version;
        sim.Simulate(0.01f);
        Assert.Equal(version + 1, mesh.Version);
        // The using declaration disposes again at the end of the scope, so Dispose has to accept a
        // second call.
        sim.Dispose();
        Assert.False(mesh.IsValid);
    }

    [Fact]
    public void An_empty_patch_has_an_empty_mesh_and_no_counts()
    {
        // With no blades, stepping and cutting must still run without throwing.
        using var sim = new GrassSimulator(ReadOnlySpan<Grass>.Empty);
        sim.Simulate(0.1f);
        sim.AutoCut(Vector3.Zero, 3f);
        Assert.Equal(0, sim.Mesh.VertexCount);
        Assert.Equal(0, sim.Mesh.IndexCount);
        Assert.Equal(0, sim.CheckTotalEnabledNum());
        Assert.Empty(sim.GetEnabledArray());
    }
}

/// <summary>
/// Remainder2 has to equal the % operator that ReferenceSimulation uses, or the comparison of the
/// two simulations would drift apart.
/// </summary>
public class RemainderTests
{
    /// <summary>
    /// Compares bits, so even a zero of the wrong sign fails. At 3.4e7 neighbouring floats are at
    /// least 2 apart and even, so the remainder is 0; 1e-30 must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1.99999f)]
    [InlineData(2f)]
    [InlineData(3.7f)]
    [InlineData(12345.678f)]
    [InlineData(3.4e7f)]
    [InlineData(1e-30f)]
    public void Swing_phase_remainder_matches_the_floating_point_remainder(float x) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(x % 2f), BitConverter.SingleToInt32Bits(global::Verdix.Jobs.ApplyGrassFlutteringJob.Remainder2(x)));

    [Fact]
    public void Swing_phase_remainder_matches_over_a_sweep()
    {
        var r = new System.Random(5);
        for (int i = 0; i < 200_000; i++)
        {
            // The exponent runs from -3 to 7, which spreads the values over many magnitudes below
            // 10^7; the fixed seed makes a failure repeatable.
            float x = (float)(r.NextDouble() * Math.Pow(10, r.Next(-3, 8)));
            Assert.Equal(x % 2f, global::Verdix.Jobs.ApplyGrassFlutteringJob.Remainder2(x));
        }
    }
}
