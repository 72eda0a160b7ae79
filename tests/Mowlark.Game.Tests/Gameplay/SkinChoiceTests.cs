/*
 * Follows one skin choice from the tap in the skin window, through a killed process, to the field
 * body and then the travel scene's body. `WornSkins` reads the active skin objects by name, so the
 * same check serves both bodies.
 */
using Mowlark.Engine.UI;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Gameplay;

public class SkinChoiceTests
{
    /// <summary>
    /// Returns an array so that two skins worn at once fail the comparison. A null body gives an
    /// empty array, which fails too.
    /// </summary>
    static string[] WornSkins(Mowlark.Engine.SceneObject? human) =>
        Enumerable.Range(0, PlayerModels.SKIN_COUNT).Select(PlayerModels.SkinName).Where(n => human?.Find(n)?.ActiveSelf == true).ToArray();

    [Fact]
    public void A_chosen_skin_survives_a_kill_and_is_worn_on_the_field_and_in_move()
    {
        var h = GameHarness.StartGame();
        try
        {
            // Status 1 is set before the window opens, and the tap is expected to turn it into 2,
            // which is checked after the restart.
            h.MainCode.data_skin_status[3] = 1;
            h.GameCode.PushedButtonSkin();
            h.Step(30);
            var panel = h.GameCode.objectUIWindowSkin!.Find(GameCode.SkinPanelPath(3))!;
            Assert.True(UiInputDispatcher.For(h.Runtime).Tap(panel.Path));
            Assert.Equal(["Skin03"], WornSkins(h.GameCode.myselfCode.objectHumanMyself));

            // Killed, not quit: the choice must already be on disk.
            h = h.KillAndRestart();
            h.RunUntilPlaying();
            Assert.Equal(3, h.MainCode.data_skin_index);
            Assert.Equal(2, h.MainCode.data_skin_status[3]);
            Assert.Equal(["Skin03"], WornSkins(h.GameCode.myselfCode.objectHumanMyself));

            h.GameCode.StartLeave(afterBonus: false);
            Assert.True(h.RunUntil(() => h.Runtime.Scenes.ActiveScene.Name == SceneNames.MOVE));
            h.Step(2);
            Assert.Equal(["Skin03"], WornSkins(h.Get<MoveCode>("MoveCode").objectHumanMyself));
        }
        finally
        {
            h.Dispose();
        }
    }
}
