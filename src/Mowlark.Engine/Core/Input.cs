using System.Numerics;

namespace Mowlark.Engine;

/// <summary>Keys the game reads; the host maps physical keys onto these.</summary>
public enum Key
{
    None, Escape, Enter, Space, Up, Down, Left, Right, W, A, S, D, F11, Tab, Backspace,
}

/// <summary>
/// Pointer, keyboard and gamepad state of one frame, fed by the host (or a test) before the frame.
/// Pointer positions are pixels with the origin at the bottom-left corner, y growing upwards.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> down = new();
    readonly HashSet<Key> up = new();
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

    /// <summary>The host or a test reports the primary pointer's state for the coming frame.</summary>
    public void SetPointer(bool held, Vector2 position)
    {
        PointerPosition = position;
        if (held && !pointerHeld) PointerDown = true;
        if (!held && pointerHeld) PointerUp = true;
        pointerHeld = held;
    }

    public void SetKey(Key key, bool isHeld)
    {
        if (isHeld) { if (held.Add(key)) down.Add(key); }
        else if (held.Remove(key)) up.Add(key);
    }

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => down.Contains(key);
    public bool GetKeyUp(Key key) => up.Contains(key);

    /// <summary>Clears the edge flags after a frame has seen them.</summary>
    internal void EndFrame()
    {
        PointerDown = false;
        PointerUp = false;
        ScrollWheel = 0;
        down.Clear();
        up.Clear();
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
