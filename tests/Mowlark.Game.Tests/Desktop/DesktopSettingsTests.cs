/*
 * Covers the desktop settings from storage to effect: saving and loading, repair of bad stored
 * values, key binding rules, steering by keys and pad, and the config window's key buttons and
 * volume sliders. The first tests work on a DesktopSettings loaded straight from a memory store or
 * from none. The later ones take the settings that belong to a running fixture through
 * DesktopSettings.Of, change them directly or by way of the window, and watch the player or the
 * sound sources.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.UI;
using Mowlark.Game.Tests.Player;
using Mowlark.Game.Tests.Windows;

namespace Mowlark.Game.Tests.Desktop;

public class DesktopSettingsTests
{
    /// <summary>
    /// One row for each setting: a label for failures, a change and a way to read it back. Values
    /// that belong together, such as width and height, are read as a tuple so that both have to
    /// survive. A change must differ from the default, or the test below fails.
    /// </summary>
    public static TheoryData<string, Action<DesktopSettings>, Func<DesktopSettings, object>> Changes => new()
    {
        { "fullscreen", s => s.Fullscreen = true, s => s.Fullscreen },
        { "pause on focus loss", s => s.PauseOnFocusLoss = false, s => s.PauseOnFocusLoss },
        { "music volume", s => s.MusicVolume = 0.25f, s => s.MusicVolume },
        { "effects volume", s => s.EffectsVolume = 0.5f, s => s.EffectsVolume },
        { "dead zone", s => s.PadDeadZone = 0.35f, s => s.PadDeadZone },
        { "window size", s => { s.WindowWidth = 1280; s.WindowHeight = 720; }, s => (s.WindowWidth, s.WindowHeight) },
        { "window place", s => { s.WindowX = -40; s.WindowY = 25; }, s => (s.WindowX, s.WindowY) },
        { "key", s => s.Bind(SteerDirection.Left, 1, Key.J), s => s.Binding(SteerDirection.Left, 1) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_setting_is_saved_at_once_and_read_back(string what, Action<DesktopSettings> change, Func<DesktopSettings, object> read)
    {
        var store = new MemoryPreferenceStore();
        var s = DesktopSettings.Load(store);
        // Kept to prove that the change did something. Without it a setting that was never saved
        // could pass by reading back its default.
        var before = read(s);
        change(s);
        s.Commit();
        Assert.True(store.SaveCount > 0, what);
        // A second object loaded from the same store, so the value can only have come through
        // storage.
        var back = DesktopSettings.Load(store);
        Assert.Equal(read(s), read(back));
        Assert.NotEqual(before, read(back));
    }

    /// <summary>
    /// Too large a volume comes back as 1 and a negative dead zone as the minimum. NaN needs care
    /// of its own because it compares false with both limits, so a plain clamp would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData("desktop_music_volume", "NaN", 1f)]
    [InlineData("desktop_music_volume", "7", 1f)]
    [InlineData("desktop_pad_dead_zone", "-3", DesktopSettings.DEAD_ZONE_MIN)]
    public void Values_out_of_range_in_the_store_are_brought_back_in(string key, string stored, float expected)
    {
        var store = new MemoryPreferenceStore();
        store.SetFloat(key, float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        var s = DesktopSettings.Load(store);
        Assert.Equal(expected, key.Contains("music") ? s.MusicVolume : s.PadDeadZone);
    }

    [Fact]
    public void A_stored_key_set_that_steers_one_key_twice_is_replaced_by_the_defaults()
    {
        var store = new MemoryPreferenceStore();
        // S steers down by default, so storing it for Up as well makes one key steer two ways. The
        // stored set is then given up and Up gets its arrow key back.
        store.SetString("desktop_key_up_0", "S");
        // A name that is no key must not stop the loading; this slot ends up with its default, A.
        store.SetString("desktop_key_left_1", "NoSuchKey");
        var s = DesktopSettings.Load(store);
        Assert.Equal(Key.Up, s.Binding(SteerDirection.Up, 0));
        Assert.Equal(Key.A, s.Binding(SteerDirection.Left, 1));
    }

    /// <summary>
    /// A refusal names the use that holds the key, be it another direction or a fixed one such as
    /// Map or Back. Giving a slot the key it already has is no clash, so W for Up in slot 1 is
    /// accepted, as is the free key I.
    /// </summary>
    [Theory]
    [InlineData(SteerDirection.Down, 1, Key.W, "W is already used for Up")]
    [InlineData(SteerDirection.Up, 0, Key.M, "M is already used for Map")]
    [InlineData(SteerDirection.Up, 0, Key.Escape, "Esc is already used for Back")]
    [InlineData(SteerDirection.Right, 0, Key.Left, "Left is already used for Left")]
    [InlineData(SteerDirection.Up, 1, Key.W, null)]
    [InlineData(SteerDirection.Up, 1, Key.I, null)]
    public void A_key_taken_twice_is_refused_with_a_message(SteerDirection dir, int slot, Key key, string? refusal)
    {
        var s = DesktopSettings.Load(new MemoryPreferenceStore());
        var before = s.Binding(dir, slot);
        // Bind returns null when it took the key and the message when it did not.
        Assert.Equal(refusal, s.Bind(dir, slot, key));
        // After a refusal the slot must still hold its former key.
        Assert.Equal(refusal == null ? key : before, s.Binding(dir, slot));
    }

    [Fact]
    public void A_rebound_key_steers_and_the_old_one_no_longer_does()
    {
        using var f = new PlayerFixture();
        var settings = DesktopSettings.Of(f.Runtime);
        // Slot 1 of Right holds D until now, so this swaps D for L while the player is running.
        Assert.Null(settings.Bind(SteerDirection.Right, 1, Key.L));
        var input = f.Runtime.Input;
        input.SetKey(Key.D, true);
        f.Host.Step(5);
        Assert.False(f.Swipe.CheckInputFlag());
        // D is let go before L goes down, so the steering that follows can only come from L.
        input.SetKey(Key.D, false);
        input.SetKey(Key.L, true);
        f.Host.Step(5);
        Assert.True(f.Swipe.CheckInputFlag());
        Assert.Equal(270, f.Swipe.input_kakudo);
        Assert.Equal(new Vector3(1, 0, 0), f.Swipe.input_vec_move);
        input.SetKey(Key.L, false);
        f.Host.Step(2);
        Assert.False(f.Swipe.CheckInputFlag());
    }

    /// <summary>
    /// The right arrow steers while no window is up and gives nothing when one is, since it then
    /// moves the focus. D and W steer in both states, and M is no steering key.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, false, 1f, 0f)]
    [InlineData(Key.Right, true, 0f, 0f)]
    [InlineData(Key.D, true, 1f, 0f)]
    [InlineData(Key.W, true, 0f, 1f)]
    [InlineData(Key.M, false, 0f, 0f)]
    public void While_a_window_holds_the_focus_the_arrows_leave_steering_to_the_other_keys(Key key, bool windowUp, float x, float y)
    {
        // Loading without a store is allowed and gives the defaults.
        var s = DesktopSettings.Load(null);
        var input = new InputState();
        input.SetKey(key, true);
        Assert.Equal(new Vector2(x, y), s.Direction(input, windowUp));
        // A direction set by a host or a test wins over the keys.
        input.StickDirection = new Vector2(0, -1);
        Assert.Equal(new Vector2(0, -1), s.Direction(input, windowUp));
    }

    /// <summary>
    /// Past the dead zone the rest of the travel is stretched to the full range: with a zone of
    /// 0.2, a push of 0.6 gives (0.6 - 0.2) / (1 - 0.2) = 0.5 and a full push gives 1. At 0.2
    /// exactly the result is still 0, so steering starts without a jump.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(1.0f, 1f)]
    public void The_pad_stick_steers_past_its_dead_zone_from_zero(float push, float expectedX)
    {
        var s = DesktopSettings.Load(null);
        s.PadDeadZone = 0.2f;
        var d = s.PadDirection(new Vector2(push, 0));
        Assert.Equal(expectedX, d.X, 3);
    }

    [Fact]
    public void In_the_config_window_a_key_button_takes_the_next_key_and_refuses_one_in_use()
    {
        using var t = new WindowTestRig();
        t.Game.OpenWindowConfig(true);
        t.Step();
        var ui = UiInputDispatcher.For(t.Runtime);
        var panel = t.Game.objectUIWindowConfig!;
        // The tap makes the button wait for a key, which its label shows as three dots. Key1 is
        // slot 1 of the direction, with W as its default.
        Assert.True(ui.Tap(panel.Find("mat/Desktop/Keys/Up/Key1")!.Path));
        Assert.Equal("...", panel.Find("mat/Desktop/Keys/Up/Key1/num")!.GetComponent<Text>()!.Content);

        Press(t, Key.S);
        Assert.Equal("S is already used for Down", panel.Find("mat/Desktop/Message")!.GetComponent<Text>()!.Content);
        // The refused key changes nothing: W stays bound, and the window stays open.
        Assert.Equal(Key.W, DesktopSettings.Of(t.Runtime).Binding(SteerDirection.Up, 1));
        Assert.True(t.Game.window_config);

        Assert.True(ui.Tap(panel.Find("mat/Desktop/Keys/Up/Key1")!.Path));
        Press(t, Key.I);
        Assert.Equal(Key.I, DesktopSettings.Of(t.Runtime).Binding(SteerDirection.Up, 1));
        Assert.Equal("I", panel.Find("mat/Desktop/Keys/Up/Key1/num")!.GetComponent<Text>()!.Content);

        // Escape while a key is awaited only cancels; the next Escape closes the window.
        Assert.True(ui.Tap(panel.Find("mat/Desktop/Keys/Up/Key1")!.Path));
        Press(t, Key.Escape);
        Assert.True(t.Game.window_config);
        Assert.Equal(Key.I, DesktopSettings.Of(t.Runtime).Binding(SteerDirection.Up, 1));
        Press(t, Key.Escape);
        Assert.False(t.Game.window_config);
    }

    [Fact]
    public void The_volume_sliders_scale_what_the_sound_switch_lets_through()
    {
        using var t = new WindowTestRig();
        var sound = new Mowlark.Engine.SceneObject("SoundCode").AddComponent<SoundCode>();
        // Set before the first step, so that the sound component has its main code, and the switch
        // volume in it, when it runs.
        sound.mainCode = t.Main;
        t.Main.data_volume = 1f;
        t.Step();
        t.Game.ChangedSliderMusic(0.5f);
        t.Game.ChangedSliderEffects(0.2f);
        // The music source ends at half of its slider value, 0.25 for 0.5, while the effect
        // sources take theirs unchanged, 0.2 for 0.2.
        Assert.Equal(0.25f, sound.audioSourceBgm!.Volume, 4);
        Assert.All(sound.audioSourceSe, s => Assert.Equal(0.2f, s!.Volume, 4));
    }

    /// <summary>
    /// Holds the key for one step and leaves it up for another. Without the second step, two
    /// presses of the same key in a row, such as Escape twice, would look like one long press.
    /// </summary>
    static void Press(WindowTestRig t, Key key)
    {
        t.Runtime.Input.SetKey(key, true);
        t.Step();
        t.Runtime.Input.SetKey(key, false);
        t.Step();
    }
}
