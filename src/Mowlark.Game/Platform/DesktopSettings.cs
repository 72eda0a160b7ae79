using System.Globalization;
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.Persistence;

namespace Mowlark.Game;

/// <summary>The four ways the keyboard stick pushes.</summary>
public enum SteerDirection { Up, Down, Left, Right }

/// <summary>
/// What a desktop player sets beside the game's own sound and haptics switches: window or fullscreen, pause
/// on focus loss, music and effects volume, the keys of the keyboard stick, the pad's dead zone, and the
/// window's last size and place. Kept in the preference store next to the save data, under "desktop_" keys,
/// and written as soon as a setting changes.
/// </summary>
public sealed class DesktopSettings
{
    public const int KEY_SLOTS = 2;
    public const float DEAD_ZONE_MIN = 0.05f;
    public const float DEAD_ZONE_MAX = 0.6f;
    public const float DEFAULT_DEAD_ZONE = 0.2f;

    /// <summary>Keys the game itself uses; the stick may not take them.</summary>
    public static readonly IReadOnlyList<(Key Key, string Use)> Reserved =
    [
        (Key.Escape, "Back"), (Key.Enter, "Press"), (Key.Space, "Press"), (Key.F11, "Fullscreen"),
        (HudKeys.Map, "Map"), (HudKeys.Request, "Request"), (HudKeys.Shop, "Shop"), (HudKeys.Skin, "Skins"),
        (HudKeys.Fund, "Fund"), (HudKeys.Config, "Settings"), (HudKeys.Upgrade, "Upgrade"),
        (Key.LeftAlt, "Fullscreen"), (Key.RightAlt, "Fullscreen"),
    ];

    static readonly Key[,] DefaultBindings =
    {
        { Key.Up, Key.W }, { Key.Down, Key.S }, { Key.Left, Key.A }, { Key.Right, Key.D },
    };

    readonly Key[,] bindings = (Key[,])DefaultBindings.Clone();
    IPreferenceStore? store;

    public bool Fullscreen { get; set; }
    public bool PauseOnFocusLoss { get; set; } = true;
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public float PadDeadZone { get; set; } = DEFAULT_DEAD_ZONE;
    /// <summary>Last window size and place (0 and <see cref="int.MinValue"/> while never saved).</summary>
    public int WindowWidth { get; set; }
    public int WindowHeight { get; set; }
    public int WindowX { get; set; } = int.MinValue;
    public int WindowY { get; set; } = int.MinValue;

    /// <summary>Raised after a change made through this object, so what follows it (sound, the window) applies it at once.</summary>
    public event Action? Changed;

    /// <summary>The runtime's settings, read from its preference store on first use.</summary>
    public static DesktopSettings Of(GameRuntime runtime) =>
        GameServices.GetOrAdd(runtime, static rt => Load(rt.Services.TryGet<IPreferenceStore>()));

    public Key Binding(SteerDirection direction, int slot) => bindings[(int)direction, slot];

    /// <summary>
    /// Binds a key to one slot of a direction; returns null when done, or the message saying why not (the key
    /// already steers elsewhere or belongs to the game). Binding a slot's own key again is no change.
    /// </summary>
    public string? Bind(SteerDirection direction, int slot, Key key)
    {
        if (slot is < 0 or >= KEY_SLOTS) throw new ArgumentOutOfRangeException(nameof(slot));
        if (key == Key.None) return "No key was pressed";
        foreach (var (k, use) in Reserved)
            if (k == key) return $"{KeyName(key)} is already used for {use}";
        for (int d = 0; d < 4; d++)
            for (int s = 0; s < KEY_SLOTS; s++)
            {
                if (bindings[d, s] != key || (d == (int)direction && s == slot)) continue;
                return $"{KeyName(key)} is already used for {(SteerDirection)d}";
            }
        bindings[(int)direction, slot] = key;
        Commit();
        return null;
    }

    public void ResetBindings()
    {
        Array.Copy(DefaultBindings, bindings, DefaultBindings.Length);
        Commit();
    }

    /// <summary>Whether a key moves the keyboard stick.</summary>
    public bool Steers(Key key)
    {
        foreach (var k in bindings) if (k == key) return true;
        return false;
    }

    /// <summary>
    /// The direction steering reads: one set by a host or a test when there is one, else the bound keys
    /// (arrow keys left out while the UI focus owns them) and the pad's stick past its dead zone.
    /// </summary>
    public Vector2 Direction(InputState input, bool arrowsBelongToUi)
    {
        if (input.StickDirection != Vector2.Zero) return input.StickDirection;
        var keys = Vector2.Zero;
        for (int d = 0; d < 4; d++)
        {
            bool held = false;
            for (int s = 0; s < KEY_SLOTS; s++)
            {
                var k = bindings[d, s];
                if (k == Key.None || (arrowsBelongToUi && k is Key.Up or Key.Down or Key.Left or Key.Right)) continue;
                held |= input.GetKey(k);
            }
            if (!held) continue;
            keys += (SteerDirection)d switch
            {
                SteerDirection.Up => new Vector2(0, 1),
                SteerDirection.Down => new Vector2(0, -1),
                SteerDirection.Left => new Vector2(-1, 0),
                _ => new Vector2(1, 0),
            };
        }
        if (keys.LengthSquared() > 1f) keys = Vector2.Normalize(keys);
        var pad = PadDirection(input.PadStick);
        return pad.Length() > keys.Length() ? pad : keys;
    }

    /// <summary>The pad's stick with a round dead zone, rescaled so the push starts from zero at its edge.</summary>
    public Vector2 PadDirection(Vector2 stick)
    {
        float len = stick.Length();
        float dz = Math.Clamp(PadDeadZone, DEAD_ZONE_MIN, DEAD_ZONE_MAX);
        if (!float.IsFinite(len) || len <= dz) return Vector2.Zero;
        float push = Math.Min(1f, (len - dz) / (1f - dz));
        return stick / len * push;
    }

    /// <summary>Shown to the player for a key: letters and digits as they are, the rest by name.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (int)(key - Key.Keypad0),
        Key.Escape => "Esc",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        _ => key.ToString(),
    };

    /// <summary>Applies a change made by setting properties: saved at once and announced.</summary>
    public void Commit()
    {
        Save();
        Changed?.Invoke();
    }

    // ---- storage

    const string P = "desktop_";
    static readonly string[] DirectionKeys = ["up", "down", "left", "right"];

    public static DesktopSettings Load(IPreferenceStore? store)
    {
        var s = new DesktopSettings { store = store };
        if (store == null) return s;
        s.Fullscreen = store.GetInt(P + "fullscreen", 0) == 1;
        s.PauseOnFocusLoss = store.GetInt(P + "pause_on_focus_loss", 1) != 0;
        s.MusicVolume = Volume(store.GetFloat(P + "music_volume", 1f));
        s.EffectsVolume = Volume(store.GetFloat(P + "effects_volume", 1f));
        float dz = store.GetFloat(P + "pad_dead_zone", DEFAULT_DEAD_ZONE);
        s.PadDeadZone = float.IsFinite(dz) ? Math.Clamp(dz, DEAD_ZONE_MIN, DEAD_ZONE_MAX) : DEFAULT_DEAD_ZONE;
        s.WindowWidth = Math.Max(0, store.GetInt(P + "window_width", 0));
        s.WindowHeight = Math.Max(0, store.GetInt(P + "window_height", 0));
        s.WindowX = store.HasKey(P + "window_x") ? store.GetInt(P + "window_x") : int.MinValue;
        s.WindowY = store.HasKey(P + "window_y") ? store.GetInt(P + "window_y") : int.MinValue;
        var read = new Key[4, KEY_SLOTS];
        bool valid = true;
        for (int d = 0; d < 4; d++)
            for (int k = 0; k < KEY_SLOTS; k++)
            {
                string name = store.GetString($"{P}key_{DirectionKeys[d]}_{k}", "");
                read[d, k] = name.Length == 0 ? DefaultBindings[d, k]
                    : Enum.TryParse<Key>(name, out var key) && Enum.IsDefined(key) ? key : Key.None;
            }
        // A stored set that steers one key twice or takes a game key came from an edited file: back to defaults.
        var seen = new HashSet<Key>();
        foreach (var k in read)
        {
            if (k == Key.None) continue;
            if (!seen.Add(k) || Reserved.Any(r => r.Key == k)) valid = false;
        }
        if (valid) Array.Copy(read, s.bindings, read.Length);
        return s;
    }

    static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>Writes every desktop setting and makes it durable.</summary>
    public void Save()
    {
        if (store == null) return;
        store.SetInt(P + "fullscreen", Fullscreen ? 1 : 0);
        store.SetInt(P + "pause_on_focus_loss", PauseOnFocusLoss ? 1 : 0);
        store.SetFloat(P + "music_volume", Volume(MusicVolume));
        store.SetFloat(P + "effects_volume", Volume(EffectsVolume));
        store.SetFloat(P + "pad_dead_zone", Math.Clamp(PadDeadZone, DEAD_ZONE_MIN, DEAD_ZONE_MAX));
        if (WindowWidth > 0 && WindowHeight > 0)
        {
            store.SetInt(P + "window_width", WindowWidth);
            store.SetInt(P + "window_height", WindowHeight);
        }
        if (WindowX != int.MinValue && WindowY != int.MinValue)
        {
            store.SetInt(P + "window_x", WindowX);
            store.SetInt(P + "window_y", WindowY);
        }
        for (int d = 0; d < 4; d++)
            for (int k = 0; k < KEY_SLOTS; k++)
                store.SetString($"{P}key_{DirectionKeys[d]}_{k}", bindings[d, k].ToString());
        store.Save();
    }
}

/// <summary>Keys and pad buttons of the HUD buttons, used while steering.</summary>
public static class HudKeys
{
    public const Key Map = Key.M;
    public const Key Request = Key.R;
    public const Key Shop = Key.B;
    public const Key Skin = Key.K;
    public const Key Fund = Key.F;
    public const Key Config = Key.O;
    public const Key Upgrade = Key.U;

    public const PadButton PadMap = PadButton.Y;
    public const PadButton PadRequest = PadButton.X;
    public const PadButton PadShop = PadButton.RightShoulder;
    public const PadButton PadSkin = PadButton.LeftShoulder;
    public const PadButton PadFund = PadButton.Back;
    public const PadButton PadConfig = PadButton.Start;
    public const PadButton PadUpgrade = PadButton.RightTrigger;

    public static string PadName(PadButton b) => b switch
    {
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Back => "Back",
        PadButton.Start => "Start",
        _ => b.ToString(),
    };
}
