/*
 * Keeps one clamped number and mirrors it into the anchors of a fill and a handle. Changes to the
 * value or range, from code or from the pointer, end in Set, which clamps, rounds, redraws and
 * then raises the event if asked. Follow turns a screen point into a fraction of the track, while
 * UpdateVisuals goes the other way, from value to anchors, so both must treat Direction alike.
 */
using System.Numerics;

namespace Mowlark.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rect and a handle.
/// Gauges are non-interactable sliders; interactable ones follow a press or drag along their track.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IImmediateDrag
{
    float min, max = 1f, value;
    bool wholeNumbers;
    RectTransform? fillRect, handleRect;

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the track's start to the value (anchors are rewritten).</summary>
    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }

    /// <summary>Placed at the value along the track (anchors are rewritten).</summary>
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    public event Action<float>? OnValueChanged;

    /// <summary>
    /// Moving a bound re-clamps the stored value and can raise OnValueChanged: with value 0 in 0 to
    /// 1, setting MinValue to 0.5 makes the value 0.5.
    /// </summary>
    public float MinValue { get => min; set { min = value; Set(this.value, true); } }
    public float MaxValue { get => max; set { max = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    public float Value { get => value; set => Set(value, true); }

    public float NormalizedValue
    {
        get => MathF.Abs(max - min) < 1e-6f ? 0f : (value - min) / (max - min);
        set => Value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        // Math.Clamp throws if its lower bound exceeds the upper, so the bounds are ordered first;
        // min may then pass max while the two are set in turn.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        // Redrawn even for an unchanged value, since a new range moves the fraction: 5 of 10 is
        // 0.5, 5 of 20 is 0.25. The event follows, so handlers see the new state.
        UpdateVisuals();
        if (changed && notify) OnValueChanged?.Invoke(v);
    }

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            // For n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (Reversed) SetAxis(ref amin, axis, 1 - n); else SetAxis(ref amax, axis, n);
            fillRect.AnchorMin = amin;
            fillRect.AnchorMax = amax;
        }
        if (handleRect != null)
        {
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            float p = Reversed ? 1 - n : n;
            SetAxis(ref amin, axis, p);
            SetAxis(ref amax, axis, p);
            handleRect.AnchorMin = amin;
            handleRect.AnchorMax = amax;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    /// <summary>
    /// Without a handle this is null, so a gauge with no TargetGraphic of its own is not tinted by
    /// the state colours.
    /// </summary>
    protected override Graphic? DefaultTargetGraphic() => handleRect?.GetComponent<Graphic>();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        Follow(e.Position);
    }

    public void OnDrag(PointerEventData e) => Follow(e.Position);

    /// <summary>Sets the value from a screen point on the track (the handle's or fill's parent, else the slider itself).</summary>
    void Follow(Vector2 screen)
    {
        if (!IsInteractable) return;
        // The parent is measured because the handle and fill themselves move with the value, which
        // would shift the scale during a drag.
        var track = handleRect?.SceneObject.Parent?.GetComponent<RectTransform>()
                    ?? fillRect?.SceneObject.Parent?.GetComponent<RectTransform>()
                    ?? GetComponent<RectTransform>();
        if (track == null) return;
        var local = track.ScreenToLocal(screen);
        var rect = track.LayoutRect;
        float t = Vertical
            ? (rect.Height <= 0 ? 0 : (local.Y - rect.Y) / rect.Height)
            : (rect.Width <= 0 ? 0 : (local.X - rect.X) / rect.Width);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
