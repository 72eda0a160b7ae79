using System.Numerics;

namespace Mowlark.Engine.UI;

/// <summary>
/// Layout of a UI object inside its parent's rect. The anchored position is the object's
/// <see cref="Transform.LocalPosition"/> (x, y), so position keys of animation clips move panels; the
/// transform's local scale scales the rect about its pivot and its local Z rotation turns it when drawn.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Extra scale applied by press feedback; multiplies the transform's scale.</summary>
    public float FeedbackScale { get; set; } = 1f;

    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new(value.X, value.Y, p.Z); }
    }

    /// <summary>Rotation about the screen normal in degrees, counter-clockwise.</summary>
    public float Rotation
    {
        get => Transform.LocalEulerAngles.Z;
        set { var e = Transform.LocalEulerAngles; Transform.LocalEulerAngles = new(e.X, e.Y, value); }
    }

    /// <summary>Stretches to the parent's rect (anchors 0..1, no size delta, centred).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The canvas this rect belongs to; null when it is not under one.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The rect in its parent's layout frame (canvas units), before this object's scale.</summary>
    public UiRect LayoutRect => LayoutIn(ParentFrame().Rect);

    /// <summary>Size of the rect in canvas units.</summary>
    public Vector2 Size => LayoutRect.Size;

    /// <summary>The rect in screen pixels (bottom-left origin), through every ancestor's scale.</summary>
    public UiRect ScreenRect => ScreenRectOf(this);

    /// <summary>Screen pixels per local unit of this rect's content (canvas scale times the scales above).</summary>
    public Vector2 ScreenScale => FrameOf(SceneObject).A;

    /// <summary>Maps a screen point into this rect's layout frame (the frame its children are laid out in).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var f = FrameOf(SceneObject);
        return new((screen.X - f.B.X) / SafeNonZero(f.A.X), (screen.Y - f.B.Y) / SafeNonZero(f.A.Y));
    }

    /// <summary>World rotation in degrees about the screen normal, summed over ancestors.</summary>
    public float ScreenRotation
    {
        get
        {
            float r = 0;
            for (var o = SceneObject; o != null; o = o.Parent)
            {
                if (o.GetComponent<Canvas>() != null) break;
                if (o.GetComponent<RectTransform>() != null) r += o.Transform.LocalEulerAngles.Z;
            }
            return r;
        }
    }

    internal UiRect LayoutIn(UiRect parent)
    {
        var amin = parent.Min + parent.Size * AnchorMin;
        var amax = parent.Min + parent.Size * AnchorMax;
        var size = amax - amin + SizeDelta;
        var reference = amin + (amax - amin) * Pivot;
        var pivotPos = reference + AnchoredPosition;
        var min = pivotPos - size * Pivot;
        return new(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Affine map (diagonal scale A, offset B) from an object's layout frame to screen pixels, and that object's rect in its own frame.</summary>
    internal readonly record struct Frame(Vector2 A, Vector2 B, UiRect Rect)
    {
        public Vector2 ToScreen(Vector2 p) => A * p + B;
    }

    internal static UiRect ScreenRectOf(RectTransform rt)
    {
        var parent = rt.ParentFrame();
        var rect = rt.LayoutIn(parent.Rect);
        var own = ChildFrame(parent, rt, rect);
        return UiRect.FromMinMax(own.ToScreen(rect.Min), own.ToScreen(rect.Max));
    }

    Frame ParentFrame() => SceneObject.Parent is { } p ? FrameOf(p) : new Frame(Vector2.One, Vector2.Zero, new UiRect(0, 0, 0, 0));

    /// <summary>The frame of an object: the canvas' frame at the root, passing through objects without a rect.</summary>
    internal static Frame FrameOf(SceneObject o)
    {
        if (o.GetComponent<Canvas>() is { } canvas && o.Parent?.GetComponentInParent<Canvas>() == null)
        {
            float s = canvas.ScaleFactor;
            return new Frame(new Vector2(s), Vector2.Zero, canvas.Rect);
        }
        var parent = o.Parent is { } p ? FrameOf(p) : new Frame(Vector2.One, Vector2.Zero, new UiRect(0, 0, 0, 0));
        if (o.GetComponent<RectTransform>() is not { } rt) return parent;
        var rect = rt.LayoutIn(parent.Rect);
        return ChildFrame(parent, rt, rect);
    }

    static Frame ChildFrame(Frame parent, RectTransform rt, UiRect rect)
    {
        var ls = rt.Transform.LocalScale;
        var s = new Vector2(ls.X, ls.Y) * rt.FeedbackScale;
        var pivot = rect.Min + rect.Size * rt.Pivot;
        // p -> parent(pivot + s * (p - pivot))
        var a = parent.A * s;
        var b = parent.A * (pivot - s * pivot) + parent.B;
        return new Frame(a, b, rect);
    }

    static float SafeNonZero(float v) => MathF.Abs(v) < 1e-9f ? 1e-9f : v;
}
