/*
 * Tests the travel scene between the main and game scenes: when it ends and how it dresses the
 * runner, mower and backpack. The constructor brings up the main scene with the parameter
 * document. Each scene test then sets its controller values and calls `LoadMove`, in that order,
 * so that the scene sees them as it starts.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Gameplay;

public sealed class MoveSceneTests : IDisposable
{
    readonly GameHarness h;

    public MoveSceneTests()
    {
        h = GameHarness.Start(SceneNames.MAIN, configure: o => o with { RethrowComponentExceptions = true });
        h.Step(2);
        Assert.True(GameHarness.ApplyParameterDocument(h.DataCode, File.ReadAllText(GameFixture.DocumentPath)));
        // Hung under the main scene's root by hand, before any test loads the travel scene.
        new SceneObject("SoundCode", h.Find(MainScene.ROOT_NAME)!).AddComponent<SoundCode>();
    }

    public void Dispose() => h.Dispose();

    string Scene => h.Runtime.Scenes.ActiveScene.Name;

    MoveCode LoadMove()
    {
        h.Runtime.Scenes.LoadScene(SceneNames.MOVE);
        // The requested scene becomes active during this step, so `MoveCode` can be fetched only
        // after it.
        h.Step();
        Assert.Equal(SceneNames.MOVE, Scene);
        return h.Get<MoveCode>("MoveCode");
    }

    [Fact]
    public void A_tap_on_the_first_frame_leaves_at_once()
    {
        LoadMove();
        h.PointerDown(new Vector2(300, 300));
        h.Step();
        Assert.Equal(SceneNames.GAME, Scene);
    }

    [Fact]
    public void Without_a_tap_the_interlude_lasts_six_seconds()
    {
        var move = LoadMove();
        // Together with the frame in `LoadMove` this stays just short of six seconds, so the scene
        // must not have changed yet.
        h.StepSeconds(5.9f);
        Assert.Equal(SceneNames.MOVE, Scene);
        Assert.Equal(0, move.state);
        Assert.True(h.RunUntil(() => Scene == SceneNames.GAME, 12));
    }

    /// <summary>
    /// Type 0 shows the chosen skin at full mower height. Type 1 shows the plain body, no skin at
    /// all, and a mower scaled to 0.8 in height.
    /// </summary>
    [Theory]
    [InlineData(0, 40f, false)]
    [InlineData(1, 70f, true)]
    public void The_body_is_dressed_by_the_human_type(int humanType, float fov, bool plain)
    {
        h.DataCode.HUMAN_TYPE = humanType;
        h.MainCode.data_skin_index = 3;
        var move = LoadMove();
        h.Step();
        Assert.Equal(fov, move.objectMainCamera!.GetComponent<Camera>()!.FieldOfView);
        Assert.Equal(plain, move.objectHumanOldMyself!.Find("human")!.ActiveSelf);
        var shown = Enumerable.Range(0, DataCode.SKIN_MAX).Where(i => move.objectHumanMyself!.Find(move.SkinName(i))!.ActiveSelf).ToArray();
        Assert.Equal(humanType == 0 ? [3] : [], shown);
        Assert.Equal(humanType == 0 ? 1f : 0.8f, move.objectGrassMower!.Transform.LocalScale.Y);
        var animator = move.objectHumanMyself!.GetComponent<Animator>()!;
        // The run may still be blending in after so few frames, so a transition towards it also
        // passes.
        Assert.True(animator.IsInState(MoveCode.STATE_RUN) || animator.GetNextStateName() == MoveCode.STATE_RUN);
    }

    [Fact]
    public void After_a_day_on_the_field_the_runner_wears_the_field_skin()
    {
        // The game scene names the skins after the field body; the travel body must know them.
        PlayerModels.ApplySkinNames(h.MainCode.strSkinName);
        h.MainCode.data_skin_index = 5;
        var move = LoadMove();
        h.Step();
        var skin = move.objectHumanMyself!.Find(PlayerModels.SkinName(5));
        Assert.NotNull(skin);
        // Checks the parents too: an active skin under a hidden body would not be seen.
        Assert.True(skin!.ActiveInHierarchy);
    }

    [Fact]
    public void The_mower_and_backpack_follow_the_star_levels()
    {
        var p = DataCatalogue.Player0;
        for (int row = 0; row < 8; row++)
        {
            // The model number is the count of starred rows up to and including the current index.
            // Power index 3 counts rows 1 and 3, giving mower 2, while row 4 is starred but not
            // yet reached. Capacity index 5 counts rows 0 and 2, giving backpack 2.
            h.DataCode.SetCell(p, row, p["PowerStarPoint"].Position, row is 1 or 3 or 4 ? "1" : "0");
            h.DataCode.SetCell(p, row, p["CapacityStarPoint"].Position, row is 0 or 2 ? "1" : "0");
        }
        h.MainCode.data_power_index = 3;
        h.MainCode.data_capacity_index = 5;
        h.MainCode.data_spin_index = 3;
        var move = LoadMove();
        h.Step();
        var mower = move.objectGrassMower!;
        Assert.Equal([2], Enumerable.Range(0, 8).Where(i => mower.Find("GrassMower" + i)!.ActiveSelf));
        Assert.Equal([2], Enumerable.Range(0, 15).Where(i => move.objectBackPack!.Find("Backpack" + i)!.ActiveSelf));
        Assert.Equal(1.2f, mower.Find("GrassMower2/Cut1")!.GetComponent<Animator>()!.Speed);
        // Mower 4 is hidden, yet its cutter still gets the speed for spin 3. The cutter on mower 5
        // stays at 1.
        Assert.Equal(1.2f, mower.Find("GrassMower4/Cut2")!.GetComponent<Animator>()!.Speed);
        Assert.Equal(1f, mower.Find("GrassMower5/Cut0")!.GetComponent<Animator>()!.Speed);
    }

    /// <summary>
    /// The speeds do not rise evenly: 0.2 a level would make spin 7 come to 2.0, not 1.8. Values
    /// just outside 0 to 7, on either side, give 2.0.
    /// </summary>
    [Theory]
    [InlineData(0, 0.6f)]
    [InlineData(4, 1.4f)]
    [InlineData(7, 1.8f)]
    [InlineData(8, 2.0f)]
    [InlineData(-1, 2.0f)]
    public void Cutter_speed_by_spin(int spin, float speed) => Assert.Equal(speed, MoveCode.CutterSpeed(spin));
}
