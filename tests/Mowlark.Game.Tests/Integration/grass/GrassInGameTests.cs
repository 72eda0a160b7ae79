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
        using var h = GameHarness.Start();
        Assert.True(h.RunUntil(() => h.Find("GameCode")?.GetComponent<GameCode>() is { state: GameCode.STATE_PLAY }, 3000));

        var t = h.Get<GrassTemplate>("GrassTemplate0");
        Assert.True(t.IsSetUp);
        Assert.True(t._grassCount > 0);
        Assert.NotEmpty(t.Tiles);
        Assert.Equal(3, t._cutCenters.Count);
        Assert.True(t._cutRadius > 0f);
        Assert.Equal(SoundCode.BGM_FIELD, h.Get<SoundCode>("SoundCode").bgm_index);

        // Steer up the screen for two seconds: some blades get cut and the counts follow.
        var centre = new Vector2(270, 300);
        h.PointerDown(centre);
        for (int i = 0; i < 120; i++) { h.PointerMove(centre + new Vector2(0, 120)); h.Step(); }
        h.PointerUp();
        h.StepSeconds(0.5f);
        int cut = Enumerable.Range(0, 3).Select(i => h.Find("GrassTemplate" + i)?.GetComponent<GrassTemplate>())
            .Where(g => g != null).Sum(g => g!.CheckTotalCuttedNum());
        Assert.True(cut > 0, "no grass was cut");
    }
}
