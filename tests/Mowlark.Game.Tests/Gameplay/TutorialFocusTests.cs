/*
 * Steps the camera through its tutorial visit to the bush marker and back, checking its position
 * at chosen times and the `is_focus` flag at both ends.
 */
using System.Numerics;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Gameplay;

public class TutorialFocusTests
{
    [Fact]
    public void On_day_two_at_the_bush_step_the_camera_visits_the_bush_after_a_second_and_comes_back()
    {
        using var h = GameHarness.StartGame();
        // The argument counts from zero, so 1 is day two.
        h.EnterDay(1);
        var g = h.GameCode;
        var m = h.MainCode;
        m.data_tuto_open_cart = m.data_tuto_get_energy2 = m.data_tuto_update_power2 = 1;
        m.data_tuto_cut_bush = m.data_tuto_open_request = 0;
        var rig = g.myselfCode.objectCameraBase.Transform;
        var home = rig.Position;
        var bush = g.objectFocusTargetBush!;
        var over = g.FocusPointFor(bush.Transform.Position);
        // Guards the test: if the two views were close together, the later distance checks would
        // prove nothing.
        Assert.True(Vector3.Distance(home, over) > 3f);

        g.UpdateTuto(true);
        Assert.Equal(8, g.tuto_step);
        Assert.True(bush.ActiveSelf);
        Assert.True(g.myselfCode.is_focus);
        // The camera waits until 1 s, arrives at 2 s, leaves at 4 s and is home at 5 s. The checks
        // fall at 0.9, 2.2 and 5.2 s.
        h.StepSeconds(0.9f);
        Assert.True(Vector3.Distance(home, rig.Position) < 0.01f);
        // Speed 1 there, 2 s over the bush, speed 1 back.
        h.StepSeconds(1.3f);
        Assert.True(Vector3.Distance(rig.Position, over) < 0.05f, $"camera at {rig.Position}, bush view {over}");
        h.StepSeconds(3f);
        Assert.True(Vector3.Distance(rig.Position, home) < 0.05f);
        Assert.False(g.myselfCode.is_focus);
    }
}
