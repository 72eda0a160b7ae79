/*
 * Drives the config window, its debug buttons and the wifi error window through the game's own
 * open, close and button methods, then checks window flags, saved data and scene objects. The
 * lighter tests build a WindowTestRig, set the save data on t.Main and only then open the window,
 * because the switches must match the data as it stands at opening. Tests that need frames, scene
 * changes or a quit run the game in a GameHarness and step it. Fake platform services are
 * registered before the action that would use them. Each test owns and disposes its own rig or
 * harness.
 */
using Mowlark.Engine;
using Mowlark.Engine.Platform;
using Mowlark.Engine.UI;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Windows;

public class ConfigWindowTests
{
    /// <summary>
    /// The path is relative to the window's root. A wrong path or a missing Toggle ends in a null
    /// reference exception, not in a failed assertion.
    /// </summary>
    static Toggle Switch(WindowTestRig t, string path) => t.Game.objectUIWindowConfig!.Find(path)!.GetComponent<Toggle>()!;

    /// <summary>
    /// The 0.5 row fixes the rule for volumes between the ends: 1.0 shows the sound switch on,
    /// while both 0.5 and 0 show it off.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1, true, true)]
    [InlineData(0.0f, 1, false, true)]
    [InlineData(0.5f, 0, false, false)]
    public void Opening_shows_the_switches_as_the_save_data_has_them(float volume, int vib, bool soundOn, bool hapticOn)
    {
        using var t = new WindowTestRig();
        t.Main.data_volume = volume;
        t.Main.data_vib = vib;
        t.Game.OpenWindowConfig(true);
        Assert.True(t.Game.window_config);
        Assert.Equal(soundOn, Switch(t, "mat/Toggle_Sound").IsOn);
        Assert.Equal(hapticOn, Switch(t, "mat/Toggle_Haptic").IsOn);
        Assert.False(t.Game.objectUIWindowConfig!.Find("mat/Button_Restore")!.ActiveSelf);
        Assert.False(t.Game.swipeAngleCode.active);
    }

    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(1, false, 0)]
    public void Switching_haptics_on_already_vibrates_and_switching_them_off_does_not(int before, bool switchTo, int presets)
    {
        using var t = new WindowTestRig();
        t.Main.data_vib = before;
        t.Game.OpenWindowConfig(true);
        // Counted after opening, so that presets played by the opening itself stay out of the
        // difference checked below.
        int played = t.Haptics.Played.Count;
        Assert.True(UiInputDispatcher.For(t.Runtime).Tap(Switch(t, "mat/Toggle_Haptic").SceneObject.Path));
        Assert.Equal(switchTo ? 1 : 0, t.Main.data_vib);
        Assert.Equal(presets, t.Haptics.Played.Count - played);
    }

    [Fact]
    public void The_sound_switch_sets_the_volume_and_the_terms_button_opens_the_rule_page()
    {
        using var t = new WindowTestRig();
        var env = new FakeEnvironment();
        // Registered before the terms button is tapped, so that the page it opens is recorded in
        // env.Opened.
        t.Runtime.Services.Register<IGameEnvironment>(env);
        var sound = new SceneObject("SoundCode").AddComponent<SoundCode>();
        t.Game.soundCode = sound;
        t.Main.data_volume = 1f;
        t.Game.OpenWindowConfig(true);
        t.Step();
        var ui = UiInputDispatcher.For(t.Runtime);
        // The volume starts at 1, so this tap turns the sound off. The new value must reach the
        // save data and also the live music and effect sources.
        Assert.True(ui.Tap(Switch(t, "mat/Toggle_Sound").SceneObject.Path));
        Assert.Equal(0f, t.Main.data_volume);
        Assert.Equal(0f, sound.audioSourceBgm!.Volume);
        Assert.All(sound.audioSourceSe, s => Assert.Equal(0f, s!.Volume));

        Assert.True(ui.Tap(t.Game.objectUIWindowConfig!.Find("mat/Button_Info")!.Path));
        // Comparing the whole list also proves that one tap opens one page.
        Assert.Equal(["https://legal.example/rule/"], env.Opened);
    }

    [Fact]
    public void Debug_buttons_show_only_with_the_switch()
    {
        using var t = new WindowTestRig();
        t.Game.OpenWindowConfig(true);
        var panel = t.Game.objectUIWindowConfig!;
        // Without the switch the buttons follow DEVELOPMENT_BUILD, so this check holds in either
        // kind of build.
        for (int i = 0; i < GameCode.CONFIG_DEBUG_BUTTON_MAX; i++)
            Assert.Equal(GameCode.DEVELOPMENT_BUILD, panel.Find("mat/ButtonDebug" + i)!.ActiveSelf);
        // The window is closed and opened again so that the opening applies the changed switch.
        // The panel object found earlier stays in use.
        t.Game.OpenWindowConfig(false);
        t.Game.debug_buttons = true;
        t.Game.OpenWindowConfig(true);
        for (int i = 0; i < GameCode.CONFIG_DEBUG_BUTTON_MAX; i++) Assert.True(panel.Find("mat/ButtonDebug" + i)!.ActiveSelf);
    }

    [Fact]
    public void Config_is_refused_before_play_and_opens_in_play()
    {
        using var h = GameHarness.Start();
        // The parameter download runs in real time: pace the frames until the field is set up.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // A missing GameCode and one still below STATE_SETUP both keep the loop going. The 20
        // second limit stops a stalled download from hanging the run.
        while (h.GameCodeOrNull is not { state: >= GameCode.STATE_SETUP } && clock.Elapsed.TotalSeconds < 20)
        {
            h.Step();
            Thread.Sleep(1);
        }
        var g = h.GameCode;
        // Makes sure play has not begun; otherwise the refusal below would prove nothing.
        Assert.True(g.state < GameCode.STATE_PLAY);
        g.PushedButtonConfig();
        Assert.False(g.window_config);

        h.RunUntilPlaying();
        // In play the HUD button's own key opens it.
        h.Runtime.Input.SetKey(HudKeys.Config, true);
        // The key is held for one frame and released for the next, as a short press.
        h.Step();
        h.Runtime.Input.SetKey(HudKeys.Config, false);
        h.Step();
        Assert.True(g.window_config);
        Assert.False(g.swipeAngleCode.active);
        g.PushedButtonConfigClose();
        Assert.False(g.window_config);
        Assert.True(g.swipeAngleCode.active);
    }

    [Fact]
    public void No_wifi_window_while_the_map_is_open_then_one_at_the_first_full_second_after_it_closes()
    {
        var env = new FakeEnvironment();
        using var h = GameHarness.StartGame(configure: o => o with { ConfigureServices = s => s.Register<IGameEnvironment>(env) });
        var g = h.GameCode;
        // The map opens before the connection is cut, so the error window gets no chance to come
        // first. The 2.5 seconds then span more than one full-second check.
        g.OpenWindowMap(true);
        env.IsInternetReachable = false;
        h.StepSeconds(2.5f);
        Assert.False(g.window_wifi_error);

        g.OpenWindowMap(false);
        // Starting the timer from zero makes the moment predictable: 0.9 seconds falls short of
        // the full second, and 0.2 more reaches 1.1.
        g.full_sec_timer = 0f;
        h.StepSeconds(0.9f);
        Assert.False(g.window_wifi_error);
        h.StepSeconds(0.2f);
        Assert.True(g.window_wifi_error);
        Assert.True(g.objectUIWindowWifiError!.ActiveSelf);
        Assert.False(g.swipeAngleCode.active);
        // Nothing closes it: Escape neither.
        h.Runtime.Input.SetKey(Key.Escape, true);
        h.Step();
        h.Runtime.Input.SetKey(Key.Escape, false);
        h.StepSeconds(1.5f);
        Assert.True(g.window_wifi_error);
    }

    [Fact]
    public void The_wifi_window_quits_and_the_quit_saves_the_day()
    {
        var app = new FakeApplicationServices();
        var env = new FakeEnvironment { IsInternetReachable = false };
        using var h = GameHarness.StartGame(configure: o => o with
        {
            ConfigureServices = s =>
            {
                s.Register<IGameEnvironment>(env);
                s.Register<IApplicationServices>(app);
            },
        });
        // Passes the fake's quit on to the runtime, so that the real quit path runs. It can only
        // be set here, once the harness has made the runtime.
        app.OnQuit = h.Runtime.Quit;
        var g = h.GameCode;
        h.StepSeconds(1.2f);
        Assert.True(g.window_wifi_error);
        // Changed after the window is up and right before the tap, so finding 777 in the store
        // shows that quitting wrote it.
        h.MainCode.data_money = 777;
        Assert.True(UiInputDispatcher.For(h.Runtime).Tap(g.objectUIWindowWifiError!.Find("mat/ButtonRestart")!.Path));
        Assert.Equal(1, app.QuitCount);
        Assert.True(h.Runtime.QuitRequested);
        Assert.Contains(h.Log.Entries, e => e.Message == "### quit:2");
        Assert.Equal(777, h.Runtime.Services.Get<Mowlark.Engine.Persistence.IPreferenceStore>().GetInt("data_money"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reset_all_and_reset_day_reload_the_day_through_the_travel_scene(bool all)
    {
        using var h = GameHarness.StartGame();
        var g = h.GameCode;
        var m = h.MainCode;
        // Money tells the two resets apart: both clear the day's grass, but the day reset keeps
        // the 1234 and the full reset takes it to 0.
        m.data_money = 1234;
        m.data_total_grass[0, 0] = 50;
        if (all) g.PushedButtonResetAll();
        else g.PushedButtonResetDay();
        Assert.Equal(GameCode.STATE_OUT, g.state);
        Assert.Equal(5, g.sub);
        Assert.False(g.swipeAngleCode.active);
        Assert.Equal(0, m.data_total_grass[0, 0]);
        Assert.Equal(all ? 0 : 1234, m.data_money);
        Assert.True(h.RunUntil(() => h.Runtime.Scenes.ActiveScene.Name == SceneNames.MOVE, 600));
        h.Tap(new System.Numerics.Vector2(h.Runtime.Input.ScreenWidth / 2f, h.Runtime.Input.ScreenHeight / 2f));
        h.RunUntilPlaying();
        // Read again through the harness, because m was taken before the scene change. The money
        // is checked in the store, not just in memory.
        Assert.Equal(0, h.MainCode.data_total_grass[0, 0]);
        Assert.Equal(all ? 0 : 1234, h.Runtime.Services.Get<Mowlark.Engine.Persistence.IPreferenceStore>().GetInt("data_money"));
    }

    [Fact]
    public void Next_day_and_all_days_unlock_and_open_the_map()
    {
        using var t = new WindowTestRig();
        t.Main.data_continue[0] = 1;
        t.Game.PushedButtonNextDayOpen();
        Assert.Equal(2, t.Main.data_continue[0]);
        Assert.Equal(1, t.Main.data_unlock[1]);
        // One press opens just the following day, so day index 2 must still be closed.
        Assert.Equal(0, t.Main.data_unlock[2]);
        Assert.True(t.Game.window_map);

        t.Game.PushedButtonFullDayOpen();
        Assert.All(Enumerable.Range(0, DataCode.DAY_MAX), d => Assert.Equal((2, 1), (t.Main.data_continue[d], t.Main.data_unlock[d])));
    }

    [Fact]
    public void The_rotate_puzzle_close_button_does_nothing_while_no_puzzle_is_played()
    {
        using var t = new WindowTestRig();
        // The value is read first and compared afterwards, so the test does not depend on how the
        // rig starts out.
        bool super = t.Game.swipeAngleCode.super_active;
        t.Game.PushedButtonRotatePuzzleClose();
        Assert.Equal(super, t.Game.swipeAngleCode.super_active);
        Assert.Empty(t.Haptics.Played);
    }
}
