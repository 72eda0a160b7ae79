using System.Numerics;

namespace Mowlark.Game.Tests.Layouts;

public class LayoutContentTests
{
    public static TheoryData<int, int> Layouts()
    {
        var data = new TheoryData<int, int>();
        foreach (var (day, set) in ShippedLayouts.All()) data.Add(day, set);
        return data;
    }

    public static TheoryData<int> Days()
    {
        var data = new TheoryData<int>();
        for (int d = 0; d < DataCode.DAY_MAX; d++) data.Add(d);
        return data;
    }

    [Fact]
    public void Every_day_has_a_first_set_layout_and_a_few_days_a_second()
    {
        var all = ShippedLayouts.All().ToList();
        Assert.Equal(Enumerable.Range(0, 32), all.Where(a => a.Set == 0).Select(a => a.Day));
        Assert.Contains((2, 1), all);
        Assert.Contains((6, 1), all);
        Assert.Contains((11, 1), all);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Layout_holds_the_objects_every_day_needs(int day, int set)
    {
        var doc = ShippedLayouts.Load(day, set);
        Assert.Equal(day, doc.Day);
        var names = doc.Objects.Select(o => o.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Single(doc.Objects, o => o.Name == "DustBox" && o.Kind == LayoutKinds.DUST_BOX);
        Assert.Single(doc.Objects, o => o.Name == "Upgrade" && o.Kind == LayoutKinds.UPGRADE_SPOT);
        Assert.Single(doc.Objects, o => o.Name == "MyselfStartPosition" && o.Kind == LayoutKinds.MARKER);
        Assert.Contains(doc.Objects, o => o.Kind == LayoutKinds.GROUND);
        Assert.Equal(["WallEast", "WallNorth", "WallSouth", "WallWest"],
            doc.Objects.Where(o => o.Kind == LayoutKinds.WALL && o.Name.StartsWith("Wall")).Select(o => o.Name).Order());
        // Every zone and puzzle opens a gate of its own, and every gate has one of them.
        var openers = doc.Objects.Where(o => o.Kind is LayoutKinds.ZONE or LayoutKinds.ROTATE_PUZZLE).ToList();
        var gates = doc.Objects.Where(o => o.Kind == LayoutKinds.WALL && o.Prop("look") == "gate").Select(o => o.Name).Order().ToList();
        Assert.Equal(gates, openers.Select(o => o.Prop("gate")).Order());
        Assert.All(doc.Objects.Concat(doc.Environment), o => Assert.Contains(o.Kind, LayoutKinds.All));

        var patches = doc.GrassPatches.ToList();
        Assert.InRange(patches.Count, 1, 3);
        Assert.Equal(Enumerable.Range(0, patches.Count).Select(g => "GrassTemplate" + g), patches.Select(p => p.Name));
        foreach (var p in patches)
        {
            var g = p.Grass!;
            Assert.InRange(g.Count, 1, DataCode.GRASS_MAX);
            Assert.Equal(day + 1, g.Day);
            Assert.Equal(set == 1, g.B);
            Assert.Equal(p.Name, "GrassTemplate" + g.Group);
            // The grass mesh covers 50 units round the patch origin: the blades' box must stay inside.
            var lo = g.BoundsCenter - g.BoundsExtents - p.Position;
            var hi = g.BoundsCenter + g.BoundsExtents - p.Position;
            Assert.True(MathF.Max(MathF.Abs(lo.X), MathF.Abs(hi.X)) <= 50f && MathF.Max(MathF.Abs(lo.Z), MathF.Abs(hi.Z)) <= 50f,
                $"{p.Name} reaches {lo}..{hi} from its origin");
            // And inside the fence.
            Assert.InRange(g.BoundsCenter.X - g.BoundsExtents.X, -doc.Width / 2, doc.Width / 2);
            Assert.InRange(g.BoundsCenter.X + g.BoundsExtents.X, -doc.Width / 2, doc.Width / 2);
            Assert.InRange(g.BoundsCenter.Z - g.BoundsExtents.Z, -doc.Depth / 2, doc.Depth / 2);
            Assert.InRange(g.BoundsCenter.Z + g.BoundsExtents.Z, -doc.Depth / 2, doc.Depth / 2);
        }

        // Everything the character has to reach lies inside the fence.
        foreach (var o in doc.Objects.Where(o => o.Kind is not (LayoutKinds.WALL or LayoutKinds.GROUND)))
        {
            Assert.InRange(o.Position.X, -doc.Width / 2, doc.Width / 2);
            Assert.InRange(o.Position.Z, -doc.Depth / 2, doc.Depth / 2);
        }
    }

    [Theory]
    [InlineData(0, new[] { "FocusTargetGrass", "FocusTargetSell", "FocusTargetEnergy", "FocusTargetUpgrade" })]
    [InlineData(1, new[] { "FocusTargetCart", "FocusTargetEnergy2", "FocusTargetUpgrade2", "FocusTargetBush", "FocusTargetRequest" })]
    [InlineData(2, new string[0])]
    [InlineData(20, new string[0])]
    public void Tutorial_days_carry_exactly_their_focus_markers(int day, string[] expected)
    {
        var doc = ShippedLayouts.Load(day, 0);
        var markers = doc.Objects.Where(o => o.Name.StartsWith("FocusTarget", StringComparison.Ordinal)).Select(o => o.Name);
        Assert.Equal(expected.OrderBy(n => n), markers.OrderBy(n => n));
    }

    [Fact]
    public void Tutorial_markers_sit_on_what_they_point_at()
    {
        var d1 = ShippedLayouts.Load(0, 0);
        Vector3 At(LayoutDocument doc, string name) => doc.Objects.Single(o => o.Name == name).Position;
        Assert.Equal(At(d1, "DustBox"), At(d1, "FocusTargetSell"));
        Assert.Equal(At(d1, "Upgrade"), At(d1, "FocusTargetUpgrade"));
        Assert.Equal(At(d1, "EnergyPutPoints/0"), At(d1, "FocusTargetEnergy"));
        Assert.Equal(At(d1, "GrassTemplate0"), At(d1, "FocusTargetGrass"));
        var d2 = ShippedLayouts.Load(1, 0);
        Assert.Equal(At(d2, "EnergyPutPoints/1"), At(d2, "FocusTargetEnergy2"));
        Assert.Equal(At(d2, "Request"), At(d2, "FocusTargetRequest"));
        Assert.Equal(d2.Objects.Single(o => o.Name == "Cart0").Points[0], At(d2, "FocusTargetCart"));
        var bush = d2.Objects.Single(o => o.Name == "SplineForBush#A");
        Assert.Contains(At(d2, "FocusTargetBush"), bush.Points);
    }

    [Fact]
    public void Day_one_is_small_and_quick()
    {
        var doc = ShippedLayouts.Load(0, 0);
        var patch = Assert.Single(doc.GrassPatches);
        Assert.InRange(patch.Grass!.Count, 2000, 6000);
        var start = doc.Objects.Single(o => o.Name == "MyselfStartPosition").Position;
        foreach (var name in new[] { "DustBox", "Upgrade", "GrassTemplate0" })
            Assert.True(Vector3.Distance(start, doc.Objects.Single(o => o.Name == name).Position) < 20f, name + " is a long walk from the start");
    }

    [Fact]
    public void Day_three_offers_the_booth_from_a_trigger_beside_it()
    {
        var doc = ShippedLayouts.Load(2, 0);
        var trigger = doc.Objects.Single(o => o.Name == "AreaInTriggerCode1");
        Assert.Equal(LayoutKinds.TRIGGER, trigger.Kind);
        var booth = doc.Objects.Single(o => o.Name == "Booth");
        Assert.True(Vector3.Distance(trigger.Position, booth.Position) < 10f);
        Assert.DoesNotContain(ShippedLayouts.Load(3, 0).Objects, o => o.Name.StartsWith("AreaInTriggerCode", StringComparison.Ordinal));
    }

    /// <summary>The layout places what the day table prices, and nothing it leaves unset.</summary>
    [Theory]
    [MemberData(nameof(Days))]
    public void Objects_match_the_def_day_table(int day)
    {
        foreach (var set in new[] { 0, 1 })
        {
            if (set == 1 && !ShippedLayouts.All().Contains((day, 1))) continue;
            var doc = ShippedLayouts.Load(day, set);
            int Count(string prefix) => doc.Objects.Count(o => o.Name.StartsWith(prefix, StringComparison.Ordinal) && o.Name.Length > prefix.Length && char.IsDigit(o.Name[prefix.Length]));
            static int Used(params int[][] lists) => lists.Max(l => l.Select((v, i) => v != 0 ? i + 1 : 0).Max());

            var energy = ShippedLayouts.DefList(day, "PutEnergyList");
            var spots = doc.Objects.Where(o => o.Name.StartsWith("EnergyPutPoints/", StringComparison.Ordinal)).Select(o => int.Parse(o.Name["EnergyPutPoints/".Length..])).OrderBy(n => n).ToList();
            Assert.Equal(Enumerable.Range(0, energy.Length).Where(i => energy[i] == 1), spots);

            Assert.Equal(Used(ShippedLayouts.DefList(day, "CartFreeList"), ShippedLayouts.DefList(day, "CartUseList"), ShippedLayouts.DefList(day, "CartTicketNum")), Count("Cart"));
            Assert.Equal(Used(ShippedLayouts.DefList(day, "ZoneMoneyList")), Count("Zone"));
            int items = Used(ShippedLayouts.DefList(day, "ItemFreeList"), ShippedLayouts.DefList(day, "ItemTicketNum"), ShippedLayouts.DefList(day, "ItemParamList"));
            Assert.Equal(items, Count("Item"));
            var itemTypes = ShippedLayouts.DefList(day, "ItemTypeList");
            for (int i = 0; i < items; i++)
                Assert.Equal(itemTypes[i], doc.Objects.Single(o => o.Name == "Item" + i).PropInt("type", -1));
            Assert.Equal(Used(ShippedLayouts.DefList(day, "DiscoveryFreeList"), ShippedLayouts.DefList(day, "DiscoveryTicketNum"),
                ShippedLayouts.DefList(day, "DiscoveryStartOpen"), ShippedLayouts.DefList(day, "DiscoveryTypeList")), Count("Discovery"));

            var levels = ShippedLayouts.DefList(day, "GrassLevel");
            foreach (var p in doc.GrassPatches)
                Assert.Equal(LayoutPalette.Parse(doc.Palette.Grass[levels[p.Grass!.Group]], default), LayoutPalette.Parse(p.Grass.Tint, default));

            Assert.Equal(day >= 2, doc.Objects.Any(o => o.Name == "Booth"));
            Assert.Equal(day >= 3, doc.Objects.Any(o => o.Name == "PetHouse"));
            Assert.Equal(day >= 1, doc.Objects.Any(o => o.Name == "Request"));
        }
    }

    [Fact]
    public void Grass_grows_from_one_small_patch_to_three_large_ones()
    {
        var totals = Enumerable.Range(0, 32).Select(d => FieldLoader.GetGrassPointTotal(ShippedLayouts.Load(d, 0))).ToList();
        Assert.True(totals[0] < 6000);
        Assert.True(totals[31] >= 5 * totals[0], $"the last day has {totals[31]} blades, day 1 {totals[0]}");
        for (int d = 1; d < 32; d++) Assert.True(totals[d] >= totals[d - 1], $"day {d + 1} has less grass than the day before");
        Assert.Equal(3, ShippedLayouts.Load(31, 0).GrassPatches.Count());
    }

    [Fact]
    public void Neighbouring_days_look_different()
    {
        var docs = Enumerable.Range(0, 32).Select(d => ShippedLayouts.Load(d, 0)).ToList();
        for (int d = 1; d < 32; d++)
        {
            var a = docs[d - 1].Palette;
            var b = docs[d].Palette;
            Assert.False(a.Ground == b.Ground && a.Roof == b.Roof && a.Sky == b.Sky, $"days {d} and {d + 1} share a palette");
            Assert.NotEmpty(docs[d].Environment);
        }
        Assert.True(docs.Select(d => d.Theme).Distinct().Count() >= 10);
    }
}

public class GrassPointFileTests
{
    public static TheoryData<int, int> Layouts() => LayoutContentTests.Layouts();

    /// <summary>The build generates one point file per patch; each holds the patch's blades inside its box.</summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_patch_has_a_point_file_inside_its_box(int day, int set)
    {
        foreach (var patch in ShippedLayouts.Load(day, set).GrassPatches)
        {
            var g = patch.Grass!;
            string name = Verdix.GrassPointFile.ResourceName(g.Day, g.Group, g.B);
            var path = Path.Combine(AppContext.BaseDirectory, "content", name + ".bytes");
            Assert.True(File.Exists(path), name + " was not generated");
            var data = File.ReadAllBytes(path);
            var points = new System.Numerics.Vector3[Verdix.GrassPointFile.PointCount(data)];
            Assert.Equal(g.Count, Verdix.GrassPointFile.ReadPoints(data, points));
            foreach (var p in points)
            {
                Assert.InRange(p.X, g.BoundsCenter.X - g.BoundsExtents.X - 1e-3f, g.BoundsCenter.X + g.BoundsExtents.X + 1e-3f);
                Assert.InRange(p.Z, g.BoundsCenter.Z - g.BoundsExtents.Z - 1e-3f, g.BoundsCenter.Z + g.BoundsExtents.Z + 1e-3f);
                Assert.True(MathF.Abs(p.X - patch.Position.X) <= 50f && MathF.Abs(p.Z - patch.Position.Z) <= 50f);
            }
        }
    }
}
