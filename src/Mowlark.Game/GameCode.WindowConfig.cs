using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

// The config window (sound, haptics, terms, the desktop settings), the Wi-Fi error window, the rotate
// puzzle's close button and the debug buttons.
public partial class GameCode
{
    public const int CONFIG_DEBUG_BUTTON_MAX = 9;

    /// <summary>The rotate puzzle's close button on the HUD (hidden until a puzzle is being played).</summary>
    public SceneObject? objectUIButtonRotatePuzzleClose;

#if DEBUG
    public const bool DEVELOPMENT_BUILD = true;
#else
    public const bool DEVELOPMENT_BUILD = false;
#endif

    /// <summary>Shows the debug buttons of the config window: a development build or the --debug switch.</summary>
    public bool debug_buttons;

    bool DebugButtonsShown => debug_buttons || DEVELOPMENT_BUILD || Runtime.Services.TryGet<GameAppOptions>()?.Debug == true;

    /// <summary>The key slot waiting for a key press in the config window, or null.</summary>
    public (SteerDirection Direction, int Slot)? config_key_capture;

    /// <summary>Frame the capture began in (its own press is not a key to bind) and the frame a captured key was used up in.</summary>
    public int config_key_capture_frame = -1, config_key_taken_frame = -1;

    /// <summary>The last thing the config window had to tell (a refused key), "" for nothing.</summary>
    public string config_message = "";

    DesktopSettings Settings => DesktopSettings.Of(Runtime);

    public void OpenWindowConfig(bool flag)
    {
        if (flag)
        {
            config_message = "";
            RefreshWindowConfig();
        }
        else EndKeyCapture();
        OpenOver(ref window_config, objectUIWindowConfig, "config", flag);
    }

    public void RefreshWindowConfig()
    {
        var w = objectUIWindowConfig;
        if (w == null || mainCode == null) return;
        ToggleAt(w, "mat/Toggle_Sound")?.SetIsOnWithoutNotify(mainCode.data_volume == 1.0f);
        ToggleAt(w, "mat/Toggle_Haptic")?.SetIsOnWithoutNotify(mainCode.data_vib == 1);
        w.Find("mat/Button_Restore")?.SetActive(false);
        for (int i = 0; i < CONFIG_DEBUG_BUTTON_MAX; i++) w.Find("mat/ButtonDebug" + i)?.SetActive(DebugButtonsShown);

        var s = Settings;
        ToggleAt(w, "mat/Desktop/Toggle_Fullscreen")?.SetIsOnWithoutNotify(s.Fullscreen);
        ToggleAt(w, "mat/Desktop/Toggle_PauseOnFocusLoss")?.SetIsOnWithoutNotify(s.PauseOnFocusLoss);
        SliderAt(w, "mat/Desktop/Slider_Music")?.SetValueWithoutNotify(s.MusicVolume);
        SliderAt(w, "mat/Desktop/Slider_Effects")?.SetValueWithoutNotify(s.EffectsVolume);
        SliderAt(w, "mat/Desktop/Slider_DeadZone")?.SetValueWithoutNotify(s.PadDeadZone);
        for (int d = 0; d < 4; d++)
            for (int k = 0; k < DesktopSettings.KEY_SLOTS; k++)
            {
                var dir = (SteerDirection)d;
                bool capturing = config_key_capture is { } c && c.Direction == dir && c.Slot == k;
                if (w.Find($"mat/Desktop/Keys/{dir}/Key{k}/num")?.GetComponent<Text>() is { } t)
                    t.Content = capturing ? "..." : DesktopSettings.KeyName(s.Binding(dir, k));
            }
        if (w.Find("mat/Desktop/Message")?.GetComponent<Text>() is { } m)
            m.Content = config_key_capture != null ? "Press a key (Esc cancels)" : config_message;
    }

    static Toggle? ToggleAt(SceneObject w, string path) => w.Find(path)?.GetComponent<Toggle>();
    static Slider? SliderAt(SceneObject w, string path) => w.Find(path)?.GetComponent<Slider>();

    public void PushedButtonConfig()
    {
        if (state != STATE_PLAY) return;
        OpenWindowConfig(true);
        ButtonInputDone();
    }

    public void PushedButtonConfigClose()
    {
        OpenWindowConfig(false);
        ButtonInputNot();
    }

    public void PushedButtonToggleConfigSound(Toggle toggle)
    {
        mainCode.data_volume = toggle.IsOn ? 1.0f : 0.0f;
        soundCode?.SetBGMVolume(mainCode.data_volume);
        soundCode?.SetSEVolume(mainCode.data_volume);
        ButtonInputDone();
    }

    public void PushedButtonToggleConfigHaptic(Toggle toggle)
    {
        // Stored before the feedback: switching on already vibrates, switching off does not.
        mainCode.data_vib = toggle.IsOn ? 1 : 0;
        ButtonInputDone();
    }

    public void PushedButtonConfigInfo()
    {
        utilityCode.OpenTermsOfUse();
        ButtonInputDone();
    }

    public void OpenWindowWifiError(bool flag) => OpenOver(ref window_wifi_error, objectUIWindowWifiError, "wifi_error", flag);

    public void RefreshWindowWifiError()
    {
    }

    /// <summary>Quits; the quit handlers save the day, as the window only shows during play.</summary>
    public void PushedButtonWifiErrorRestart() => GameServices.Application(Runtime).Quit();

    public void PushedButtonRotatePuzzleClose()
    {
        if (RotatePuzzlePlaying(current_rotate_puzzle_index)) SetFocusToRotatePuzzleOut();
    }

    // ---- debug buttons

    public void PushedButtonAddTicket() => mainCode.AddTicket(3, false);

    public void PushedButtonAddEnergy() => AddEnergy(1);

    public void PushedButtonAddMoney() => AddMoney(5000);

    public void PushedButtonAddStock()
    {
        if (myselfCode == null) return;
        if (myselfCode.stock >= GetEffectiveCapacity()) return;
        myselfCode.AddStock(0);
        myselfCode.AddWeight(15);
        var from = myselfCode.objectMyselfInner?.Find("LotAdd")?.Transform;
        if (from != null && airCode != null && !airCode.IsDestroyed)
            airCode.SetAirWorldToMyself(AirCode.AIR_SUPER_TYPE_STOCK, 0, from, myselfCode.GetStockTransform(myselfCode.stock));
    }

    public void PushedButtonResetAll()
    {
        for (int day = 0; day < DataCode.DAY_MAX; day++)
        {
            mainCode.ResetData(MainCode.RESET_ALL, day);
            mainCode.ResetGrassData(day);
            mainCode.PresetData();
            mainCode.SaveData(day);
            mainCode.SaveGrassData(day);
        }
        ReloadThroughTravel();
    }

    public void PushedButtonResetDay()
    {
        int day = Day;
        mainCode.ResetData(MainCode.RESET_DAY, day);
        mainCode.ResetGrassData(day);
        mainCode.SaveData(day);
        mainCode.SaveGrassData(day);
        ReloadThroughTravel();
    }

    void ReloadThroughTravel()
    {
        SetSteering(false);
        StartLeave(afterBonus: false);
    }

    public void PushedButtonNextDayOpen()
    {
        int day = Day;
        if (mainCode.data_continue[day] == 1)
        {
            mainCode.data_continue[day] = 2;
            mainCode.SaveData(day);
        }
        if (day + 1 < DataCode.DAY_MAX && mainCode.data_unlock[day + 1] == 0)
        {
            mainCode.data_unlock[day + 1] = 1;
            mainCode.SaveData(day + 1);
        }
        OpenWindowMap(true);
    }

    public void PushedButtonFullDayOpen()
    {
        for (int day = 0; day < DataCode.DAY_MAX; day++)
        {
            mainCode.data_continue[day] = 2;
            mainCode.data_unlock[day] = 1;
            mainCode.SaveData(day);
        }
        OpenWindowMap(true);
    }

    // ---- desktop settings

    public void PushedButtonToggleFullscreen(Toggle toggle)
    {
        Settings.Fullscreen = toggle.IsOn;
        Settings.Commit();
        ButtonInputDone();
    }

    public void PushedButtonTogglePauseOnFocusLoss(Toggle toggle)
    {
        Settings.PauseOnFocusLoss = toggle.IsOn;
        Settings.Commit();
        ButtonInputDone();
    }

    public void ChangedSliderMusic(float value)
    {
        Settings.MusicVolume = value;
        Settings.Commit();
    }

    public void ChangedSliderEffects(float value)
    {
        Settings.EffectsVolume = value;
        Settings.Commit();
    }

    public void ChangedSliderDeadZone(float value)
    {
        Settings.PadDeadZone = value;
        Settings.Commit();
    }

    /// <summary>A key button of the keyboard stick: the next key pressed is bound to it.</summary>
    public void PushedButtonConfigKey(SteerDirection direction, int slot)
    {
        config_key_capture = (direction, slot);
        config_key_capture_frame = Runtime.Clock.FrameCount;
        config_message = "";
        // The arrows and Enter must reach the capture, not move the focus.
        UiFocusNavigator.For(Runtime).Enabled = false;
        RefreshWindowConfig();
        ButtonInputDone();
    }

    public void PushedButtonConfigKeysReset()
    {
        EndKeyCapture();
        Settings.ResetBindings();
        config_message = "Keys reset";
        RefreshWindowConfig();
        ButtonInputDone();
    }

    /// <summary>
    /// Offers a key pressed while a slot waits for one: Escape cancels, a key in use elsewhere is refused with
    /// a message. True when the key was taken by the capture (nothing else may act on it this frame).
    /// </summary>
    public bool OfferConfigKey(Key key)
    {
        if (config_key_capture is not { } c || key == Key.None) return false;
        EndKeyCapture();
        if (key == Key.Escape)
        {
            config_message = "";
            ButtonInputNot();
        }
        else if (Settings.Bind(c.Direction, c.Slot, key) is { } refusal)
        {
            config_message = refusal;
            ButtonInputNot();
        }
        else
        {
            config_message = $"{c.Direction}: {DesktopSettings.KeyName(key)}";
            ButtonInputDone();
        }
        RefreshWindowConfig();
        return true;
    }

    void EndKeyCapture()
    {
        if (config_key_capture == null) return;
        config_key_capture = null;
        UiFocusNavigator.For(Runtime).Enabled = true;
    }
}
