using System.Numerics;

namespace Mowlark.Engine.UI;

public enum ScrollMovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A viewport onto a larger content rect that the pointer drags. Elastic movement lets the content be
/// pulled past its edges with growing resistance and springs it back on release; inertia keeps a flick
/// going. Runs on unscaled time so it works while the game is paused.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    Vector2 dragStartPointer, dragStartContent, prevPosition;
    bool dragging;

    /// <summary>The moving child; its anchored position is what scrolls.</summary>
    public RectTransform? Content { get; set; }
    /// <summary>The visible window; this object's own rect when null.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;
    /// <summary>Seconds-ish time constant of the spring back (smooth-damp time).</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the velocity left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content speed in layout units per second.</summary>
    public Vector2 Velocity { get; set; }
    public bool IsDragging => dragging;

    public event Action<Vector2>? OnValueChanged;

    RectTransform? View => Viewport ?? GetComponent<RectTransform>();

    /// <summary>0 at the bottom of the content, 1 at the top (as the list starts).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content)) return 0;
            float hidden = content.Height - view.Height;
            if (hidden <= 0) return view.Y > content.Y ? 1 : 0;
            return (view.Y - content.Y) / hidden;
        }
        set
        {
            if (Content == null || !Bounds(out var view, out var content)) return;
            float hidden = content.Height - view.Height;
            if (hidden <= 0) return;
            float newMin = view.Y - value * hidden;
            float delta = newMin - content.Y;
            if (MathF.Abs(delta) < 1e-4f) return;
            Content.AnchoredPosition += new Vector2(0, delta);
            Velocity = Vector2.Zero;
            OnValueChanged?.Invoke(Content.AnchoredPosition);
        }
    }

    /// <summary>View and content bounds in the content's parent frame; short content is grown to the view about its pivot.</summary>
    bool Bounds(out UiRect view, out UiRect content)
    {
        view = content = default;
        if (Content == null || View is not { } vp || Content.SceneObject.Parent is not { } parent) return false;
        var frameParent = RectTransform.FrameOf(parent);
        UiRect ToParent(UiRect screen)
        {
            var a = (screen.Min - frameParent.B) / frameParent.A;
            var b = (screen.Max - frameParent.B) / frameParent.A;
            return UiRect.FromMinMax(a, b);
        }
        view = ToParent(vp.ScreenRect);
        content = ToParent(Content.ScreenRect);
        var size = content.Size;
        var min = content.Min;
        if (size.X < view.Width) { min.X -= (view.Width - size.X) * Content.Pivot.X; size.X = view.Width; }
        if (size.Y < view.Height) { min.Y -= (view.Height - size.Y) * Content.Pivot.Y; size.Y = view.Height; }
        content = new UiRect(min.X, min.Y, size.X, size.Y);
        return true;
    }

    /// <summary>How far the content must move (at <paramref name="delta"/> from where it is) to be back in bounds.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted || !Bounds(out var view, out var content)) return Vector2.Zero;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            float minX = content.X + delta.X, maxX = content.XMax + delta.X;
            if (minX > view.X + 0.001f) offset.X = view.X - minX;
            else if (maxX < view.XMax - 0.001f) offset.X = view.XMax - maxX;
        }
        if (Vertical)
        {
            float minY = content.Y + delta.Y, maxY = content.YMax + delta.Y;
            if (maxY < view.YMax - 0.001f) offset.Y = view.YMax - maxY;
            else if (minY > view.Y + 0.001f) offset.Y = view.Y - minY;
        }
        return offset;
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        dragging = true;
        Velocity = Vector2.Zero;
        // From the press point, so the content stays under the finger past the drag threshold.
        dragStartPointer = ToParentUnits(e.PressPosition);
        dragStartContent = Content.AnchoredPosition;
        prevPosition = dragStartContent;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content == null) return;
        var delta = ToParentUnits(e.Position) - dragStartPointer;
        var position = dragStartContent + delta;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic && Bounds(out var view, out _))
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContent(position);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    Vector2 ToParentUnits(Vector2 screen)
    {
        if (Content?.SceneObject.Parent is not { } p) return screen;
        var f = RectTransform.FrameOf(p);
        return (screen - f.B) / f.A;
    }

    void SetContent(Vector2 position)
    {
        if (Content == null || position == Content.AnchoredPosition) return;
        Content.AnchoredPosition = position;
        OnValueChanged?.Invoke(position);
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        Velocity = Vector2.Zero;
    }

    /// <summary>How far one notch of the mouse wheel moves the content, in layout units.</summary>
    public float WheelStep { get; set; } = 160f;

    protected internal override void LateUpdate()
    {
        var input = Runtime.Input;
        if (input.ScrollWheel != 0 && !dragging && View is { } view && view.ScreenRect.Contains(input.PointerPosition)) Wheel(input.ScrollWheel);
        Step(Runtime.Clock.UnscaledDeltaTime);
    }

    /// <summary>Scrolls by mouse-wheel notches (positive shows what lies above), kept within the content's edges.</summary>
    public void Wheel(float notches)
    {
        if (Content == null) return;
        var delta = new Vector2(Horizontal && !Vertical ? notches * WheelStep : 0, Vertical ? -notches * WheelStep : 0);
        var position = Content.AnchoredPosition + delta;
        if (MovementType != ScrollMovementType.Unrestricted) position += CalculateOffset(delta);
        Velocity = Vector2.Zero;
        SetContent(position);
    }

    /// <summary>One step of spring-back and inertia; LateUpdate calls it with the unscaled frame time.</summary>
    public void Step(float dt)
    {
        if (Content == null || dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        if (!dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var v = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? v.X : v.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovementType.Elastic && off != 0)
                {
                    pos = MathUtil.SmoothDamp(pos, pos + off, ref vel, Elasticity, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    // Close enough: land exactly on the edge so the bounds check settles.
                    if (MathF.Abs(off) < 0.01f) { pos += off; vel = 0; }
                }
                else if (Inertia)
                {
                    vel *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { position.X = pos; v.X = vel; } else { position.Y = pos; v.Y = vel; }
            }
            Velocity = v;
            if (MovementType == ScrollMovementType.Clamped)
            {
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContent(position);
        }
        if (dragging && Inertia)
        {
            var newVelocity = (Content.AnchoredPosition - prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, newVelocity, Math.Clamp(dt * 10, 0f, 1f));
        }
        prevPosition = Content.AnchoredPosition;
    }
}
