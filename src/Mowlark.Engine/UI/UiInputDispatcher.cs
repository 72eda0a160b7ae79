using System.Numerics;

namespace Mowlark.Engine.UI;

/// <summary>
/// Routes the primary pointer to UI elements once per frame, before components update. The topmost
/// raycast target under the pointer (later siblings above earlier ones, higher canvas sort order above
/// lower) gets the press; the nearest ancestors that handle press, click and drag receive those events.
/// A press that turns into a drag of a different handler (a list scrolled from one of its buttons)
/// releases the press without a click.
/// </summary>
public sealed class UiInputDispatcher : IFrameSystem
{
    GameRuntime? runtime;
    bool enabled = true;
    Press? press;
    // Reused by every raycast (one per frame at least); a raycast calls no outside code, so it never nests.
    readonly List<Canvas> canvases = new();
    readonly List<UiNode> nodes = new();

    sealed class Press
    {
        public required PointerEventData Data;
        public IPointerDownHandler? Down;
        public IPointerClickHandler? Click;
        public IDragHandler? Drag;
        public bool ClickEligible = true;
        public bool DragStarted;
        public Vector2 LastPosition;
    }

    /// <summary>The runtime's dispatcher, created on first use.</summary>
    public static UiInputDispatcher For(GameRuntime runtime)
    {
        var d = runtime.GetSystem<UiInputDispatcher>(FramePhase.EarlyUpdate);
        d.runtime = runtime;
        return d;
    }

    /// <summary>When false nothing is dispatched and a press in progress is cancelled without a click.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!value) Cancel();
        }
    }

    /// <summary>Pixels the pointer must move before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The selectable last pressed (kept until a press lands elsewhere): the button being clicked inside click handlers.</summary>
    public SceneObject? CurrentSelected { get; private set; }

    /// <summary>The element pressed in this frame, or null; cleared at the start of every frame.</summary>
    public SceneObject? LastPressed { get; private set; }

    /// <summary>Whether the pointer is over a raycast target this frame (computed even while disabled).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>True from a press that began on UI until its release, so steering can ignore it.</summary>
    public bool PressStartedOverUi { get; private set; }

    public void Step(GameRuntime rt, float deltaTime, float unscaledDeltaTime)
    {
        runtime = rt;
        LastPressed = null;
        var input = rt.Input;
        var pos = input.PointerPosition;
        IsPointerOverUi = Raycast(pos) != null;
        if (!enabled)
        {
            if (!input.PointerHeld) PressStartedOverUi = false;
            return;
        }
        if (input.PointerDown)
        {
            if (press != null) Release(pos);
            BeginPress(pos);
        }
        if (press != null) Move(pos);
        if (press != null && !input.PointerHeld) Release(pos);
        if (!input.PointerHeld && press == null) PressStartedOverUi = false;
    }

    /// <summary>The topmost raycast target at a screen point, or null.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        if (runtime == null) return null;
        Canvas.ActiveRoots(runtime, canvases);
        try
        {
            for (int ci = canvases.Count - 1; ci >= 0; ci--)
            {
                UiTree.Collect(canvases[ci], nodes);
                for (int i = nodes.Count - 1; i >= 0; i--)
                {
                    var n = nodes[i];
                    if (!n.BlocksRaycasts || !n.ScreenRect.Contains(screen)) continue;
                    if (n.Clip is { } clip && !clip.Contains(screen)) continue;
                    var components = n.Object.Components;
                    for (int k = 0; k < components.Count; k++)
                    {
                        if (components[k] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled) return n.Object;
                    }
                }
            }
            return null;
        }
        finally
        {
            // Held objects would outlive their scene otherwise.
            canvases.Clear();
            nodes.Clear();
        }
    }

    /// <summary>
    /// Presses and releases the element at <paramref name="path"/> (first segment a root object's name) at its
    /// centre, through the normal hit-test, so whatever covers it gets the tap instead. Returns whether a click
    /// reached the element.
    /// </summary>
    public bool Tap(string path)
    {
        if (runtime == null) throw new InvalidOperationException("The dispatcher has no runtime yet");
        var target = Resolve(runtime, path) ?? throw new ArgumentException($"No UI object at '{path}'", nameof(path));
        if (!enabled || !target.ActiveInHierarchy || target.GetComponent<RectTransform>() is not { } rt) return false;
        Cancel();
        var centre = rt.ScreenRect.Center;
        var hit = Raycast(centre);
        if (hit == null || !(IsSelfOrAncestor(target, hit) || IsSelfOrAncestor(hit, target))) return false;
        BeginPress(centre);
        var p = press;
        bool clicks = p != null && p.ClickEligible && p.Click != null && AcceptsClick(p.Click)
                      && Raycast(centre) is { } upHit && Handler<IPointerClickHandler>(upHit) == p.Click;
        Release(centre);
        PressStartedOverUi = false;
        return clicks;
    }

    /// <summary>
    /// Presses <paramref name="target"/> from the keyboard or a pad: it becomes the selected and just-pressed
    /// element, as after a tap, and its click handler runs. Returns whether a click was delivered.
    /// </summary>
    public bool Submit(SceneObject target)
    {
        if (!enabled || !target.ActiveInHierarchy) return false;
        Cancel();
        var click = Handler<IPointerClickHandler>(target);
        if (click == null || !AcceptsClick(click)) return false;
        var owner = (click as Component)?.SceneObject ?? target;
        var pos = owner.GetComponent<RectTransform>()?.ScreenRect.Center ?? Vector2.Zero;
        LastPressed = owner;
        CurrentSelected = click is Selectable ? owner : null;
        click.OnPointerClick(new PointerEventData { Position = pos, PressPosition = pos, PressHit = owner, CurrentHit = owner });
        return true;
    }

    static bool AcceptsClick(IPointerClickHandler h) => h is not IInputGate g || g.AcceptsInput;

    static bool IsSelfOrAncestor(SceneObject ancestor, SceneObject o)
    {
        for (var n = o; n != null; n = n.Parent) if (n == ancestor) return true;
        return false;
    }

    /// <summary>Finds an object by a path whose first segment is a root of the loaded scenes (or any object's name).</summary>
    public static SceneObject? Resolve(GameRuntime runtime, string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var rest = parts.Length > 1 ? parts[1] : "";
        foreach (var root in runtime.Scenes.AllRoots)
        {
            if (root.IsDestroyed || root.Name != parts[0]) continue;
            if (rest.Length == 0) return root;
            if (root.Find(rest) is { } found) return found;
        }
        var start = runtime.Scenes.FindObject(parts[0]);
        return start == null ? null : rest.Length == 0 ? start : start.Find(rest);
    }

    void BeginPress(Vector2 pos)
    {
        var hit = Raycast(pos);
        PressStartedOverUi = hit != null;
        if (hit == null)
        {
            CurrentSelected = null;
            return;
        }
        var data = new PointerEventData { Position = pos, PressPosition = pos, PressHit = hit, CurrentHit = hit };
        var p = new Press
        {
            Data = data,
            Down = Handler<IPointerDownHandler>(hit),
            Click = Handler<IPointerClickHandler>(hit),
            Drag = Handler<IDragHandler>(hit),
            LastPosition = pos,
        };
        press = p;
        if (p.Down is IInputGate { AcceptsInput: false })
        {
            // A disabled control swallows the press: nothing is selected or reported.
            p.Down = null;
            p.ClickEligible = false;
            CurrentSelected = null;
            return;
        }
        var pressed = (p.Down as Component)?.SceneObject ?? (p.Click as Component)?.SceneObject ?? hit;
        LastPressed = pressed;
        CurrentSelected = p.Down is Selectable || p.Click is Selectable ? pressed : null;
        p.Down?.OnPointerDown(data);
    }

    void Move(Vector2 pos)
    {
        var p = press!;
        p.Data.Delta = pos - p.LastPosition;
        p.Data.Position = pos;
        p.LastPosition = pos;
        if (p.Drag == null) return;
        if (!p.DragStarted)
        {
            bool immediate = p.Drag is IImmediateDrag;
            if (!immediate && Vector2.Distance(pos, p.Data.PressPosition) < DragThreshold) return;
            p.DragStarted = true;
            p.Data.Dragging = true;
            if (p.Drag != p.Down as IDragHandler && p.Down != null)
            {
                // The drag belongs to someone else: the pressed control lets go without a click.
                if (p.Down is IPointerUpHandler up) up.OnPointerUp(p.Data);
                p.Down = null;
                p.ClickEligible = false;
            }
            else if (p.Drag != p.Click as IDragHandler)
            {
                p.ClickEligible = false;
            }
            (p.Drag as IBeginDragHandler)?.OnBeginDrag(p.Data);
            // A sliding control moves from the press itself; others from the threshold onwards.
            if (immediate) return;
        }
        if (p.Data.Delta != Vector2.Zero || p.Drag is IImmediateDrag) p.Drag.OnDrag(p.Data);
    }

    void Release(Vector2 pos)
    {
        var p = press;
        if (p == null) return;
        press = null;
        p.Data.Position = pos;
        var hit = Raycast(pos);
        p.Data.CurrentHit = hit;
        if (p.Down is IPointerUpHandler up) up.OnPointerUp(p.Data);
        if (p.ClickEligible && p.Click != null && hit != null && Handler<IPointerClickHandler>(hit) == p.Click)
        {
            p.Click.OnPointerClick(p.Data);
        }
        if (p.DragStarted) (p.Drag as IEndDragHandler)?.OnEndDrag(p.Data);
    }

    /// <summary>Ends a press in progress without a click (disabling, a tap injected over it).</summary>
    void Cancel()
    {
        var p = press;
        if (p == null) return;
        press = null;
        if (p.Down is IPointerUpHandler up) up.OnPointerUp(p.Data);
        if (p.DragStarted) (p.Drag as IEndDragHandler)?.OnEndDrag(p.Data);
    }

    /// <summary>The nearest active, enabled component implementing <typeparamref name="T"/> on the object or above it.</summary>
    static T? Handler<T>(SceneObject from) where T : class
    {
        for (var o = from; o != null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c is T t && c.IsActiveAndEnabled) return t;
            }
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }
}
