/*
 * Checks that draw vertices, rewritten only where the change tracker reports a change, still match
 * the simulated blades. Each simulation test builds a Field, wraps its mesh in a Mirror, then
 * steps the simulator and refreshes the mirror frame by frame. Swinging needs no rewrite because
 * SwungPosition derives it from the mesh's swing time; cut blades do. The last test drives the
 * tracker directly to check where a run ends.
 */
using System.Numerics;
using Mowlark.Engine;
using Verdix;

namespace Mowlark.Verdix.Tests;

public class DrawVertexTests
{
    /// <summary>What a drawer holds: draw vertices refreshed only for the runs the tracker hands out.</summary>
    sealed class Mirror
    {
        readonly GrassMesh mesh;
        readonly GrassChangeTracker tracker;
        public readonly GrassMesh.DrawVertex[] Vertices;
        /// <summary>
        /// Counts blades rewritten by Refresh; the full write in the constructor is left out.
        /// </summary>
        public int BladesSent;

        public Mirror(GrassMesh mesh)
        {
            this.mesh = mesh;
            Vertices = new GrassMesh.DrawVertex[mesh.VertexCount];
            mesh.WriteDrawVertices(0, mesh.VertexCount / 4, Vertices);
            tracker = new GrassChangeTracker(mesh);
        }

        /// <summary>
        /// Call it after each simulation step. The cursor starts at block 0 on each call and the
        /// tracker advances it until no changed run is left.
        /// </summary>
        public void Refresh()
        {
            int block = 0;
            while (tracker.NextChangedRun(ref block, out int first, out int count))
            {
                // Runs count blades, the array counts vertices, four to a blade: first 100 and
                // count 50 fill vertices 400 to 599.
                mesh.WriteDrawVertices(first, count, Vertices.AsSpan(first * 4, count * 4));
                BladesSent += count;
            }
        }
    }

    /// <summary>
    /// Lays blades in rows of 40 along X, one unit apart: blade 85 stands at X 5, Z 2. Heights and
    /// blade shapes draw from the same random source, so their order affects the field.
    /// </summary>
    static GrassSimulator Field(int blades, int seed)
    {
        var random = new GameRandom(seed);
        var roots = new Vector3[blades];
        for (int i = 0; i < blades; i++) roots[i] = new Vector3(i % 40, random.Range(-0.5f, 0.5f), i / 40);
        return new GrassSimulator(GrassGenerator2.GenerateGrassesFromRoots(roots, 1.2f, 0.15f, random));
    }

    static void AssertDrawnWhereSimulated(GrassMesh mesh, Mirror mirror)
    {
        var simulated = mesh.Vertices;
        for (int v = 0; v < simulated.Length; v++)
        {
            var drawn = GrassMesh.SwungPosition(mirror.Vertices[v], mesh.SwingTime);
            Assert.True(Vector3.Distance(drawn, simulated[v].Position) < 1e-4f, $"vertex {v}: drawn {drawn}, simulated {simulated[v].Position}");
        }
    }

    [Fact]
    public void Swung_draw_vertices_follow_the_simulator_through_swings_cuts_and_flights()
    {
        using var sim = Field(2000, 7);
        var mirror = new Mirror(sim.Mesh);
        for (int frame = 0; frame < 240; frame++)
        {
            // Steps vary from 0.009 to 0.033, so the match cannot depend on an even frame time.
            sim.Simulate(0.009f + 0.004f * (frame % 7));
            // The mower sweeps across part of the field, then stops; blades fly off and finish.
            if (frame is >= 60 and < 120) sim.Cut(new Vector3(5 + 0.3f * (frame - 60), 0, 10), 2.5f);
            mirror.Refresh();
            // Besides every 20th frame, this looks right after cutting begins and at its last
            // frame, 119.
            if (frame % 20 == 0 || frame is 61 or 62 or 119) AssertDrawnWhereSimulated(sim.Mesh, mirror);
        }
        AssertDrawnWhereSimulated(sim.Mesh, mirror);
        // Some blades must be gone and some left, or the sweep proved nothing.
        Assert.InRange(sim.CheckTotalEnabledNum(), 1, 1999);
    }

    [Fact]
    public void Only_blocks_holding_cut_blades_are_sent_again_and_a_swinging_field_sends_nothing()
    {
        using var sim = Field(40 * 50, 3);
        var mirror = new Mirror(sim.Mesh);
        for (int frame = 0; frame < 120; frame++) { sim.Simulate(1 / 60f); mirror.Refresh(); }
        Assert.Equal(0, mirror.BladesSent);

        // Rows 0-1 (blades 0-79) lie within the first two blocks; row 30 and on stay out of reach.
        sim.Cut(new Vector3(20, 0, 0), 1.2f);
        var cut = Enumerable.Range(0, sim.GrassCount).Where(i => sim.Grasses[i].Cutting == 1).ToArray();
        Assert.NotEmpty(cut);
        Assert.All(cut, i => Assert.InRange(i, 0, 2 * GrassSimulator.ChangeBlockSize - 1));
        for (int frame = 0; frame < 60; frame++) { sim.Simulate(1 / 60f); mirror.Refresh(); }
        // At worst both blocks are sent again in each of the 60 frames.
        Assert.InRange(mirror.BladesSent, 1, 2 * GrassSimulator.ChangeBlockSize * 60);
        // By now the flights are over, so the next 30 frames must add nothing.
        int afterFlights = mirror.BladesSent;
        for (int frame = 0; frame < 30; frame++) { sim.Simulate(1 / 60f); mirror.Refresh(); }
        Assert.Equal(afterFlights, mirror.BladesSent);
        AssertDrawnWhereSimulated(sim.Mesh, mirror);
    }

    [Fact]
    public void The_last_block_of_a_patch_ends_at_its_last_blade()
    {
        using var sim = Field(GrassSimulator.ChangeBlockSize + 5, 1);
        // The tracker must exist before the cut to report it as a change.
        var tracker = new GrassChangeTracker(sim.Mesh);
        sim.AutoCut(new Vector3(0, 0, 1000), 2000f);
        int block = 0;
        Assert.True(tracker.NextChangedRun(ref block, out int first, out int count));
        // Both blocks come as one run, which stops at the five blades of the second instead of its
        // full size.
        Assert.Equal((0, GrassSimulator.ChangeBlockSize + 5), (first, count));
        Assert.False(tracker.NextChangedRun(ref block, out _, out _));
        // Starting at blade 1 with the full count would end one past the last blade.
        Assert.Throws<ArgumentOutOfRangeException>(() => sim.Mesh.WriteDrawVertices(1, GrassSimulator.ChangeBlockSize + 5, new GrassMesh.DrawVertex[400]));
    }
}
