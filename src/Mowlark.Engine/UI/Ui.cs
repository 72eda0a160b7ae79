/*
 * Assembles scene objects with their UI components, sets their starting values and returns the
 * component the caller goes on using. Apart from the canvas, the builders get their object and
 * RectTransform from CreateRect, directly or through CreateStretched and CreateImage, and only
 * then add further components. No state is kept between calls. The child names are looked up by
 * scene code, so renaming one here can break that lookup.
 */
using System.Numerics;

namespace Mowlark.Engine.UI;

/// <summary>Builders for the usual UI objects, with the child names scene code looks up.</summary>
public static class Ui
{
    /// <summary>A root canvas object in the active scene.</summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A UI object with a rect: centred anchors by default, size in canvas units.</summary>
    public static RectTransform CreateRect(string name, SceneObject parent, Vector2 position, Vector2 size,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f);
        // Passing only anchorMin pins both anchors to that point, for example (0, 1) for both;
        // passing neither centres them.
        rt.AnchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A rect stretched over its parent.</summary>
    public static RectTransform CreateStretched(string name, SceneObject parent)
    {
        var rt = CreateRect(name, parent, Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        return rt;
    }

    public static Image CreateImage(string name, SceneObject parent, Vector2 position, Vector2 size, Color color, float cornerRadius = 0)
    {
        var img = CreateRect(name, parent, position, size).SceneObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    public static Text CreateText(string name, SceneObject parent, Vector2 position, Vector2 size, string content,
        float fontSize = 36, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var t = CreateRect(name, parent, position, size).SceneObject.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        // Replaces the component's own default of UpperLeft, so text built here is centred unless
        // the caller says otherwise.
        t.Alignment = alignment;
        return t;
    }

    /// <summary>An image button; with a label, a stretched "num" child text (the price label name).</summary>
    public static Button CreateButton(string name, SceneObject parent, Vector2 position, Vector2 size, Color color,
        string? label = null, float fontSize = 40, float cornerRadius = 24)
    {
        var img = CreateImage(name, parent, position, size, color, cornerRadius);
        // Added after the image, because Awake in Selectable takes the object's own Graphic as the
        // tint target when none is set.
        var b = img.SceneObject.AddComponent<Button>();
        // Null means no child at all, while an empty string still creates "num", so its text can
        // be filled in later. Text switches RaycastTarget off in its constructor, so the label
        // needs no such step here.
        if (label != null)
        {
            var t = CreateStretched("num", img.SceneObject).SceneObject.AddComponent<Text>();
            t.Content = label;
            t.FontSize = fontSize;
            t.Alignment = TextAlignment.MiddleCenter;
        }
        return b;
    }

    /// <summary>A slider with "Background", "Fill Area/Fill" and, when wanted, "Handle Slide Area/Handle".</summary>
    public static Slider CreateSlider(string name, SceneObject parent, Vector2 position, Vector2 size,
        float min, float max, Color background, Color fill, bool handle = false)
    {
        var rt = CreateRect(name, parent, position, size);
        var bg = CreateStretched("Background", rt.SceneObject).SceneObject.AddComponent<Image>();
        bg.Color = background;
        // Half the height, so a bar 20 units high gets a radius of 10; size.Y is treated as the
        // thickness, in keeping with the default LeftToRight direction.
        bg.CornerRadius = size.Y / 2;
        var area = CreateStretched("Fill Area", rt.SceneObject);
        var fillRt = CreateStretched("Fill", area.SceneObject);
        var fillImg = fillRt.SceneObject.AddComponent<Image>();
        fillImg.Color = fill;
        fillImg.CornerRadius = size.Y / 2;
        fillImg.RaycastTarget = false;
        RectTransform? handleRt = null;
        if (handle)
        {
            var slide = CreateStretched("Handle Slide Area", rt.SceneObject);
            handleRt = CreateRect("Handle", slide.SceneObject, Vector2.Zero, new Vector2(size.Y * 1.4f, size.Y * 1.4f));
            var h = handleRt.SceneObject.AddComponent<Image>();
            h.Color = Color.White;
            h.CornerRadius = size.Y * 0.7f;
        }
        var s = rt.SceneObject.AddComponent<Slider>();
        s.FillRect = fillRt;
        s.HandleRect = handleRt;
        // The handle is known to the slider only after AddComponent, so its image is assigned here
        // explicitly; the lookup in Awake leaves a target that is already set alone.
        if (handleRt != null) s.TargetGraphic = handleRt.SceneObject.GetComponent<Image>();
        s.MaxValue = max;
        s.MinValue = min;
        // Needed for ranges that reach below zero: for -5 to 5 the two bounds leave the initial 0
        // untouched, and only this line moves it to -5. These assignments run before the caller
        // can subscribe to OnValueChanged.
        s.Value = min;
        // A slider without a handle becomes a display-only gauge: Follow ignores presses and
        // drags, but code can still set Value.
        s.Interactable = handle;
        return s;
    }

    /// <summary>A vertical scroll view "name/Viewport/Content"; the content is anchored to the top, full width.</summary>
    public static ScrollView CreateScrollView(string name, SceneObject parent, Vector2 position, Vector2 size, float contentHeight)
    {
        var rt = CreateRect(name, parent, position, size);
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Color = Color.Clear;
        var viewport = CreateStretched("Viewport", rt.SceneObject);
        viewport.SceneObject.AddComponent<RectMask>();
        // Both anchors lie on the top edge and span the full width, hence the 0 for the width in
        // the size. With the pivot at the top as well, a change of height extends the content
        // downwards. The height is the caller's figure and is not derived from the children.
        var content = CreateRect("Content", viewport.SceneObject, Vector2.Zero, new Vector2(0, contentHeight),
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        var sv = rt.SceneObject.AddComponent<ScrollView>();
        sv.Viewport = viewport;
        sv.Content = content;
        return sv;
    }
}
