using System.Numerics;

namespace Mowlark.Engine.UI;

/// <summary>
/// Root of a UI tree. Children with a <see cref="RectTransform"/> are laid out in canvas units against a
/// reference resolution and scaled to the screen; screen pixels have their origin at the bottom-left.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The layout size the UI was designed for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 scales by width, 1 by height, in between a logarithmic blend of the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// True scales so the whole reference resolution fits the screen (the smaller of the two ratios), so a
    /// portrait layout keeps its size against the short side in a landscape window and grows room at the edges.
    /// </summary>
    public bool Expand { get; set; }

    /// <summary>Canvases with a higher order draw later and receive input first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen size in pixels; the runtime's input screen size unless a host pins one.</summary>
    public Vector2 ScreenSize => ScreenSizeOverride ?? new Vector2(Runtime.Input.ScreenWidth, Runtime.Input.ScreenHeight);

    public Vector2? ScreenSizeOverride { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = ScreenSize;
            if (s.X <= 0 || s.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
            if (Expand) return MathF.Min(s.X / ReferenceResolution.X, s.Y / ReferenceResolution.Y);
            float logW = MathF.Log2(s.X / ReferenceResolution.X);
            float logH = MathF.Log2(s.Y / ReferenceResolution.Y);
            float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logW + (logH - logW) * m);
        }
    }

    /// <summary>The canvas' own rect in canvas units: the whole screen.</summary>
    public UiRect Rect => new(0, 0, ScreenSize.X / ScaleFactor, ScreenSize.Y / ScaleFactor);

    protected internal override void Awake()
    {
        UiInputDispatcher.For(Runtime);
        UiFocusNavigator.For(Runtime);
    }

    /// <summary>Active root canvases of the loaded scenes, back to front (sort order, then creation).</summary>
    public static List<Canvas> ActiveRoots(GameRuntime runtime)
    {
        var list = new List<Canvas>();
        ActiveRoots(runtime, list);
        return list;
    }

    /// <summary>Fills <paramref name="list"/> (cleared first) with the active root canvases, back to front.</summary>
    public static void ActiveRoots(GameRuntime runtime, List<Canvas> list)
    {
        list.Clear();
        foreach (var c in runtime.Lifecycle.All<Canvas>())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.SceneObject.Parent?.GetComponentInParent<Canvas>() != null) continue;
            // Insertion keeps it stable: equal orders stay in creation order.
            int at = list.Count;
            while (at > 0 && list[at - 1].SortOrder > c.SortOrder) at--;
            list.Insert(at, c);
        }
    }
}

/// <summary>An axis-aligned rectangle; X, Y is the bottom-left corner.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public static UiRect FromMinMax(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public UiRect Intersect(UiRect o)
    {
        var min = Vector2.Max(Min, o.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, o.Max));
        return new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
