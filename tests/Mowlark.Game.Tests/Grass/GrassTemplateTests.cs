/*
 * Drives GrassTemplate directly, without the prefab builder. Patch writes a point file into a
 * dictionary, fills in the component's fields and calls Setup with a context that reads that
 * dictionary and carries the shared rig as cutter. Tests then move the rig's centres, step the
 * runtime and read the cut flags, the tiles or the simulator's blades. Fields and files must be in
 * place before Setup, which loads the points and builds the mesh, whereas the rig may change at
 * any time afterwards.
 */
using System.Numerics;
using Mowlark.Engine;
using Verdix;

namespace Mowlark.Game.Tests.Grass;

public sealed class GrassTemplateTests : IDisposable
{
    /// <summary>
    /// A plain object rather than a component, since it reaches the patch through the setup
    /// context. Its radius can be set so that a test can widen the cut halfway through.
    /// </summary>
    sealed class Rig : IGrassCutterSource
    {
        public readonly List<Transform> Centres = new();
        public IReadOnlyList<Transform> CutCenters => Centres;
        public float CutRadius { get; set; } = 0.5f;
    }

    /// <summary>
    /// The height of 5 is there to show that y is treated differently: were it subtracted like x
    /// and z, blade heights of 0 to 0.5 would turn negative.
    /// </summary>
    static readonly Vector3 PatchPosition = new(10, 5, 20);

    /// <summary>
    /// Exceptions from components are rethrown, so a patch that throws during a step fails the
    /// test.
    /// </summary>
    readonly GameRuntime runtime = new(new RuntimeOptions { Seed = 9, RethrowComponentExceptions = true });
    readonly MemoryLogSink log = new();
    readonly Rig rig = new();
    readonly Dictionary<string, byte[]> files = new();

    public GrassTemplateTests()
    {
        runtime.Log.AddSink(log);
        // The centres start far from the grid, which spans x 10 to 19 and z 20 to 29, so nothing
        // is cut until a test moves one of them.
        for (int i = 0; i < 3; i++) rig.Centres.Add(new SceneObject("CutCenter" + i).Transform);
        rig.Centres.ForEach(t => t.Position = new Vector3(500, 0, 500));
    }

    public void Dispose() => runtime.Dispose();

    // A 10 × 10 grid of blades one unit apart, in world coordinates around the patch.
    static Vector3[] GridPoints(int count = 100) =>
        Enumerable.Range(0, count).Select(i => new Vector3(10 + i % 10, 0.25f * (i % 3), 20 + i / 10)).ToArray();

    /// <summary>
    /// The file is written under the name that day 3 and the group lead to, for instance data3_0. A
    /// null grid stands for a day with nothing cut, and withFile = false leaves the loader
    /// answering null. The three child objects exist because Setup is expected to switch them off.
    /// </summary>
    GrassTemplate Patch(int group = 0, int count = 100, byte[]? grid = null, bool withFile = true, string name = "GrassTemplate0")
    {
        if (withFile) files["data3_" + group] = GrassPointFile.Write(count, GridPoints(count));
        var o = new SceneObject(name);
        o.Transform.Position = PatchPosition;
        new SceneObject("Grass Bounds", o);
        new SceneObject("GrassOff", o);
        new SceneObject("GrassOn", o);
        var t = o.AddComponent<GrassTemplate>();
        t._grassCount = count;
        t._grassBounds = new GrassBounds(new Vector3(15, 0, 25), new Vector3(6, 1, 6));
        t._grassHeight = 1f;
        t._grassSize = 0.1f;
        t.day = 3;
        t.group = group;
        var context = new GrassSetupContext
        {
            LoadResource = n => files.GetValueOrDefault(n),
            Cutter = rig,
            GrassLevel = g => g == 1 ? throw new InvalidOperationException("no such column") : 4 + g,
        };
        t.Setup(context, grid ?? new byte[GrassTemplate.GRASS_MAX]);
        return t;
    }

    void Frames(int n) { for (int i = 0; i < n; i++) runtime.Step(1 / 60f); }

    [Fact]
    public void Blades_sit_relative_to_the_patch_in_x_and_z_and_keep_the_file_height()
    {
        var t = Patch();
        var points = GridPoints();
        var roots = t._grassSimulator!.Grasses.ToArray().Select(g => g.BaseRoot).ToArray();
        // Blade 11 shows the rule: (11, 0.5, 21) in the file becomes (1, 0.5, 1), with the patch's
        // height of 5 left out.
        Assert.Equal(points.Select(p => new Vector3(p.X - 10, p.Y, p.Z - 20)), roots);
        Assert.Equal(4, t.level);
        Assert.Same(t._grassSimulator.Mesh, t._grassMesh);
        Assert.True(log.Contains("header:100"));
        Assert.All(new[] { "Grass Bounds", "GrassOff", "GrassOn" }, n => Assert.False(t.SceneObject.Find(n)!.ActiveSelf));
    }

    [Fact]
    public void A_saved_grid_of_all_ones_leaves_no_standing_blade_after_a_quarter_second()
    {
        var grid = Enumerable.Repeat((byte)1, GrassTemplate.GRASS_MAX).ToArray();
        var t = Patch(grid: grid);
        // Saved cuts take effect in two stages: the roots are already at the parking position when
        // Setup returns, but the count stays at 0 until the frames below have run.
        Assert.All(t._grassSimulator!.Grasses.ToArray(), g => Assert.Equal(GrassTemplate.CUT_PARKING, g.BaseRoot));
        Assert.Equal(0, t.CheckTotalCuttedNum());
        Frames(16);
        Assert.Equal(100, t.CheckTotalCuttedNum());
        Assert.All(t.GetCuttedArray(), Assert.True);
    }

    /// <summary>
    /// Groups 0 to 2 have a grid, so these are the nearest values outside at either end. The grid
    /// passed in is all ones, so any use of it would show up as cut blades.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_group_outside_the_three_grids_ignores_the_saved_state(int group)
    {
        var t = Patch(group: group, grid: Enumerable.Repeat((byte)1, GrassTemplate.GRASS_MAX).ToArray());
        Frames(20);
        Assert.Equal(0, t.CheckTotalCuttedNum());
        Assert.All(t.GetCuttedArray(), Assert.False);
    }

    [Fact]
    public void Only_the_marked_cells_of_the_saved_grid_start_cut()
    {
        var grid = new byte[GrassTemplate.GRASS_MAX];
        grid[0] = 1;
        grid[57] = 1;
        var t = Patch(grid: grid);
        Frames(16);
        var cut = t.GetCuttedArray();
        Assert.Equal(new[] { 0, 57 }, Enumerable.Range(0, 100).Where(i => cut[i]));
    }

    [Fact]
    public void The_mower_cuts_around_its_centres_from_the_next_frame_until_switched_off()
    {
        var t = Patch();
        // Blade 23 stands at world (13, ., 22); centre 1 over it, radius 0.5 reaches no neighbour.
        rig.Centres[1].Position = new Vector3(13, 7, 22);
        // One frame marks the blade as being cut. The centre is at height 7 and the blade's root
        // at 0.5, so height plays no part in the reach.
        Frames(1);
        Assert.Equal(1, t._grassSimulator!.Grasses[23].Cutting);
        Assert.Equal(1, t._grassSimulator.Grasses.ToArray().Count(g => g.Cutting == 1));

        // Switching off stops new cuts but lets a started one finish: blade 23 becomes cut, while
        // blade 55, now under centre 2, stays standing.
        t.SetActiveCut(false);
        rig.Centres[2].Position = new Vector3(15, 0, 25);
        Frames(20);
        Assert.Equal(new[] { 23 }, Enumerable.Range(0, 100).Where(i => t.GetCuttedArray()[i]));

        t.SetActiveCut(true);
        // Just over 1 reaches the four direct neighbours at distance 1 but not the diagonal ones
        // at about 1.41.
        rig.CutRadius = 1.01f;
        // Called by hand so that the new radius is in the patch before the next frames run.
        t.UpdateCutter();
        Frames(20);
        Assert.Equal(10, t.CheckTotalCuttedNum()); // blades 23 and 55, each with its four neighbours
    }

    /// <summary>
    /// Powers of 1500 and 200 give the same 3.0 while the wide cutter runs, so the flag decides
    /// here and not the power.
    /// </summary>
    [Theory]
    [InlineData(true, 1500f, 3.0f)]
    [InlineData(true, 200f, 3.0f)]
    [InlineData(false, 1500f, 1.5f)]
    public void Cut_radius_is_wide_while_the_wide_cutter_runs(bool wide, float powerWide, float radius) =>
        Assert.Equal(radius, GrassTemplate.CutRadiusFor(wide, powerWide));

    [Fact]
    public void A_missing_point_file_logs_its_name_and_makes_an_empty_patch()
    {
        var t = Patch(group: 2, withFile: false);
        Frames(3);
        Assert.True(log.Contains("data3_2"));
        // The count was set to 100 before Setup, so Setup itself has to bring it down to 0.
        Assert.Equal(0, t._grassCount);
        Assert.Equal(0, t._grassMesh!.VertexCount);
        Assert.Equal(0, t.CheckTotalCuttedNum());
        Assert.Empty(t.GetCuttedArray());
    }

    [Fact]
    public void A_short_point_file_builds_the_blades_it_holds()
    {
        // The header promises 100 points, but 40 are written and the last loses its final five
        // bytes, which leaves 39 whole ones.
        files["data3_0"] = GrassPointFile.Write(100, GridPoints(40))[..^5];
        var o = new SceneObject("GrassTemplate0");
        var t = o.AddComponent<GrassTemplate>();
        (t._grassCount, t.day, t._grassHeight, t._grassSize) = (100, 3, 1f, 0.1f);
        // The context has neither a cutter nor a level lookup, and the grid has more cells than
        // there are blades; Setup has to cope with both.
        t.Setup(new GrassSetupContext { LoadResource = n => files.GetValueOrDefault(n) }, Enumerable.Repeat((byte)1, 100).ToArray());
        Frames(16);
        Assert.True(log.Contains("data3_0 holds 39 points"));
        Assert.Equal(39, t._grassCount);
        Assert.Equal(39, t.GetCuttedArray().Length);
        Assert.Equal(39, t.CheckTotalCuttedNum());
    }

    [Fact]
    public void A_patch_without_blades_counts_nothing()
    {
        // Here the point file exists and holds no points, unlike the case where the file is
        // missing.
        var t = Patch(count: 0);
        Frames(2);
        Assert.Equal(0, t.CheckTotalCuttedNum());
        Assert.Empty(t.Tiles);
    }

    [Fact]
    public void Tiles_cover_every_blade_and_destroying_the_patch_frees_the_simulator()
    {
        var t = Patch();
        Assert.NotEmpty(t.Tiles);
        Assert.Equal(100, t.Tiles.Sum(x => x.BladeCount));
        // Held in a local because the patch's own reference is null once it has been destroyed.
        var sim = t._grassSimulator!;
        // Clamping returns the same vector only when the tip is within the box on all three axes,
        // so this checks that each tile's bounds enclose its blades.
        foreach (var tile in t.Tiles)
            for (int i = tile.FirstBlade; i < tile.FirstBlade + tile.BladeCount; i++)
                Assert.True(Vector3.Clamp(sim.Grasses[i].Tip, tile.Min, tile.Max) == sim.Grasses[i].Tip);

        // One more frame runs before the checks, so the clean-up need not have happened when
        // Destroy returns.
        t.SceneObject.Destroy();
        Frames(1);
        Assert.True(sim.IsDisposed);
        Assert.Null(t._grassSimulator);
    }
}
