using System.Numerics;
using Mowlark.Engine;
using Verdix;

namespace Mowlark.Game.Tests.Grass;

public sealed class GrassRigSceneTests
{
    [Fact]
    public void The_rig_mows_a_lane_through_a_full_patch_of_tiled_blades()
    {
        using var shell = new Shell();
        foreach (var b in GrassRigScene.Builders) shell.Runtime.Scenes.Register(b.Name, b.Build);
        shell.Runtime.Scenes.LoadSceneNow(GrassRigScene.SceneName);
        var t = shell.Runtime.Scenes.FindObject("GrassTemplate0")!.GetComponent<GrassTemplate>()!;
        var mower = shell.Runtime.Scenes.FindObject("Myself")!.GetComponent<GrassRigMower>()!;
        Assert.Equal(GrassRigScene.BLADES, t._grassCount);
        // Point files in tile order give many short runs instead of the fixed fallback chunks.
        Assert.True(t.Tiles.Count >= 12, $"{t.Tiles.Count} tiles");
        Assert.Equal(GrassRigScene.BLADES, t.Tiles.Sum(x => x.BladeCount));

        var start = mower.Transform.Position;
        for (int i = 0; i < 60; i++) shell.Runtime.Step(1 / 30f);
        int cut = t.CheckTotalCuttedNum();
        Assert.Equal(GrassRigMower.Speed * 2f, Vector3.Distance(start, mower.Transform.Position), 0.1f);
        // Three circles of radius 1 cover a strip 3.6 units wide: at 50 blades a square unit, some thousands in 14 units.
        Assert.InRange(cut, 800, 3500);
        var flags = t.GetCuttedArray();
        var roots = t._grassSimulator!.Grasses.ToArray();
        var p = t.Transform.Position;
        for (int i = 0; i < flags.Length; i++)
            if (flags[i]) Assert.InRange(roots[i].BaseRoot.X + p.X, start.X - 2.01f, start.X + 2.01f);
    }
}
