using System.Numerics;

namespace Mowlark.Engine.UI;

/// <summary>Something a canvas draws; the target of pointer hit-tests when <see cref="RaycastTarget"/> is set.</summary>
public abstract class Graphic : Component, IColorable
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so block what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplier set by selectables for their pressed/disabled states, so <see cref="Color"/> stays as authored.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();

    /// <summary>The colour to draw: colour times tint times the alpha of enclosing canvas groups.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            return new Color(c.R * Tint.R, c.G * Tint.G, c.B * Tint.B, c.A * Tint.A * CanvasGroup.EffectiveAlpha(SceneObject));
        }
    }
}

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A rectangle, rounded rectangle or named sprite, optionally filled partially (gauges, timers).</summary>
public sealed class Image : Graphic
{
    /// <summary>Name of a texture or built-in shape the renderer knows ("circle", or a loaded texture's name); null draws a plain rectangle.</summary>
    public string? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal fills grow from the left, vertical from the bottom, radial clockwise from the top, unless set.</summary>
    public bool FillFromEnd { get; set; }

    float fillAmount = 1f;
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Corner radius in canvas units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Keeps the sprite's aspect inside the rect instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
}

/// <summary>Fades and switches input for a whole subtree (window fades, disabled panels).</summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Stops the walk up: groups above this one do not apply.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Product of the alphas of the enabled groups on the object and above it.</summary>
    public static float EffectiveAlpha(SceneObject o)
    {
        float a = 1f;
        for (var n = o; n != null; n = n.Parent)
        {
            if (n.GetComponent<CanvasGroup>() is { Enabled: true } g)
            {
                a *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
        }
        return a;
    }

    public static bool BlocksRaycastsAt(SceneObject o) => All(o, g => g.BlocksRaycasts);

    public static bool InteractableAt(SceneObject o) => All(o, g => g.Interactable);

    static bool All(SceneObject o, Func<CanvasGroup, bool> test)
    {
        for (var n = o; n != null; n = n.Parent)
        {
            if (n.GetComponent<CanvasGroup>() is { Enabled: true } g)
            {
                if (!test(g)) return false;
                if (g.IgnoreParentGroups) break;
            }
        }
        return true;
    }
}

/// <summary>Clips drawing and pointer hits of the descendants to this object's rect (scroll view viewports).</summary>
public sealed class RectMask : Component
{
    /// <summary>The screen-space clip of an object: the intersection of the masks above it, or null when unclipped.</summary>
    public static UiRect? ClipOf(SceneObject o)
    {
        UiRect? clip = null;
        for (var n = o.Parent; n != null; n = n.Parent)
        {
            if (n.GetComponent<RectMask>() is { Enabled: true } && n.GetComponent<RectTransform>() is { } rt)
            {
                var r = rt.ScreenRect;
                clip = clip is { } c ? c.Intersect(r) : r;
            }
        }
        return clip;
    }

    public static bool PassesClip(SceneObject o, Vector2 screen) => ClipOf(o) is not { } c || c.Contains(screen);
}
