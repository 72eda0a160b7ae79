using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game.Tests.Layouts;

public class FieldLoaderTests
{
    [Fact]
    public void Build_creates_day_one_with_the_names_the_game_looks_up()
    {
        using var rt = new FieldRuntime();
        var field = FieldLoader.Build(0, 0, rt.Parent);
        Assert.NotNull(field);
        foreach (var name in new[] { "GrassTemplate0", "DustBox", "Upgrade", "MyselfStartPosition", "EnergyPutPoints/0",
                     "FocusTargetGrass", "FocusTargetSell", "FocusTargetEnergy", "FocusTargetUpgrade" })
            Assert.True(field!.Find(name) != null, name + " missing");
        var doc = ShippedLayouts.Load(0, 0);
        Assert.Equal(doc.Objects.Single(o => o.Name == "DustBox").Position, field!.Find("DustBox")!.Transform.Position);
        Assert.Equal(doc.GrassPatches.Sum(p => p.Grass!.Count), FieldLoader.GetGrassPointTotal(0, 0));
    }

    [Fact]
    public void Build_creates_the_later_objects_under_their_design_names()
    {
        using var rt = new FieldRuntime();
        var field = FieldLoader.Build(31, 0, rt.Parent)!;
        foreach (var name in new[] { "Booth", "PetHouse", "Request", "Cart3", "Cart0/Rail", "Item3", "Discovery4", "Zone7",
                     "RotatePuzzle3", "GrassTemplate2", "EnergyPutPoints/7", "SplineForBush#C" })
            Assert.True(field.Find(name) != null, name + " missing");
        Assert.Equal("Instance-0", field.Find("SplineForBush#A")!.Children[0].Name);
        Assert.DoesNotContain(rt.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Ground_walls_and_triggers_are_static_boxes()
    {
        using var rt = new FieldRuntime();
        var field = FieldLoader.Build(2, 0, rt.Parent)!;
        var ground = field.Find("Ground")!.GetComponent<BoxCollider>()!;
        Assert.False(ground.IsTrigger);
        Assert.Equal(0f, ground.Center.Y + ground.Size.Y / 2, 3);
        Assert.Null(field.Find("Ground")!.GetComponentInParent<Rigidbody>());
        var wall = field.Find("WallEast")!.GetComponent<BoxCollider>()!;
        Assert.False(wall.IsTrigger);
        var trigger = field.Find("AreaInTriggerCode1")!.GetComponent<BoxCollider>()!;
        Assert.True(trigger.IsTrigger);
        Assert.NotNull(field.Find("AreaInTriggerCode1")!.GetComponent<AreaInTriggerCode>());
        // The energy spot's marker mesh is its own renderer, which the economy hides.
        var spot = field.Find("EnergyPutPoints/0")!;
        Assert.NotNull(spot.GetComponent<MeshRenderer>());
        EnergyPointPrefab.HideMarkerMesh(spot);
        Assert.False(spot.GetComponent<MeshRenderer>()!.Visible);
    }

    [Fact]
    public void Scenery_draws_as_a_few_merged_meshes_and_keeps_its_colliders()
    {
        using var rt = new FieldRuntime();
        var merged = FieldLoader.Build(31, 0, rt.Parent)!;
        var plain = FieldLoader.Build(ShippedLayouts.Load(31, 0), rt.Parent, mergeScenery: false);
        static List<MeshRenderer> Drawn(SceneObject field) =>
            field.Find(FieldLoader.ENVIRONMENT_ROOT)!.GetComponentsInChildren<MeshRenderer>().Where(r => r.IsActiveAndEnabled).ToList();

        var unmerged = Drawn(plain);
        var batches = Drawn(merged);
        Assert.True(batches.Count * 4 <= unmerged.Count, $"{batches.Count} draws for {unmerged.Count} props");
        Assert.Contains(batches, r => r.Material.Name == StaticBatch.BATCH_NAME);
        Assert.Equal(unmerged.Sum(r => r.Mesh!.TriangleCount), batches.Sum(r => r.Mesh!.TriangleCount));
        Assert.Equal(
            plain.Find(FieldLoader.ENVIRONMENT_ROOT)!.GetComponentsInChildren<BoxCollider>().Count(c => c.IsActiveAndEnabled),
            merged.Find(FieldLoader.ENVIRONMENT_ROOT)!.GetComponentsInChildren<BoxCollider>().Count(c => c.IsActiveAndEnabled));
    }

    [Fact]
    public void Second_set_days_differ_from_the_first()
    {
        using var rt = new FieldRuntime();
        Assert.True(FieldLoader.Exists(2, 1));
        Assert.False(FieldLoader.Exists(0, 1));
        var a = ShippedLayouts.Load(2, 0).GrassPatches.Select(p => p.Position).ToList();
        var b = ShippedLayouts.Load(2, 1).GrassPatches.Select(p => p.Position).ToList();
        Assert.NotEqual(a, b);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{\"objects\":null}")]
    [InlineData("{\"objects\":[null]}")]
    [InlineData("{\"objects\":[{\"kind\":\"Marker\"}]}")]
    [InlineData("{\"objects\":[{\"name\":\"GrassTemplate0\",\"kind\":\"GrassPatch\"}]}")]
    [InlineData("{\"objects\":[{\"name\":\"A\",\"kind\":\"Marker\",\"position\":[1,2]}]}")]
    [InlineData("{\"objects\":[{\"name\":\"A\",\"kind\":\"Marker\",\"position\":\"1,2,3\"}]}")]
    [InlineData("{\"width\":\"wide\"}")]
    public void A_broken_document_gives_null_and_a_log_line(string text)
    {
        using var rt = new FieldRuntime(new LayoutSource(name => name == "layouts/first/day05.json" ? text : null));
        Assert.Null(FieldLoader.Build(5, 0, rt.Parent));
        Assert.Equal(0, FieldLoader.GetGrassPointTotal(5, 0));
        Assert.Contains(rt.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("day05"));
        Assert.Empty(rt.Parent.Children);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(32, 0)]
    [InlineData(-1, 0)]
    [InlineData(3, 2)]
    public void Missing_layouts_give_null(int day, int set)
    {
        using var rt = new FieldRuntime();
        Assert.False(FieldLoader.Exists(day, set));
        Assert.Null(FieldLoader.Build(day, set, rt.Parent));
        Assert.Contains(rt.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Unknown_kinds_are_skipped_and_paths_make_their_groups()
    {
        const string text = """
            {"objects":[
              {"name":"Odd","kind":"Spaceship"},
              {"name":"EnergyPutPoints/1","kind":"EnergyPoint","position":[1,0,2]},
              {"name":"EnergyPutPoints/0","kind":"EnergyPoint","position":[-1,0,2]},
              {"name":"Wall","kind":"Wall","size":[10,2,0.5],"rotation":[0,90,0],"props":{"look":"none"}}
            ]}
            """;
        using var rt = new FieldRuntime(new LayoutSource(_ => text));
        var field = FieldLoader.Build(4, 0, rt.Parent)!;
        Assert.Null(field.Find("Odd"));
        Assert.Contains(rt.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Spaceship"));
        var group = field.Find("EnergyPutPoints")!;
        Assert.Equal(new[] { "1", "0" }, group.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(-1, 0, 2), field.Find("EnergyPutPoints/0")!.Transform.Position);
        var wall = field.Find("Wall")!;
        Assert.Null(wall.GetComponent<MeshRenderer>());
        Assert.Equal(90f, wall.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Documents_survive_a_write_and_read()
    {
        var doc = ShippedLayouts.Load(9, 0);
        var again = LayoutJson.Parse(LayoutJson.Write(doc), out var error);
        Assert.NotNull(again);
        Assert.Equal("", error);
        Assert.Equal(LayoutJson.Write(doc), LayoutJson.Write(again!));
        Assert.Equal(doc.Objects.Count, again!.Objects.Count);
        Assert.Equal(doc.Objects[^1].Position, again.Objects[^1].Position);
    }

    [Fact]
    public void A_bush_path_is_filled_with_numbered_bushes_from_its_first_point_and_holds_at_most_64()
    {
        using var rt = new FieldRuntime();
        var field = rt.Parent;
        var shortPath = BushPathPrefab.Build(field, new LayoutObject
        {
            Name = "SplineForBush#A", Kind = LayoutKinds.BUSH_PATH, Points = { new(0, 0, 0), new(8, 0, 0) },
            Props = { ["spacing"] = "1.6" },
        });
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "Instance-" + i), shortPath.Children.Select(c => c.Name));
        Assert.Equal(Vector3.Zero, shortPath.Children[0].Transform.Position);
        Assert.Equal(new Vector3(8, 0, 0), shortPath.Children[^1].Transform.Position);
        var longPath = BushPathPrefab.Build(field, new LayoutObject
        {
            Name = "SplineForBush#B", Kind = LayoutKinds.BUSH_PATH, Points = { new(0, 0, 0), new(200, 0, 0) },
        });
        Assert.Equal(BushCode.BUSH_PER_PATH, longPath.Children.Count);
    }
}
