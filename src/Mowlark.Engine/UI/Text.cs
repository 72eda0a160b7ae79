using System.Numerics;

namespace Mowlark.Engine.UI;

/// <summary>Nine-way placement of text inside its rect.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A label with optional rich-text tags (see <see cref="RichText"/>).</summary>
public sealed class Text : Graphic
{
    string content = "";
    List<TextRun>? cache;
    (string, float, Color, bool, bool) cacheKey;

    public string Content { get => content; set => content = value ?? ""; }
    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 36;
    public bool Bold { get; set; }
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
    public bool Wrap { get; set; } = true;
    /// <summary>Parse tags; when off the content is shown as written.</summary>
    public bool RichTextEnabled { get; set; } = true;
    /// <summary>Multiplier on every line's advance.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Shrinks (or grows) the font between the two limits to the largest size that fits the rect.</summary>
    public bool AutoSize { get; set; }
    public float FontSizeMin { get; set; } = 18;
    public float FontSizeMax { get; set; } = 72;

    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>Shadow offset in canvas units (x right, y down); zero for none.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Text() => RaycastTarget = false;

    /// <summary>The content parsed into styled runs at a base size (cached for the current settings).</summary>
    public List<TextRun> Runs(float baseSize)
    {
        var key = (content, baseSize, Color, Bold, RichTextEnabled);
        if (cache != null && cacheKey == key) return cache;
        cache = RichTextEnabled
            ? RichText.Parse(content, baseSize, Color, Bold)
            : new List<TextRun> { new(content, baseSize, Color, Bold, false, null, 100f) };
        cacheKey = key;
        return cache;
    }

    /// <summary>Lays the text out in its rect (canvas units).</summary>
    public TextLayout Layout(ITextMeasurer measurer) => RectTransform is { } rt
        ? TextLayout.Build(this, rt.Size, measurer)
        : TextLayout.Build(Runs(FontSize), float.PositiveInfinity, Alignment, Vector2.Zero, measurer, LineSpacing, FontSize);

    /// <summary>The id of the &lt;link&gt; under a screen point, or null.</summary>
    public string? LinkAt(Vector2 screen, ITextMeasurer measurer)
    {
        if (RectTransform is not { } rt) return null;
        var local = rt.ScreenToLocal(screen);
        var rect = rt.LayoutRect;
        var layout = Layout(measurer);
        return layout.RunAt(new Vector2(local.X - rect.X, rect.YMax - local.Y))?.Run.Link;
    }
}
