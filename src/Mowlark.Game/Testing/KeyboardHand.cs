using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game.Testing;

/// <summary>
/// The bot's hands on the keyboard: the bound walking keys held for a direction (eight ways, alternated
/// between the two nearest so the walk follows the wanted bearing on average), and buttons pressed as a
/// keyboard player presses them: a HUD button by its own key, a window's close button by Escape, any other
/// button by moving the focus to it with the arrows and pressing Enter, one key per call.
/// </summary>
public sealed class KeyboardHand
{
    readonly GameRuntime runtime;
    readonly List<Key> held = new();
    Key tapped = Key.None;
    float bearingError;

    public KeyboardHand(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Keys pressed so far (every press, for a check that nothing but keys was used).</summary>
    public int Presses { get; private set; }

    /// <summary>Lets go of the key tapped on the previous frame; call first in every frame.</summary>
    public void BeginFrame()
    {
        if (tapped == Key.None) return;
        runtime.Input.SetKey(tapped, false);
        tapped = Key.None;
    }

    /// <summary>Holds the walking keys for a screen direction (x right, y up).</summary>
    public void Walk(Vector2 direction)
    {
        if (direction.LengthSquared() < 1e-8f)
        {
            Release();
            return;
        }
        var settings = DesktopSettings.Of(runtime);
        float angle = MathF.Atan2(direction.Y, direction.X);
        float eighth = MathF.PI / 4f;
        // The two neighbouring key directions, taken in turn so their mix points the right way.
        float steps = angle / eighth;
        float lower = MathF.Floor(steps);
        float frac = steps - lower;
        bearingError += frac;
        float pick = lower;
        if (bearingError >= 1f)
        {
            bearingError -= 1f;
            pick = lower + 1f;
        }
        int octant = ((int)pick % 8 + 8) % 8;
        var want = new List<Key>(2);
        // Octant 0 is right, counting anticlockwise; the WASD slot is used so the arrows stay free for windows.
        if (octant is 7 or 0 or 1) want.Add(settings.Binding(SteerDirection.Right, 1));
        if (octant is 1 or 2 or 3) want.Add(settings.Binding(SteerDirection.Up, 1));
        if (octant is 3 or 4 or 5) want.Add(settings.Binding(SteerDirection.Left, 1));
        if (octant is 5 or 6 or 7) want.Add(settings.Binding(SteerDirection.Down, 1));
        for (int i = held.Count - 1; i >= 0; i--)
        {
            if (want.Contains(held[i])) continue;
            runtime.Input.SetKey(held[i], false);
            held.RemoveAt(i);
        }
        foreach (var k in want)
        {
            if (held.Contains(k)) continue;
            runtime.Input.SetKey(k, true);
            held.Add(k);
            Presses++;
        }
    }

    public void Release()
    {
        foreach (var k in held) runtime.Input.SetKey(k, false);
        held.Clear();
    }

    /// <summary>
    /// One step towards pressing <paramref name="target"/>; true when a key went down for it (the press itself or
    /// a move of the focus towards it), false when the keyboard cannot reach it.
    /// </summary>
    public bool Press(SceneObject target)
    {
        if (!target.ActiveInHierarchy) return false;
        var nav = UiFocusNavigator.For(runtime);
        if (target.GetComponent<UiFocusLast>() != null && target.Name == "BtnClose") return Tap(Key.Escape);
        bool reachable = nav.IsCandidate(target);
        if (!reachable) return false;
        if (!nav.Modal)
            return target.GetComponent<UiHotkey>() is { Key: not Key.None } hot && Tap(hot.Key);
        var focused = nav.Focused;
        if (focused == target) return Tap(Key.Enter);
        if (focused == null || focused.GetComponent<RectTransform>() is not { } from) return Tap(Key.Down);
        var d = target.GetComponent<RectTransform>()!.ScreenRect.Center - from.ScreenRect.Center;
        Key k = MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? Key.Right : Key.Left) : (d.Y > 0 ? Key.Up : Key.Down);
        return Tap(k);
    }

    bool Tap(Key key)
    {
        if (tapped != Key.None) return true;
        runtime.Input.SetKey(key, true);
        tapped = key;
        Presses++;
        return true;
    }
}
