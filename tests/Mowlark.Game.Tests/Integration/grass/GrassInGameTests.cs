using System.Numerics;
using Mowlark.Engine;
using Mowlark.Game.Testing;
using Verdix;

namespace Mowlark.Game.Tests.Integration.grass;

/// <summary>The grass and the sound inside the whole game; they need the other parts merged.</summary>
[Trait("Category", "Integration")]
public sealed class GrassInGameTests
{
    [Fact]
    public void The_player_is_the_grass_cutter()
    {
        Assert.True(typeof(IGrassCutterSource).IsAssignableFrom(typeof(MyselfCode)));
    }

    [Fact]
    public void Day_one_has_standing_grass_the_field_music_and_the_mower_cuts_into_it()
    {
        using var h = GameHarness.StartGame();

        var t = h.Get<GrassTemplate>("GrassTemplate0");
        Assert.True(t.IsSetUp);
        Assert.True(t._grassCount > 0);
        Assert.NotEmpty(t.Tiles);
        Assert.Equal(3, t._cutCenters.Count);
        Assert.True(t._cutRadius > 0f);
        Assert.Equal(SoundCode.BGM_FIELD, h.Get<SoundCode>("SoundCode").bgm_index);

        // Walk to the middle of the patch: some blades get cut and the counts follow.
        var root = t._grassSimulator!.Grasses.ToArray()[t._grassCount / 2].BaseRoot;
        h.SteerToward(new Vector3(root.X, 0, root.Z) + t.Transform.Position, 4f);
        h.StepSeconds(0.5f);
        int cut = Enumerable.Range(0, 3).Select(i => h.Find("GrassTemplate" + i)?.GetComponent<GrassTemplate>())
            .Where(g => g != null).Sum(g => g!.CheckTotalCuttedNum());
        Assert.True(cut > 0, "no grass was cut");
    }
}
