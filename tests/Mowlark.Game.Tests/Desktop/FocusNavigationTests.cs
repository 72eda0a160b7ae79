/*
 * Drives the game's windows without a pointer and checks where the focus goes and what gets
 * pressed. Keys and pad buttons are set on the runtime's input and the rig is stepped so the game
 * can react. UiFocusNavigator then tells which element has the focus, and the game's window flags
 * and data tell whether the press worked. Windows get half a second after opening or closing
 * before the next input.
 */
using Mowlark.Engine;
using Mowlark.Engine.UI;
using Mowlark.Game.Tests.Windows;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Desktop;

public class FocusNavigationTests
{
    /// <summary>
    /// One step down and one step up, so that each call counts as a press of its own.
    /// </summary>
    static void Press(WindowTestRig t, Key key)
    {
        t.Runtime.Input.SetKey(key, true);
        t.Step();
        t.Runtime.Input.SetKey(key, false);
        t.Step();
    }

    /// <summary>
    /// Opens the upgrade window the way play does, by entering an upgrade spot. The game has to
    /// know the spot before HitArea is called, and the assertion makes a failed opening show here
    /// and not later in the test.
    /// </summary>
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
        // Each pass lets the keyboard hand make one key press towards the energy button, until the
        // power index shows that the button was pressed. After 20 passes it gives up, and the
        // collected trail of focused paths becomes the failure message.
        while (t.Main.data_power_index == 0 && steps++ < 20)
        {
            hand.BeginFrame();
            Assert.True(hand.Press(energy), "the energy button cannot take the focus");
            t.Step();
            trail += (nav.Focused?.Path ?? "-") + " | ";
        }
        Assert.True(t.Main.data_power_index == 1, trail);
    }

    static void Pad(WindowTestRig t, PadButton b)
    {
        t.Runtime.Input.SetPadButton(b, true);
        t.Step();
        t.Runtime.Input.SetPadButton(b, false);
        t.Step();
    }

    [Fact]
    public void The_pad_moves_the_focus_over_switches_and_sliders_and_b_closes()
    {
        using var t = new WindowTestRig();
        // Starts switched on, so that the A button turning it to 0 proves the press reached the
        // haptic toggle.
        t.Main.data_vib = 1;
        t.Game.OpenWindowConfig(true);
        t.StepSeconds(0.5f);
        var nav = UiFocusNavigator.For(t.Runtime);
        var panel = t.Game.objectUIWindowConfig!;
        // Nothing has the focus yet, and the first press brings it onto the sound toggle.
        Pad(t, PadButton.DPadDown);
        Assert.Equal(panel.Find("mat/Toggle_Sound"), nav.Focused);
        Pad(t, PadButton.DPadRight);
        Assert.Equal(panel.Find("mat/Toggle_Haptic"), nav.Focused);
        // The ring is drawn in a canvas of its own and not inside the window, so it is looked up
        // from the root.
        Assert.True(t.Game.objectUIWindowConfig!.Find(UiFocusNavigator.RingCanvasName) == null);
        Assert.True(UiInputDispatcher.Resolve(t.Runtime, UiFocusNavigator.RingCanvasName + "/Ring")!.ActiveInHierarchy);
        Pad(t, PadButton.A);
        Assert.Equal(0, t.Main.data_vib);

        // Down past the fullscreen row lands on the music slider, where left and right change the value.
        Pad(t, PadButton.DPadDown);
        Pad(t, PadButton.DPadDown);
        var music = panel.Find("mat/Desktop/Slider_Music")!;
        Assert.Equal(music, nav.Focused);
        // On a slider, left lowers the value by 0.1, here from 1 to 0.9, and the focus stays where
        // it is.
        Pad(t, PadButton.DPadLeft);
        Assert.Equal(0.9f, DesktopSettings.Of(t.Runtime).MusicVolume, 3);
        Assert.Equal(music, nav.Focused);

        Pad(t, PadButton.B);
        Assert.False(t.Game.window_config);
        t.StepSeconds(0.5f);
        Assert.Null(nav.Focused);
    }

    [Fact]
    public void A_hud_key_presses_only_a_button_nothing_covers_and_a_click_hides_the_focus()
    {
        using var t = new WindowTestRig();
        var prompt = t.Game.objectUIButtonNeedUpgrade!;
        // The key works through this prompt button, so the button has to be visible before the key
        // can do anything.
        prompt.SetActive(true);
        t.Step();
        Press(t, HudKeys.Upgrade);
        Assert.True(t.Game.window_upgrade);
        t.Game.OpenWindowUpgrade(false);
        t.StepSeconds(0.5f);
        // The pad button must open the same window, which was closed in between so that the flag
        // can turn true again.
        Pad(t, HudKeys.PadUpgrade);
        Assert.True(t.Game.window_upgrade);
        t.Game.OpenWindowUpgrade(false);
        t.StepSeconds(0.5f);

        // Under an open window the key does nothing: the window's backdrop covers the button.
        t.Game.OpenWindowShop(true);
        t.StepSeconds(0.5f);
        Press(t, HudKeys.Upgrade);
        Assert.False(t.Game.window_upgrade);

        var nav = UiFocusNavigator.For(t.Runtime);
        // Puts a focus into the shop window first, so that there is one for the click to hide.
        Press(t, Key.Down);
        Assert.Equal(t.Game.objectUIWindowShop!.Find("Scroll View/Viewport/Content/ButtonNoAds"), nav.Focused);
        // Press and release are stepped separately to make a full click, and the focus must be
        // gone after it.
        t.Runtime.Input.SetPointer(true, new System.Numerics.Vector2(5, 5));
        t.Step();
        t.Runtime.Input.SetPointer(false, new System.Numerics.Vector2(5, 5));
        t.Step();
        Assert.Null(nav.Focused);
    }
}
