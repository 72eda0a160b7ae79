using System.Numerics;

namespace Mowlark.Engine.UI;

/// <summary>
/// Keyboard and gamepad use of the UI, with no work by the screens that are built. While a panel covers the
/// whole screen (any raycast target over every pixel: a window's backdrop, an advertisement), the pressable
/// controls drawn above the topmost such cover take a visible focus: arrows or the d-pad move it to the
/// nearest control in that direction, Enter, Space or the pad's A press it, Left and Right move a focused
/// slider. With nothing covering the screen the arrows belong to steering, and controls carrying a
/// <see cref="UiHotkey"/> are pressed by their own key or pad button. Only controls that a tap at their centre
/// would reach count, so a cover or a greyed-out plate over a button keeps it out.
/// </summary>
public sealed class UiFocusNavigator : IFrameSystem
{
    /// <summary>Colour of the focus ring.</summary>
    public static readonly Color RingColor = Color.FromRgb(0xffd21f);
    public const string RingCanvasName = "UiFocusRing";

    GameRuntime? runtime;
    readonly List<Canvas> canvases = new();
    readonly List<UiNode> nodes = new();
    readonly List<Candidate> candidates = new();
    SceneObject? ring;
    SceneObject? lastCover;

    public readonly record struct Candidate(SceneObject Object, Selectable Control, UiRect ScreenRect);

    public static UiFocusNavigator For(GameRuntime runtime)
    {
        // Stepped with the physics, i.e. after every early-update input source (a scripted player sets keys
        // there) and still before the controllers' Update reads what was pressed.
        var n = runtime.GetSystem<UiFocusNavigator>(FramePhase.Physics);
        n.runtime = runtime;
        return n;
    }

    /// <summary>Off while a screen reads raw keys itself (a key being rebound); the focus stays where it was.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The control holding the focus, or null.</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>Whether a full-screen cover is up, so the arrows and Enter belong to the focus (checked each frame a key is read).</summary>
    public bool Modal { get; private set; }

    /// <summary>Fraction of a slider's range one Left or Right moves it.</summary>
    public float SliderStep { get; set; } = 0.1f;

    static readonly (Key Key, PadButton Pad, Vector2 Dir)[] Moves =
    [
        (Key.Up, PadButton.DPadUp, new Vector2(0, 1)),
        (Key.Down, PadButton.DPadDown, new Vector2(0, -1)),
        (Key.Left, PadButton.DPadLeft, new Vector2(-1, 0)),
        (Key.Right, PadButton.DPadRight, new Vector2(1, 0)),
    ];

    public void Step(GameRuntime rt, float deltaTime, float unscaledDeltaTime)
    {
        runtime = rt;
        var input = rt.Input;
        if (input.PointerDown) Focused = null;
        if (!Enabled)
        {
            PlaceRing();
            return;
        }
        Vector2 move = Vector2.Zero;
        bool arrowHeld = false;
        foreach (var (key, pad, dir) in Moves)
        {
            if (input.GetKeyDown(key) || input.GetPadButtonDown(pad)) move = dir;
            arrowHeld |= input.GetKey(key);
        }
        bool submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.A);
        bool anyKey = input.FirstKeyDown() != Key.None || AnyPadDown(input);
        if (!anyKey && !autoFocusPending)
        {
            // Between presses only the held focus is checked (one hit test), and the cover while an arrow is held.
            if (Focused != null && !StillReachable(Focused)) Focused = null;
            if (arrowHeld) Modal = Collect(candidates, withControls: false) != null;
            PlaceRing();
            return;
        }

        var cover = Collect(candidates, withControls: true);
        Modal = cover != null;
        bool coverChanged = cover != lastCover;
        lastCover = cover;
        if (Focused != null && (IndexOf(Focused) < 0 || coverChanged)) Focused = null;
        bool auto = autoFocusPending;
        autoFocusPending = false;
        if (Modal)
        {
            if (Focused == null && auto && coverChanged && input.LastDevice != InputDevice.Pointer) Focused = First();
            else if (move != Vector2.Zero) Move(move);
            else if (submit)
            {
                if (Focused == null) Focused = First();
                else Submit(Focused);
            }
        }
        else
        {
            Focused = null;
            if (anyKey) PressHotkeys(input);
        }
        PlaceRing();
    }

    bool autoFocusPending;

    bool StillReachable(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy || o.GetComponent<Selectable>() is not { IsInteractable: true }) return false;
        if (o.GetComponent<RectTransform>() is not { } rt || runtime == null) return false;
        var hit = UiInputDispatcher.For(runtime).Raycast(rt.ScreenRect.Center);
        return hit != null && IsSelfOrAncestor(o, hit);
    }

    static bool AnyPadDown(InputState input)
    {
        for (var b = PadButton.A; b <= PadButton.DPadRight; b++)
            if (input.GetPadButtonDown(b)) return true;
        return false;
    }

    void Move(Vector2 dir)
    {
        if (Focused == null)
        {
            Focused = First();
            return;
        }
        int at = IndexOf(Focused);
        var from = candidates[at];
        if (from.Control is Slider slider && dir.Y == 0)
        {
            float range = slider.MaxValue - slider.MinValue;
            float step = slider.WholeNumbers ? MathF.Max(1f, MathF.Round(range * SliderStep)) : range * SliderStep;
            slider.Value += dir.X * step;
            return;
        }
        Focused = Nearest(from, dir)?.Object ?? Focused;
    }

    /// <summary>The candidate nearest in a direction: ahead along it, preferring ones in line over ones off to the side.</summary>
    Candidate? Nearest(Candidate from, Vector2 dir)
    {
        var c = from.ScreenRect.Center;
        Candidate? best = null;
        float bestScore = float.MaxValue;
        foreach (var k in candidates)
        {
            if (k.Object == from.Object) continue;
            var d = k.ScreenRect.Center - c;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Rows that overlap in the cross direction count as in line.
            bool overlaps = dir.X != 0
                ? k.ScreenRect.Y < from.ScreenRect.YMax && k.ScreenRect.YMax > from.ScreenRect.Y
                : k.ScreenRect.X < from.ScreenRect.XMax && k.ScreenRect.XMax > from.ScreenRect.X;
            float score = along + side * (overlaps ? 0.5f : 3f);
            if (score < bestScore)
            {
                bestScore = score;
                best = k;
            }
        }
        return best;
    }

    /// <summary>The control met first in reading order (top row first, then left to right).</summary>
    SceneObject? First()
    {
        Candidate? best = null;
        foreach (var k in candidates)
        {
            bool kLast = k.Object.GetComponent<UiFocusLast>() != null;
            if (best is { } cur && kLast != (cur.Object.GetComponent<UiFocusLast>() != null))
            {
                if (!kLast) best = k;
                continue;
            }
            if (best is not { } b
                || k.ScreenRect.Center.Y > b.ScreenRect.Center.Y + 1f
                || (MathF.Abs(k.ScreenRect.Center.Y - b.ScreenRect.Center.Y) <= 1f && k.ScreenRect.Center.X < b.ScreenRect.Center.X))
                best = k;
        }
        return best?.Object;
    }

    int IndexOf(SceneObject o)
    {
        for (int i = 0; i < candidates.Count; i++) if (candidates[i].Object == o) return i;
        return -1;
    }

    void Submit(SceneObject o)
    {
        if (runtime == null) return;
        UiInputDispatcher.For(runtime).Submit(o);
        // A press often opens or closes a window: look again next frame and focus the new one's first control.
        autoFocusPending = true;
    }

    void PressHotkeys(InputState input)
    {
        if (runtime == null) return;
        foreach (var h in runtime.Lifecycle.All<UiHotkey>())
        {
            if (!h.IsActiveAndEnabled) continue;
            bool down = (h.Key != Key.None && input.GetKeyDown(h.Key)) || (h.Pad is { } p && input.GetPadButtonDown(p));
            if (!down) continue;
            if (IndexOf(h.SceneObject) < 0) continue;
            Submit(h.SceneObject);
            // One press per key: the HUD may have changed under the other hotkeys.
            return;
        }
    }

    /// <summary>Whether a control is in the focus set right now (drawn above every cover and reachable by a tap).</summary>
    public bool IsCandidate(SceneObject o)
    {
        var cover = Collect(candidates, withControls: true);
        Modal = cover != null;
        return IndexOf(o) >= 0;
    }

    /// <summary>Moves the focus to <paramref name="o"/> when it can take it (a test or a screen choosing the default button).</summary>
    public bool FocusOn(SceneObject o)
    {
        if (!IsCandidate(o)) return false;
        lastCover = Collect(candidates, withControls: true);
        Focused = o;
        PlaceRing();
        return true;
    }

    /// <summary>
    /// Fills <paramref name="list"/> with the pressable controls above the topmost full-screen cover (all of them
    /// when there is none) and returns that cover, or null.
    /// </summary>
    public SceneObject? Collect(List<Candidate> list, bool withControls = true)
    {
        list.Clear();
        if (runtime == null) return null;
        var input = runtime.Input;
        var screen = new UiRect(0, 0, input.ScreenWidth, input.ScreenHeight);
        var dispatcher = UiInputDispatcher.For(runtime);
        SceneObject? cover = null;
        Canvas.ActiveRoots(runtime, canvases);
        try
        {
            foreach (var canvas in canvases)
            {
                UiTree.Collect(canvas, nodes);
                foreach (var n in nodes)
                {
                    if (!n.BlocksRaycasts) continue;
                    if (Covers(n, screen))
                    {
                        cover = n.Object;
                        list.Clear();
                        continue;
                    }
                    if (!withControls || n.Object.GetComponent<Selectable>() is not { } sel || !sel.IsInteractable) continue;
                    if (sel is not (Button or Toggle or Slider)) continue;
                    var rect = n.Clip is { } clip ? n.ScreenRect.Intersect(clip) : n.ScreenRect;
                    if (rect.Width < 1 || rect.Height < 1) continue;
                    list.Add(new Candidate(n.Object, sel, rect));
                }
            }
        }
        finally
        {
            canvases.Clear();
            nodes.Clear();
        }
        // Only what a tap at its centre would reach: covers, grey plates and other panels drawn over it drop out.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var hit = dispatcher.Raycast(list[i].ScreenRect.Center);
            if (hit == null || !IsSelfOrAncestor(list[i].Object, hit)) list.RemoveAt(i);
        }
        return cover;
    }

    static bool Covers(UiNode n, UiRect screen)
    {
        var r = n.Clip is { } clip ? n.ScreenRect.Intersect(clip) : n.ScreenRect;
        if (r.X > screen.X + 0.5f || r.Y > screen.Y + 0.5f || r.XMax < screen.XMax - 0.5f || r.YMax < screen.YMax - 0.5f) return false;
        var components = n.Object.Components;
        for (int k = 0; k < components.Count; k++)
            if (components[k] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled) return true;
        return false;
    }

    static bool IsSelfOrAncestor(SceneObject ancestor, SceneObject o)
    {
        for (var n = o; n != null; n = n.Parent) if (n == ancestor) return true;
        return false;
    }

    /// <summary>Draws the ring over the focused control (above every other canvas), or hides it.</summary>
    void PlaceRing()
    {
        if (runtime == null) return;
        var f = Focused;
        bool show = f != null && !f.IsDestroyed && f.ActiveInHierarchy && f.GetComponent<RectTransform>() != null;
        if (!show)
        {
            if (ring != null && !ring.IsDestroyed && ring.ActiveSelf) ring.SetActive(false);
            if (f != null && (f.IsDestroyed || !f.ActiveInHierarchy)) Focused = null;
            return;
        }
        if (ring == null || ring.IsDestroyed) ring = MakeRing();
        if (!ring.ActiveSelf) ring.SetActive(true);
        var r = f!.GetComponent<RectTransform>()!.ScreenRect;
        var img = ring.Find("Ring")!.GetComponent<RectTransform>()!;
        float pad = MathF.Max(4f, MathF.Min(r.Width, r.Height) * 0.08f);
        img.AnchoredPosition = new Vector2(r.X - pad, r.Y - pad);
        img.SizeDelta = new Vector2(r.Width + 2 * pad, r.Height + 2 * pad);
        var image = img.SceneObject.GetComponent<Image>()!;
        image.OutlineWidth = MathF.Max(3f, MathF.Min(r.Width, r.Height) * 0.06f);
        image.CornerRadius = MathF.Min(r.Width, r.Height) * 0.3f;
    }

    SceneObject MakeRing()
    {
        var root = new SceneObject(RingCanvasName, runtime!.Scenes.ActiveScene);
        var canvas = root.AddComponent<Canvas>();
        // Above every other canvas, the platform sheets and forms included.
        canvas.SortOrder = int.MaxValue;
        // One canvas unit per pixel, so the ring follows screen rects as they are.
        canvas.MatchWidthOrHeight = 0f;
        canvas.ReferenceResolution = new Vector2(runtime.Input.ScreenWidth, runtime.Input.ScreenHeight);
        root.AddComponent<RingCanvasFit>();
        var rt = Ui.CreateRect("Ring", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = Color.Clear;
        img.OutlineColor = RingColor;
        img.RaycastTarget = false;
        return root;
    }

    /// <summary>Keeps the ring canvas at one unit per pixel when the window is resized.</summary>
    sealed class RingCanvasFit : Component
    {
        protected internal override void LateUpdate()
        {
            if (GetComponent<Canvas>() is { } c) c.ReferenceResolution = new Vector2(Math.Max(1, Runtime.Input.ScreenWidth), Math.Max(1, Runtime.Input.ScreenHeight));
        }
    }
}

/// <summary>Marks a control that takes the focus first only when nothing else can (a window's close button).</summary>
public sealed class UiFocusLast : Component
{
}

/// <summary>
/// A key and a pad button of their own for a control that is used while steering (a HUD button); the
/// navigator presses it when no window covers the screen. <see cref="Hint"/>, when set, shows the key or,
/// after the pad was used, the pad button.
/// </summary>
public sealed class UiHotkey : Component
{
    public Key Key { get; set; }
    public PadButton? Pad { get; set; }
    public string KeyLabel { get; set; } = "";
    public string PadLabel { get; set; } = "";
    public Text? Hint { get; set; }

    protected internal override void LateUpdate()
    {
        if (Hint == null) return;
        string want = Runtime.Input.LastDevice == InputDevice.Gamepad && PadLabel.Length > 0 ? PadLabel : KeyLabel;
        if (Hint.Content != want) Hint.Content = want;
    }
}
