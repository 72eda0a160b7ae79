/*
 * Builds the settings window, the connection error window and extra HUD parts, and holds the
 * components that serve them at run time. The Build methods create the objects and wire their
 * clicks to GameCode, which carries out the actions. Afterwards HoverTipCode and MoveHintCode
 * follow the input device in LateUpdate, while ConfigKeyCaptureCode passes a pressed key to
 * GameCode when a key slot is waiting for one. BuildHud reads HUD objects from GameCode fields, so
 * these must be filled first; hotkeys and tips are skipped for those that are null.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>
/// The config window (sound and haptics switches, terms, desktop settings, controls card and the debug
/// buttons), the Wi-Fi error window, and the desktop touches of the HUD: the config and rotate-puzzle buttons,
/// a key and pad button beside each HUD button, and what the currencies are when pointed at.
/// </summary>
public static class ConfigWindowBuilder
{
    public static readonly Vector2 ConfigBodySize = new(1000, 1660);

    static readonly Color SwitchOff = Color.FromRgb(0xb9ab95);
    static readonly Color SwitchOn = Color.FromRgb(0x3aa25a);
    static readonly Color KeyFace = Color.FromRgb(0x4a6fa5);
    static readonly Color DebugFace = Color.FromRgb(0x8a5cd0);
    static readonly Color HintFace = new(0.1f, 0.12f, 0.16f, 0.85f);

    /// <summary>Captions of the nine debug buttons, "mat/ButtonDebug" 0 to 8.</summary>
    public static readonly string[] DebugCaptions =
        ["+STOCK", "+TICKET", "+ENERGY", "+MONEY", "RESET ALL", "RESET DAY", "NEXT DAY", "ALL DAYS", "MAP"];

    public const string ControlsText =
        "<b>Mouse</b>  drag to walk, click to press\n" +
        "<b>Keys</b>  arrows or WASD walk, F11 or Alt+Enter fullscreen\n" +
        "<b>Gamepad</b>  left stick walks\n" +
        "<b>Windows</b>  arrows or d-pad choose, Enter, Space or A press\n" +
        "Esc or B close; each HUD button shows its own key";

    public static SceneObject BuildConfig(GameCode gc, SceneObject windows)
    {
        var w = WindowKit.Panel(windows, "WindowConfig", "config", "SETTINGS", ConfigBodySize);
        w.Close!.OnClick += gc.PushedButtonConfigClose;
        var mat = w.Mat;
        // Positions in the panel count from its centre, so top is 830 and "top - n" means n below
        // the upper edge. The first switches, at top - 220, stand at y 610.
        float top = ConfigBodySize.Y / 2;

        Switch(mat, "Toggle_Sound", "Sound", new Vector2(-245, top - 220), gc.PushedButtonToggleConfigSound);
        Switch(mat, "Toggle_Haptic", "Haptics", new Vector2(245, top - 220), gc.PushedButtonToggleConfigHaptic);
        var restore = Ui.CreateButton("Button_Restore", mat, new Vector2(0, top - 320), new Vector2(400, 90), WindowKit.Header, "RESTORE", 40);
        // This button stands at the same height as the Fullscreen and Pause switches and would
        // overlap them, so it starts hidden.
        restore.SceneObject.SetActive(false);

        // Has the size and centre of the panel, so its children use the same "top - n" positions
        // as those placed directly on mat, and the desktop settings can be switched as one group.
        var desktop = Ui.CreateRect("Desktop", mat, Vector2.Zero, ConfigBodySize).SceneObject;
        Switch(desktop, "Toggle_Fullscreen", "Fullscreen", new Vector2(-245, top - 320), gc.PushedButtonToggleFullscreen);
        Switch(desktop, "Toggle_PauseOnFocusLoss", "Pause if unfocused", new Vector2(245, top - 320), gc.PushedButtonTogglePauseOnFocusLoss);
        Level(desktop, "Slider_Music", "Music", top - 420, 0, 1, gc.ChangedSliderMusic);
        Level(desktop, "Slider_Effects", "Effects", top - 505, 0, 1, gc.ChangedSliderEffects);

        WindowKit.Label(desktop, "KeysTitle", new Vector2(-180, top - 595), new Vector2(560, 70), "Walking keys", 44, bold: true);
        var reset = Ui.CreateButton("Button_KeysReset", desktop, new Vector2(330, top - 595), new Vector2(260, 76), WindowKit.PlayFace, "DEFAULT", 36);
        reset.OnClick += gc.PushedButtonConfigKeysReset;
        var keys = Ui.CreateRect("Keys", desktop, Vector2.Zero, ConfigBodySize).SceneObject;
        for (int d = 0; d < 4; d++)
        {
            // Relies on SteerDirection having its four directions at the values 0 to 3. The
            // member's name becomes both the row's object name and its visible label, so renaming
            // a member changes both.
            var dir = (SteerDirection)d;
            // Rows stand at y 150, 65, -20 and -105. The step of 85 is a little less than the row
            // height of 90, but the key buttons are 74 high, so 11 stays free between them.
            float y = top - 680 - d * 85;
            var row = Ui.CreateRect(dir.ToString(), keys, new Vector2(0, y), new Vector2(900, 90)).SceneObject;
            WindowKit.Label(row, "label", new Vector2(-300, 0), new Vector2(300, 80), dir.ToString(), 42);
            for (int k = 0; k < DesktopSettings.KEY_SLOTS; k++)
            {
                // The click handler runs long after the loop, and a for variable is shared by all
                // its lambdas. Without this copy each button would report the final value of k.
                // dir needs no copy, as it is declared inside the loop body.
                int slot = k;
                // Slots 0 and 1 are centred at x 30 and 320, and the second ends at 450, exactly
                // the edge of the 900 wide row. A third slot would fall outside it.
                var b = Ui.CreateButton("Key" + k, row, new Vector2(30 + k * 290, 0), new Vector2(260, 74), KeyFace, "-", 40);
                b.OnClick += () => gc.PushedButtonConfigKey(dir, slot);
            }
        }
        Level(desktop, "Slider_DeadZone", "Pad dead zone", top - 1010, DesktopSettings.DEAD_ZONE_MIN, DesktopSettings.DEAD_ZONE_MAX, gc.ChangedSliderDeadZone);
        var message = WindowKit.Label(desktop, "Message", new Vector2(0, top - 1068), new Vector2(900, 56), "", 36,
            TextAlignment.MiddleCenter, Color.FromRgb(0xc0392b), bold: true);
        message.Wrap = false;

        // The consent kit's privacy row goes below the card (its place is fixed by that kit).
        var card = WindowKit.Row(desktop, "Controls", new Vector2(0, top - 1186), new Vector2(920, 170)).SceneObject;
        var cardText = WindowKit.Label(card, "text", Vector2.Zero, new Vector2(890, 164), ControlsText, 25, TextAlignment.MiddleLeft);
        // Five lines at size 25 and spacing 1.1 take about 138 of the 164 high text box; a sixth
        // would come to about 165 and no longer fit.
        cardText.LineSpacing = 1.1f;

        // The card above ends at y -441 and this button begins at -575. The gap holds the row from
        // ConsentSettingsParts, 120 high around -500, so neither neighbour can move into it.
        var info = Ui.CreateButton("Button_Info", mat, new Vector2(0, top - 1450), new Vector2(440, 90), WindowKit.Header, "TERMS OF USE", 40);
        info.OnClick += gc.PushedButtonConfigInfo;

        // Paired by index with DebugCaptions, so both lists must keep the same order.
        // CONFIG_DEBUG_BUTTON_MAX may not exceed the length of either, or the loop below runs past
        // the end.
        Action[] debug =
        [
            gc.PushedButtonAddStock, gc.PushedButtonAddTicket, gc.PushedButtonAddEnergy, gc.PushedButtonAddMoney,
            gc.PushedButtonResetAll, gc.PushedButtonResetDay, gc.PushedButtonNextDayOpen, gc.PushedButtonFullDayOpen,
            () => gc.OpenWindowMap(true),
        ];
        for (int i = 0; i < GameCode.CONFIG_DEBUG_BUTTON_MAX; i++)
        {
            // Two rows along the bottom edge; only there in a development run.
            int row = i / 5, col = i % 5;
            // The second row moves 90 to the right, half a step, so its four buttons sit centred
            // under the five above. For i = 7, row is 1 and col is 2, which gives x = -360 + 360 +
            // 90 = 90 and y = 830 - 1545 - 78 = -793.
            var pos = new Vector2(-360 + col * 180 + row * 90, top - 1545 - row * 78);
            var b = Ui.CreateButton("ButtonDebug" + i, mat, pos, new Vector2(170, 70), DebugFace, DebugCaptions[i], 26);
            // debug[i] is read now, while the handler is being added, so no copy of i is needed as
            // with the key slots.
            b.OnClick += debug[i];
            b.SceneObject.SetActive(false);
        }

        // Sits on the window's root, and Start hooks it to the settings. It needs gameCode to do
        // its work and stays idle while that is null.
        var input = w.Root.AddComponent<ConfigKeyCaptureCode>();
        input.gameCode = gc;
        return w.Root;
    }

    /// <summary>A labelled on/off switch: the track shows "OFF", the green "Checkmark" plate with "ON" covers it while on.</summary>
    static void Switch(SceneObject parent, string name, string label, Vector2 position, Action<Toggle> handler)
    {
        WindowKit.Label(parent, name + "Label", position + new Vector2(-55, 0), new Vector2(300, 80), label, 42);
        var track = Ui.CreateImage(name, parent, position + new Vector2(165, 0), new Vector2(150, 80), SwitchOff, 40);
        WindowKit.Label(track.SceneObject, "off", Vector2.Zero, new Vector2(150, 80), "OFF", 34, TextAlignment.MiddleCenter, Color.White, bold: true);
        var on = Ui.CreateImage("Checkmark", track.SceneObject, Vector2.Zero, new Vector2(150, 80), SwitchOn, 40);
        // The plate covers the whole track, so it must let clicks through to the track, which
        // carries the Toggle.
        on.RaycastTarget = false;
        WindowKit.Label(on.SceneObject, "on", Vector2.Zero, new Vector2(150, 80), "ON", 34, TextAlignment.MiddleCenter, Color.White, bold: true);
        var toggle = track.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = on;
        // Sets the starting state without raising the event, and before the handler is attached,
        // so building the window changes no setting. The handler gets the Toggle itself and reads
        // the new state from it.
        toggle.SetIsOnWithoutNotify(false);
        toggle.OnValueChanged += _ => handler(toggle);
    }

    /// <summary>
    /// Label and slider share one height: the label ends at x -140 and the slider runs from -120 to
    /// 400. No starting value is set here, only the range, and the handler gets the new value as a
    /// float.
    /// </summary>
    static void Level(SceneObject parent, string name, string label, float y, float min, float max, Action<float> handler)
    {
        WindowKit.Label(parent, name + "Label", new Vector2(-300, y), new Vector2(320, 80), label, 42);
        var s = Ui.CreateSlider(name, parent, new Vector2(140, y), new Vector2(520, 36), min, max,
            Color.FromRgb(0xd8c9ae), Color.FromRgb(0x45d16b), handle: true);
        s.OnValueChanged += handler;
    }

    /// <summary>
    /// Made without a close button, so Close is not touched here, and QUIT is the one button this
    /// method adds.
    /// </summary>
    public static SceneObject BuildWifiError(GameCode gc, SceneObject windows)
    {
        var w = WindowKit.Panel(windows, "WindowWifiError", "wifi_error", "NO CONNECTION", new Vector2(900, 760), closeButton: false);
        WindowKit.Label(w.Mat, "text", new Vector2(0, 60), new Vector2(800, 300),
            "The game server cannot be reached.\nYour progress is saved: restart the game once the connection is back.", 42,
            TextAlignment.MiddleCenter);
        var restart = Ui.CreateButton("ButtonRestart", w.Mat, new Vector2(0, -240), new Vector2(440, 120), WindowKit.CloseFace, "QUIT", 52);
        restart.OnClick += gc.PushedButtonWifiErrorRestart;
        return w.Root;
    }

    // ---- HUD

    /// <summary>The desktop's additions to a built HUD; call after the HUD and before the windows.</summary>
    public static void BuildHud(GameCode gc, SceneObject canvas)
    {
        // A canvas without a "HUD" child takes the buttons itself.
        var hud = canvas.Find("HUD") ?? canvas;
        var config = HudButton(hud, "ButtonConfig", new Vector2(0f, 1f), new Vector2(100, -740), GearIcon);
        config.GetComponent<Button>()!.OnClick += gc.PushedButtonConfig;
        AddHotkey(config, HudKeys.Config, HudKeys.PadConfig);

        var close = Ui.CreateButton("ButtonRotatePuzzleClose", hud, new Vector2(-100, -380), new Vector2(150, 150), WindowKit.CloseFace, "X", 72, 75);
        var crt = close.SceneObject.GetComponent<RectTransform>()!;
        // Anchored to the top right corner, so the negative offsets lead left and down into the
        // screen.
        crt.AnchorMin = crt.AnchorMax = new Vector2(1f, 1f);
        close.OnClick += gc.PushedButtonRotatePuzzleClose;
        AddHotkey(close.SceneObject, Key.Backspace, PadButton.B);
        close.SceneObject.SetActive(false);
        // Kept on GameCode so that the hidden button can be reached and shown later.
        gc.objectUIButtonRotatePuzzleClose = close.SceneObject;

        AddHotkey(gc.objectUIButtonMap, HudKeys.Map, HudKeys.PadMap);
        AddHotkey(gc.objectUIButtonRequest, HudKeys.Request, HudKeys.PadRequest);
        AddHotkey(gc.objectUIButtonShop, HudKeys.Shop, HudKeys.PadShop);
        AddHotkey(gc.objectUIButtonSkin, HudKeys.Skin, HudKeys.PadSkin);
        AddHotkey(gc.objectUIButtonFund, HudKeys.Fund, HudKeys.PadFund);

        Tip(gc.objectUIMoneyBase, "Money: from selling grass. Pays for upgrades");
        Tip(gc.objectUIEnergyBase, "Energy: picked up on the field. Pays for mower power");
        Tip(gc.objectUITicketBase, "Tickets: pay for anything instead of money or an ad");
        Tip(gc.objectUITokenBase, "Tokens: the store's coins");

        canvas.AddComponent<BannerViewportCode>().gameCode = gc;
        if (gc.objectUIMugen?.Find("text")?.GetComponent<Text>() is { } hint)
        {
            hint.SceneObject.AddComponent<MoveHintCode>();
            // MoveHintCode swaps in sentences of different lengths, so the hint stays on one line
            // and shrinks from 56 down to 30 to fit.
            hint.Wrap = false;
            hint.AutoSize = true;
            hint.FontSizeMin = 30;
            hint.FontSizeMax = 56;
        }
    }

    /// <summary>
    /// Name, place and icon vary, but the caption is fixed as SETTINGS. The position is written
    /// again after the anchors change, so that it counts from the given anchor.
    /// </summary>
    static SceneObject HudButton(SceneObject hud, string name, Vector2 anchor, Vector2 position, Action<SceneObject> icon)
    {
        var b = Ui.CreateButton(name, hud, position, new Vector2(150, 150), Color.FromRgb(0xfff8ec), cornerRadius: 36);
        var rt = b.SceneObject.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        var img = b.SceneObject.GetComponent<Image>()!;
        img.OutlineColor = WindowKit.PanelEdge;
        img.OutlineWidth = 5;
        icon(b.SceneObject);
        var text = Ui.CreateText("label", b.SceneObject, new Vector2(0, -50), new Vector2(170, 44), "SETTINGS", 26);
        text.Bold = true;
        text.Color = WindowKit.Ink;
        return b.SceneObject;
    }

    static void GearIcon(SceneObject b)
    {
        var holder = Ui.CreateRect("icon", b, new Vector2(0, 16), new Vector2(80, 80)).SceneObject;
        // Each bar runs through the centre and shows at both ends, so four make eight teeth. Bars
        // of 84 under a wheel of 62 stick out by 11 at each end.
        for (int i = 0; i < 4; i++)
        {
            var tooth = Ui.CreateImage("tooth" + i, holder, Vector2.Zero, new Vector2(84, 20), Color.FromRgb(0x6b7a8a), 6);
            tooth.RaycastTarget = false;
            tooth.RectTransform!.Rotation = i * 45f;
        }
        var wheel = Ui.CreateImage("wheel", holder, Vector2.Zero, new Vector2(62, 62), Color.FromRgb(0x6b7a8a));
        wheel.Sprite = "circle";
        wheel.RaycastTarget = false;
        // Not a real opening: it is a disc in the same colour as the face set in HudButton, so the
        // two colours have to change together.
        var hole = Ui.CreateImage("hole", holder, Vector2.Zero, new Vector2(26, 26), Color.FromRgb(0xfff8ec));
        hole.Sprite = "circle";
        hole.RaycastTarget = false;
    }

    /// <summary>A key of its own for a HUD button, with the key (or pad button) shown on a small plate at its corner.</summary>
    public static void AddHotkey(SceneObject? button, Key key, PadButton pad)
    {
        if (button == null) return;
        var size = button.GetComponent<RectTransform>()?.SizeDelta ?? new Vector2(150, 150);
        // Centred 8 inside the button's upper left corner: on a 150 by 150 button that is (-67,
        // 67), so the plate sticks out past the edge. The 150 default also serves a button without
        // a RectTransform.
        var plate = Ui.CreateImage("KeyHint", button, new Vector2(-size.X / 2 + 8, size.Y / 2 - 8), new Vector2(76, 52), HintFace, 14);
        plate.RaycastTarget = false;
        plate.OutlineColor = Color.White;
        plate.OutlineWidth = 3;
        var text = Ui.CreateText("num", plate.SceneObject, Vector2.Zero, new Vector2(76, 52), DesktopSettings.KeyName(key), 30);
        text.Bold = true;
        text.Color = Color.White;
        text.Wrap = false;
        text.AutoSize = true;
        text.FontSizeMin = 14;
        text.FontSizeMax = 30;
        var h = button.AddComponent<UiHotkey>();
        h.Key = key;
        h.Pad = pad;
        // Both names are stored with the hotkey, along with the text that shows them, so the plate
        // can be worded for keyboard or pad. It starts with the key's name.
        h.KeyLabel = DesktopSettings.KeyName(key);
        h.PadLabel = HudKeys.PadName(pad);
        h.Hint = text;
    }

    static void Tip(SceneObject? currency, string content)
    {
        if (currency == null) return;
        var tip = Ui.CreateImage("Tooltip", currency, new Vector2(0, -96), new Vector2(620, 70), HintFace, 20);
        tip.RaycastTarget = false;
        var t = Ui.CreateText("text", tip.SceneObject, Vector2.Zero, new Vector2(600, 64), content, 30);
        t.Color = Color.White;
        t.Wrap = false;
        t.AutoSize = true;
        t.FontSizeMin = 16;
        t.FontSizeMax = 30;
        tip.SceneObject.SetActive(false);
        // The component goes on the currency, not on the tip: the tip starts inactive and could
        // not switch itself on.
        currency.AddComponent<HoverTipCode>().tip = tip.SceneObject;
    }
}

/// <summary>Shows a child tip while the mouse rests over this HUD item (not while dragging).</summary>
public sealed class HoverTipCode : Component
{
    public SceneObject? tip;

    protected override void LateUpdate()
    {
        if (tip == null || GetComponent<RectTransform>() is not { } rt) return;
        var input = Runtime.Input;
        // Tests the item's screen rectangle directly, so raycast settings play no part. Switching
        // to keys or a pad hides the tip even if the mouse still rests there.
        bool over = input.LastDevice == InputDevice.Pointer && !input.PointerHeld && rt.ScreenRect.Contains(input.PointerPosition);
        if (tip.ActiveSelf != over) tip.SetActive(over);
    }
}

/// <summary>The first-move hint in the words of the device the player uses.</summary>
public sealed class MoveHintCode : Component
{
    /// <summary>
    /// Starting at -1 instead of a device makes the first LateUpdate see a change and write the
    /// text.
    /// </summary>
    InputDevice shownFor = (InputDevice)(-1);
    Key shownKey = Key.None;

    protected override void LateUpdate()
    {
        if (GetComponent<Text>() is not { } t) return;
        var s = DesktopSettings.Of(Runtime);
        var device = Runtime.Input.LastDevice;
        var up = s.Binding(SteerDirection.Up, 1);
        // Worded again only when the device or the keys change, not every frame.
        if (device == shownFor && up == shownKey) return;
        shownFor = device;
        shownKey = up;
        // Joined in the order Up, Left, Down, Right from slot 1 of each direction, so bindings of
        // W, A, S and D read "WASD".
        string keys = DesktopSettings.KeyName(up) + DesktopSettings.KeyName(s.Binding(SteerDirection.Left, 1))
                      + DesktopSettings.KeyName(s.Binding(SteerDirection.Down, 1)) + DesktopSettings.KeyName(s.Binding(SteerDirection.Right, 1));
        t.Content = device switch
        {
            InputDevice.Gamepad => "Left stick to move",
            InputDevice.Keyboard => "Arrow keys or " + keys + " to move",
            _ => "Drag or use the arrow keys to move",
        };
    }
}

/// <summary>
/// Key capture of the config window: runs before the window keys, so the key that rebinds a slot (Escape
/// included) does nothing else in that frame.
/// </summary>
public sealed class ConfigKeyCaptureCode : Component
{
    public GameCode? gameCode;
    DesktopSettings? settings;

    /// <summary>
    /// Lower orders run earlier, which gives this component the key before the window keys see it.
    /// </summary>
    public override int UpdateOrder => -20;

    protected override void Start()
    {
        settings = DesktopSettings.Of(Runtime);
        settings.Changed += OnSettingsChanged;
    }

    protected override void OnDestroy()
    {
        // Start may not have run, hence the null check. A handler left on the settings would go on
        // being called for a destroyed window.
        if (settings != null) settings.Changed -= OnSettingsChanged;
    }

    // F11 or Alt+Enter while the window is open: the switch follows.
    void OnSettingsChanged()
    {
        // The pattern covers a null gameCode as well as a closed window; in both cases nothing is
        // refreshed.
        if (gameCode is { window_config: true } g) g.RefreshWindowConfig();
    }

    protected override void Update()
    {
        // Skipping the frame in config_key_capture_frame keeps the press that began a capture from
        // being taken as the new key. If it began in frame 500, keys count from 501.
        if (gameCode?.config_key_capture == null || gameCode.config_key_capture_frame == Runtime.Clock.FrameCount) return;
        var key = Runtime.Input.FirstKeyDown();
        // Without a key press the capture simply stays open for the next frame.
        if (key == Key.None) return;
        gameCode.OfferConfigKey(key);
        // Written whatever OfferConfigKey makes of the key, so a key it turns down is marked as
        // used for this frame too.
        gameCode.config_key_taken_frame = Runtime.Clock.FrameCount;
    }
}
