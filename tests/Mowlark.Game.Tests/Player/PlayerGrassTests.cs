/*
 * Checks that a full backpack stops grass from being cut and that room in it, or a data switch,
 * lets the cutting go on. Each test places a patch of 400 blades within reach of the standing
 * character, fills the stock, calls Setup on the character and lets half a second pass before it
 * counts the cut blades.
 */
using System.Numerics;
using Mowlark.Engine;
using Verdix;

namespace Mowlark.Game.Tests.Player;

public class PlayerGrassTests
{
    // Blades on a 0.25 grid in front of the character's first blade (which sits near z = -2).
    static Vector3[] Points() =>
        Enumerable.Range(0, 400).Select(i => new Vector3(-2.5f + (i % 20) * 0.25f, 0f, -4.5f + (i / 20) * 0.25f)).ToArray();

    static GrassTemplate Patch(MyselfCode cutter)
    {
        var file = GrassPointFile.Write(400, Points());
        var o = new SceneObject("GrassTemplate0");
        var t = o.AddComponent<GrassTemplate>();
        t._grassCount = 400;
        t._grassBounds = new GrassBounds(new Vector3(0, 0, -2), new Vector3(3, 1, 3));
        t._grassHeight = 0.5f;
        t._grassSize = 0.05f;
        t.day = 1;
        t.group = 0;
        // The loader answers only for data1_0, the name that goes with day 1 and group 0 above;
        // any other name gives null.
        t.Setup(new GrassSetupContext { LoadResource = n => n == "data1_0" ? file : null, Cutter = cutter }, new byte[GrassTemplate.GRASS_MAX]);
        return t;
    }

    [Fact]
    public void AFullBackpackStopsTheCutAndUnloadingOneBundleResumesIt()
    {
        using var f = new PlayerFixture();
        var patch = Patch(f.Myself);
        f.Main.data_stock[0] = 10;   // the fixture's capacity at level 0 is 10
        f.Myself.Setup();
        Assert.Equal(3, patch._cutCenters.Count);
        Assert.Equal(1.0f, patch._cutRadius, 4);
        Assert.True(f.Myself.objectLabelFull!.ActiveSelf);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(0, patch.CheckTotalCuttedNum());

        // The test has not moved the character, so blades cut from here on show that the stock
        // alone held the cut back.
        f.Myself.RemoveStock();
        f.Host.StepSeconds(0.5f);
        Assert.True(patch.CheckTotalCuttedNum() > 0);
    }

    [Fact]
    public void WithFullCutSwitchedOffTheBackpackNeverStopsTheGrass()
    {
        using var f = new PlayerFixture();
        f.Data.GRASS_FULL_ACTIVE_CUT = 1;
        var patch = Patch(f.Myself);
        f.Main.data_stock[0] = 10;
        f.Myself.Setup();
        f.Host.StepSeconds(0.5f);
        Assert.True(patch.CheckTotalCuttedNum() > 0);
    }
}
