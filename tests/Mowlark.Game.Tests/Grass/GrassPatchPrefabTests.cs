/*
 * Builds grass patches from layout entries and checks what comes out. A test puts a point file
 * into the in-memory loader, passes a LayoutObject to GrassPatchPrefab.Build and reads the
 * GrassTemplate on the returned object. The constructor registers the loader and creates the field
 * first, because Build looks for its points while it runs. Saved cuts and a late mower show up
 * only after the shell's runtime has been stepped, so those tests run frames before they assert. A
 * missing file, missing settings or a missing loader must end in a log entry, not an exception.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.Resources;
using Verdix;

namespace Mowlark.Game.Tests.Grass;

public sealed class GrassPatchPrefabTests : IDisposable
{
    /// <summary>
    /// This cutter is a component in the scene and is never handed to a patch, so the patch has to
    /// find it by itself.
    /// </summary>
    sealed class Mower : Component, IGrassCutterSource
    {
        public readonly List<Transform> Centres = new();
        public IReadOnlyList<Transform> CutCenters => Centres;
        public float CutRadius => 0.4f;
    }

    readonly Shell shell = new();
    readonly MemoryResourceLoader loader = new();
    readonly SceneObject field;

    public GrassPatchPrefabTests()
    {
        shell.Runtime.Services.Register<IResourceLoader>(loader);
        field = new SceneObject("Field");
        field.Transform.Position = new Vector3(0, 0, 0);
    }

    public void Dispose() => shell.Dispose();

    // A 10 x 10 grid of blades one unit apart, in field coordinates around (15, 0, 25).
    static Vector3[] GridPoints(int count = 100) =>
        Enumerable.Range(0, count).Select(i => new Vector3(10 + i % 10, 0.5f, 20 + i / 10)).ToArray();

    /// <summary>
    /// Day, group and B decide the point file's name: the defaults ask for data3_1, and B = true
    /// with group 0 asks for dataB3_0. Position is the corner of the grid, so blade i ends up at (i
    /// % 10, 0.5, i / 10) relative to the patch.
    /// </summary>
    static LayoutObject Item(int group = 1, int count = 100, bool b = false) => new()
    {
        Name = "GrassTemplate" + group,
        Kind = "GrassPatch",
        Position = new Vector3(10, 0, 20),
        Grass = new GrassPatchSpec
        {
            Count = count, Height = 0.8f, Size = 0.05f, Day = 3, Group = group, Type = 7, B = b,
            BoundsCenter = new Vector3(15, 0, 25), BoundsExtents = new Vector3(6, 1, 6),
        },
    };

    void Frames(int n) { for (int i = 0; i < n; i++) shell.Runtime.Step(1 / 60f); }

    [Fact]
    public void A_layout_entry_becomes_a_set_up_patch_with_the_saved_cuts_of_the_current_day()
    {
        var main = shell.BareMain();
        main.Enabled = false; // its start-up would go on to the next scene
        main.data_day_index = 4;
        // The saved row is chosen by data_day_index, 4 here, while the Day of 3 in the layout
        // entry names the point file.
        main.data_grass1[4, 0] = 1;
        main.data_grass1[4, 57] = 1;
        main.data_grass1[3, 9] = 1; // another day's row stays out of it
        main.data_grass0[4, 1] = 1; // so does another group's grid
        var level = DataCatalogue.Day["GrassLevel"];
        // The cell holds one level per group, so group 1 takes the second number, 5, which is the
        // level asserted below.
        main.dataCode!.SetCell(DataCatalogue.Day, 4, level.Position, $"2{level.Separator}5{level.Separator}7");
        loader.Add("points/data3_1.bytes", GrassPointFile.Write(100, GridPoints()));

        var o = GrassPatchPrefab.Build(field, Item());

        Assert.Equal("Field/GrassTemplate1", o.Path);
        var t = o.GetComponent<GrassTemplate>()!;
        Assert.True(t.IsSetUp);
        Assert.Equal((3, 1, 7, false, 5), (t.day, t.group, t.type, t.B, t.level));
        Assert.Equal(100, t._grassCount);
        // Each blade takes four vertices, so 100 blades make 400.
        Assert.Equal(400, t._grassMesh!.VertexCount);
        // Blade 32 is at (12, 0.5, 23) in the file; taking off the patch position (10, 0, 20)
        // leaves (2, 0.5, 3).
        Assert.Equal(new Vector3(2, 0.5f, 3), t._grassSimulator!.Grasses[32].BaseRoot);
        Assert.NotEmpty(t.Tiles);

        // Sixteen frames last about 0.27 s, enough for the saved cuts to show in the cut array.
        Frames(16);
        var cut = t.GetCuttedArray();
        Assert.Equal(new[] { 0, 57 }, Enumerable.Range(0, 100).Where(i => cut[i]));
    }

    /// <summary>
    /// Between them the two cases cover both locations and both name forms, and neither stored name
    /// has the .bytes ending used in the first test.
    /// </summary>
    [Theory]
    [InlineData("data3_0", false)]
    [InlineData("points/dataB3_0", true)]
    public void The_point_file_is_found_in_the_points_folder_or_at_the_content_root(string stored, bool b)
    {
        loader.Add(stored, GrassPointFile.Write(100, GridPoints()));
        var t = GrassPatchPrefab.Build(field, Item(group: 0, b: b)).GetComponent<GrassTemplate>()!;
        Assert.Equal(100, t._grassCount);
        Assert.Equal(0, t.level); // no MainCode or DataCode: nothing to read, nothing breaks
    }

    [Fact]
    public void A_missing_point_file_is_logged_and_leaves_an_empty_patch_that_runs()
    {
        var t = GrassPatchPrefab.Build(field, Item(group: 2)).GetComponent<GrassTemplate>()!;
        Frames(5);
        Assert.True(shell.LogSink.Contains("grass point file data3_2 is missing"));
        Assert.Equal(0, t._grassCount);
        Assert.Equal(0, t.CheckTotalCuttedNum());
        Assert.Empty(t.GetCuttedArray());
    }

    [Fact]
    public void An_entry_without_grass_settings_or_a_game_without_a_loader_breaks_nothing()
    {
        var bare = GrassPatchPrefab.Build(field, new LayoutObject { Name = "GrassTemplate0", Kind = "GrassPatch" });
        Assert.Null(bare.GetComponent<GrassTemplate>());
        Assert.True(shell.LogSink.Contains("has no grass settings"));

        // The second shell comes before the new field because SceneObject takes no runtime
        // argument, and it is this shell's log that is read at the end.
        using var other = new Shell();
        // No loader registered: the shipped content folder serves, and it has no file for day 99.
        var unshipped = Item(group: 0);
        unshipped.Grass!.Day = 99;
        var t = GrassPatchPrefab.Build(new SceneObject("Field"), unshipped).GetComponent<GrassTemplate>()!;
        other.Runtime.Step(1 / 60f);
        Assert.Equal(0, t._grassCount);
        Assert.True(other.LogSink.Contains("is missing"));
    }

    [Fact]
    public void A_patch_built_before_the_player_cuts_once_the_player_is_there()
    {
        loader.Add("points/data3_1", GrassPointFile.Write(100, GridPoints()));
        var t = GrassPatchPrefab.Build(field, Item()).GetComponent<GrassTemplate>()!;
        // With no mower in the scene yet, these frames must pass quietly and leave the list of
        // centres empty.
        Frames(2);
        Assert.Empty(t._cutCenters);

        var mower = new SceneObject("Myself").AddComponent<Mower>();
        for (int i = 0; i < 3; i++) mower.Centres.Add(new SceneObject("CutCenter" + i, mower.SceneObject).Transform);
        // The centre is 0.5 below the blade's root, more than the radius of 0.4, so the blade is
        // cut only if height is left out of the distance. Its neighbours are a full unit away and
        // stay standing.
        mower.Centres[0].Position = new Vector3(14, 0, 23); // blade 34
        mower.Centres[1].Position = new Vector3(-100, 0, 0);
        mower.Centres[2].Position = new Vector3(-100, 0, 0);
        // These frames have to cover both finding the mower and finishing the cut.
        Frames(40);

        Assert.Equal(3, t._cutCenters.Count);
        Assert.Equal(0.4f, t._cutRadius);
        Assert.Equal(new[] { 34 }, Enumerable.Range(0, 100).Where(i => t.GetCuttedArray()[i]));
    }
}
