using Mowlark.Engine;
using Mowlark.Engine.UI;
using Mowlark.Game.Tests.Windows;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Desktop;

public class FocusNavigationTests
{
    static void Press(WindowTestRig t, Key key)
    {
        t.Runtime.Input.SetKey(key, true);
        t.Step();
        t.Runtime.Input.SetKey(key, false);
        t.Step();
    }

    static UpgradeCode OpenUpgrade(WindowTestRig t)
    {
        var spot = new SceneObject("Upgrade").AddComponent<UpgradeCode>();
        spot.Setup(UpgradeCode.STATUS_OPEN);
        t.Game.upgradeCode = spot;
        spot.HitArea(true);
        t.Step();
        Assert.True(t.Game.window_upgrade);
        return spot;
    }

    [Fact]
    public void In_a_window_the_arrows_move_a_visible_focus_and_enter_presses_like_a_tap()
    {
        using var t = new WindowTestRig();
        t.Main.data_energy = 50;
        OpenUpgrade(t);
        var nav = UiFocusNavigator.For(t.Runtime);
        var hand = new KeyboardHand(t.Runtime);
        var energy = t.Upgrade("Item0/BtnEnergy");
        int steps = 0;
        string trail = "";
        while (t.Main.data_power_index == 0 && steps++ < 20)
        {
            hand.BeginFrame();
            Assert.True(hand.Press(energy), "the energy button cannot take the focus");
            t.Step();
            trail += (nav.Focused?.Path ?? "-") + " | ";
        }
        Assert.True(t.Main.data_power_index == 1, trail);
    }
}
