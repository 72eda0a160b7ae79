using System.Numerics;

namespace Mowlark.Engine;

/// <summary>Keys the game reads; the host maps physical keys onto these.</summary>
public enum Key
{
    None, Escape, Enter, Space, Up, Down, Left, Right, W, A, S, D, F11, Tab, Backspace,
    B, C, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, T, U, V, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Insert, Delete, Home, End, PageUp, PageDown,
    Comma, Period, Slash, Semicolon, Apostrophe, Minus, Equal, LeftBracket, RightBracket, Backslash, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
}

/// <summary>Buttons of a gamepad, by their position on an Xbox-style pad (A bottom, B right, X left, Y top).</summary>
public enum PadButton
{
    A, B, X, Y, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Back, Start, DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>Which device the player touched last; the UI shows focus and key hints for the keyboard and the pad.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>
/// Pointer, keyboard and gamepad state of one frame, fed by the host (or a test) before the frame.
/// Pointer positions are pixels with the origin at the bottom-left corner, y growing upwards.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> down = new();
    readonly HashSet<Key> up = new();
    readonly HashSet<PadButton> padHeld = new();
    readonly HashSet<PadButton> padDown = new();
    bool pointerHeld;

    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public bool MultiTouchEnabled { get; set; } = true;

    public bool PointerDown { get; private set; }
    public bool PointerHeld => pointerHeld;
    public bool PointerUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Left stick or keyboard direction in -1..1 on each axis (x right, y up); zero when idle.</summary>
    public Vector2 StickDirection { get; set; }
    /// <summary>Mouse-wheel movement of this frame in notches (positive away from the user); zero after the frame.</summary>
    public float ScrollWheel { get; set; }

    /// <summary>The gamepad's left stick as the device reports it (x right, y up), before any dead zone.</summary>
    public Vector2 PadStick { get; set; }

    public bool PadConnected { get; set; }

    /// <summary>The device of the last press or move; hosts and tests set it with the input they feed.</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Pointer;

    /// <summary>The host or a test reports the primary pointer's state for the coming frame.</summary>
    public void SetPointer(bool held, Vector2 position)
    {
        if (held && !pointerHeld) LastDevice = InputDevice.Pointer;
        PointerPosition = position;
        if (held && !pointerHeld) PointerDown = true;
        if (!held && pointerHeld) PointerUp = true;
        pointerHeld = held;
    }

    public void SetKey(Key key, bool isHeld)
    {
        if (isHeld)
        {
            if (held.Add(key))
            {
                down.Add(key);
                LastDevice = InputDevice.Keyboard;
            }
        }
        else if (held.Remove(key)) up.Add(key);
    }

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => down.Contains(key);
    public bool GetKeyUp(Key key) => up.Contains(key);

    /// <summary>The first key that went down this frame, or <see cref="Key.None"/> (key capture for rebinding).</summary>
    public Key FirstKeyDown()
    {
        foreach (var k in down) return k;
        return Key.None;
    }

    public void SetPadButton(PadButton button, bool isHeld)
    {
        if (isHeld)
        {
            if (padHeld.Add(button))
            {
                padDown.Add(button);
                LastDevice = InputDevice.Gamepad;
            }
        }
        else padHeld.Remove(button);
    }

    public bool GetPadButton(PadButton button) => padHeld.Contains(button);
    public bool GetPadButtonDown(PadButton button) => padDown.Contains(button);

    /// <summary>Clears the edge flags after a frame has seen them.</summary>
    internal void EndFrame()
    {
        PointerDown = false;
        PointerUp = false;
        ScrollWheel = 0;
        down.Clear();
        up.Clear();
        padDown.Clear();
    }
}

/// <summary>Static facade over the current runtime's input.</summary>
public static class Input
{
    static InputState S => GameRuntime.Current.Input;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerDown;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerUp;
    public static Vector2 mousePosition => S.PointerPosition;
    public static bool multiTouchEnabled { get => S.MultiTouchEnabled; set => S.MultiTouchEnabled = value; }
}
