/*
 * Builds fields from shipped layouts and compares the result with the layout document itself, so
 * the expected places and grass values are read from the data instead of being written into the
 * test. The cases cover three days and both set 0 and set 1.
 */
using Mowlark.Game.Tests.Layouts;
using Verdix;

namespace Mowlark.Game.Tests.Integration.Layouts;

/// <summary>The other owners' prefabs fed from the shipped layouts; meaningful once their prefabs are merged.</summary>
[Trait("Category", "Integration")]
public class FieldPrefabIntegrationTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    [InlineData(31, 0)]
    public void Shared_kinds_get_their_controllers_at_the_layout_places(int day, int set)
    {
        using var rt = new FieldRuntime();
        var doc = ShippedLayouts.Load(day, set);
        var field = FieldLoader.Build(day, set, rt.Parent)!;

        var dust = field.Find("DustBox")!;
        Assert.NotNull(dust.GetComponent<DustBoxCode>());
        // Single also demands that the layout holds exactly one DustBox; none or two would throw
        // here.
        Assert.Equal(doc.Objects.Single(o => o.Name == "DustBox").Position, dust.Transform.Position);
        Assert.NotNull(field.Find("Upgrade")!.GetComponent<UpgradeCode>());

        foreach (var p in doc.GrassPatches)
        {
            var t = field.Find(p.Name)!.GetComponent<GrassTemplate>();
            Assert.NotNull(t);
            // Compares with the patch's declared count, so blades lost or added while building
            // show up.
            Assert.Equal(p.Grass!.Count, t!._grassCount);
            Assert.Equal((p.Grass.Day, p.Grass.Group, p.Grass.B, p.Grass.Type), (t.day, t.group, t.B, t.type));
            Assert.Equal(p.Position, field.Find(p.Name)!.Transform.Position);
        }
    }
}
