/*
 * Paints UI canvases with raylib's immediate drawing calls. Draw gathers the active root canvases,
 * DrawCanvas flattens each into a node list and walks it with the right scissor and rotation in
 * force, and DrawImage or DrawText paints the node's components. UI rects have y growing upwards
 * while raylib's grows downwards, so positions are flipped against the screen height before
 * drawing. The sprite table, scratch lists and current measurer are static, so one draw pass must
 * finish before another begins. Load switches text to the real fonts, and Unload switches it back
 * and frees the textures.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Mowlark.Engine;
using Mowlark.Engine.UI;
using Raylib_cs;
using EColor = Mowlark.Engine.Color;
using RColor = Raylib_cs.Color;
using UiImage = Mowlark.Engine.UI.Image;
using UiText = Mowlark.Engine.UI.Text;

namespace Mowlark.Desktop.Ui;

/// <summary>
/// Draws the UI canvases of the loaded scenes over the 3D frame, back to front: rounded rectangles,
/// partial fills, outlines, named sprites, rich text and canvas-group fades; masked subtrees (scroll
/// viewports) are clipped with scissor rectangles and rotated rects turn about their pivots.
/// Call between BeginDrawing and EndDrawing, after the 3D pass.
/// </summary>
public static class UiRenderer
{
    /// <summary>
    /// Asks the same Fonts class that DrawText draws with, so line breaks and hit tests agree with
    /// the glyphs on screen.
    /// </summary>
    sealed class RaylibTextMeasurer : ITextMeasurer
    {
        public float MeasureWidth(string text, float fontSize, bool bold) => Fonts.Measure(text, fontSize, bold);
        /// <summary>
        /// DrawText relies on this 1.2 em line box when it shifts glyphs down by 0.1 em, so change
        /// both together.
        /// </summary>
        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    // Typed, so comparing it each frame boxes nothing.
    readonly record struct LayoutKey(string Content, Vector2 Size, float FontSize, EColor Color, bool Bold, TextAlignment Alignment,
        bool Wrap, float LineSpacing, bool AutoSize, float FontSizeMin, float FontSizeMax, bool Rich, ITextMeasurer Measurer);

    /// <summary>
    /// A new entry has a null Layout and a default Key, so LayoutOf tests Layout before it trusts
    /// Key.
    /// </summary>
    sealed class CachedLayout
    {
        public LayoutKey Key;
        public TextLayout? Layout;
    }

    /// <summary>
    /// Names are matched by exact case. Each texture here is freed on Unload or when another
    /// texture takes its name.
    /// </summary>
    static readonly Dictionary<string, Texture2D> sprites = new();
    /// <summary>
    /// Holds its keys weakly, so a cached layout can be collected along with its text component and
    /// needs no explicit removal.
    /// </summary>
    static readonly ConditionalWeakTable<UiText, CachedLayout> layouts = new();
    /// <summary>
    /// Scratch for DrawRadial, refilled on each call that builds a triangle fan.
    /// </summary>
    static readonly List<float> angles = new();
    // Reused every frame so the draw pass allocates nothing of its own.
    static readonly List<Canvas> canvases = new();
    static readonly List<UiNode> nodes = new();
    /// <summary>
    /// Depths of the nodes whose rotation is now on the rlgl matrix stack, innermost on top; one
    /// entry per pushed matrix.
    /// </summary>
    static readonly Stack<int> rotations = new();
    static ITextMeasurer measurer = MonospaceTextMeasurer.Instance;

    /// <summary>Metrics matching what is drawn once loaded; the headless approximation before.</summary>
    public static ITextMeasurer Measurer => measurer;

    /// <summary>Loads the fonts; needs an open window.</summary>
    public static void Load()
    {
        Fonts.Load();
        // The measurer is part of LayoutKey and compares by reference, so a new instance makes
        // every cached layout rebuild with the loaded fonts.
        measurer = new RaylibTextMeasurer();
    }

    /// <summary>Loads the fonts with the glyphs of <paramref name="texts"/> rasterised up front.</summary>
    public static void Load(IEnumerable<string> texts)
    {
        Fonts.Load(texts);
        measurer = new RaylibTextMeasurer();
    }

    /// <summary>
    /// Needs the window still open, since it frees GPU textures. Sprites must be registered again
    /// after this.
    /// </summary>
    public static void Unload()
    {
        foreach (var t in sprites.Values) Raylib.UnloadTexture(t);
        sprites.Clear();
        Fonts.Unload();
        measurer = MonospaceTextMeasurer.Instance;
    }

    /// <summary>Makes a texture drawable by <see cref="UiImage.Sprite"/> name; the renderer owns it from then on.</summary>
    public static void RegisterSprite(string name, Texture2D texture)
    {
        // Registering the same texture again under its name must not free it, hence the comparison
        // of ids.
        if (sprites.TryGetValue(name, out var old) && old.Id != texture.Id) Raylib.UnloadTexture(old);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        sprites[name] = texture;
    }

    public static void Draw(GameRuntime runtime)
    {
        Fonts.AddPendingGlyphs();
        Canvas.ActiveRoots(runtime, canvases);
        foreach (var canvas in canvases) DrawCanvas(canvas);
    }

    static void DrawCanvas(Canvas canvas)
    {
        float screenH = canvas.ScreenSize.Y;
        // The scissor now in force, or null for none. It is compared with each node's clip so the
        // scissor changes only when the clip does.
        UiRect? clip = null;
        rotations.Clear();
        UiTree.Collect(canvas, nodes);
        foreach (var node in nodes)
        {
            // A node at the same depth or above is outside the rotated subtree, so that rotation
            // ends here. With a rotated node at depth 2, nodes at depth 3 keep its matrix and the
            // next node at depth 2 pops it. This relies on parents being listed directly before
            // their descendants.
            while (rotations.Count > 0 && rotations.Peek() >= node.Depth)
            {
                rotations.Pop();
                Rlgl.PopMatrix();
            }
            if (node.Clip != clip)
            {
                clip = node.Clip;
                if (clip is { } c)
                {
                    // Scissor rectangles are in whole pixels from the top left, so the top edge is
                    // screenH - YMax. A new rectangle replaces the previous one, so no End is
                    // needed between two clips.
                    Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(screenH - c.YMax),
                        (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                }
                else Raylib.EndScissorMode();
            }
            if (clip is { } cl && (cl.Width <= 0 || cl.Height <= 0)) continue;
            // Only the local angle is applied, because the turns of rotated ancestors are still on
            // the matrix stack.
            if (node.Rect is { } rt && rt.Transform.LocalEulerAngles.Z is var z && MathF.Abs(z) > 0.01f)
            {
                var r = node.ScreenRect;
                // The pivot is a fraction of the rect from its lower left. For a rect at (100,
                // 200) sized 50 by 40 with pivot (0.5, 0.5) on a screen 1080 high, this gives
                // (125, 860).
                var pivot = new Vector2(r.X + r.Width * rt.Pivot.X, screenH - (r.Y + r.Height * rt.Pivot.Y));
                // Vertices meet these calls in reverse order: the pivot moves to the origin, the
                // turn is applied, and the pivot moves back.
                Rlgl.PushMatrix();
                Rlgl.Translatef(pivot.X, pivot.Y, 0);
                // Counter-clockwise on screen, as the rect's rotation is read with y up.
                Rlgl.Rotatef(-z, 0, 0, 1);
                Rlgl.Translatef(-pivot.X, -pivot.Y, 0);
                rotations.Push(node.Depth);
            }
            // Tested after the push, so that descendants still turn with this node even when it
            // draws nothing itself.
            if (node.Alpha <= 0.001f) continue;
            // By index: a foreach over the read-only list boxes an enumerator per node, every frame.
            var components = node.Object.Components;
            for (int ci = 0; ci < components.Count; ci++)
            {
                var comp = components[ci];
                if (!comp.Enabled || comp.IsDestroyed) continue;
                if (comp is UiImage img) DrawImage(img, node, screenH);
                else if (comp is UiText text) DrawText(text, node, screenH);
            }
        }
        // Rotated nodes at the end of the list have no later node to pop them; a matrix left over
        // would turn the next canvas too.
        while (rotations.Count > 0) { rotations.Pop(); Rlgl.PopMatrix(); }
        if (clip != null) Raylib.EndScissorMode();
    }

    /// <summary>
    /// Channels beyond 0..1 saturate instead of wrapping in the byte cast. The extra alpha is the
    /// node's fade: 0.5 faded by 0.5 gives 63.75, stored as 64.
    /// </summary>
    static RColor ToRaylib(EColor c, float alpha = 1f) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * alpha * 255), 0, 255));

    static EColor Tinted(EColor c, EColor tint) => new(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);

    /// <summary>
    /// The upper edge in y-up space becomes the rectangle's top: a YMax of 240 on a screen 1080
    /// high gives y = 840.
    /// </summary>
    static Rectangle ToScreen(UiRect r, float screenH) => new(r.X, screenH - r.YMax, r.Width, r.Height);

    /// <summary>
    /// One factor for lengths that have no axis, such as radii and outlines. Scales of 2 and 1 give
    /// 1.5.
    /// </summary>
    static float UnitScale(UiNode node) => (MathF.Abs(node.ScreenScale.X) + MathF.Abs(node.ScreenScale.Y)) / 2;

    static void DrawImage(UiImage img, UiNode node, float screenH)
    {
        var color = ToRaylib(Tinted(img.Color, img.Tint), node.Alpha);
        var rect = ToScreen(node.ScreenRect, screenH);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        float unit = UnitScale(node);
        // Held to half the shorter side, so a radius of 16 on a 100 by 20 rect becomes 10.
        float radius = MathF.Min(img.CornerRadius * unit, MathF.Min(rect.Width, rect.Height) / 2);
        bool filled = img.Type == ImageType.Filled && img.FillAmount < 0.9995f;
        // Selects a built-in ellipse shape, but a texture registered under the same name is drawn
        // in its place.
        bool circle = string.Equals(img.Sprite, "circle", StringComparison.OrdinalIgnoreCase);
        Texture2D? texture = img.Sprite != null && sprites.TryGetValue(img.Sprite, out var t) ? t : null;

        // Returns before the outline as well, so an empty fill leaves nothing on screen.
        if (filled && img.FillAmount <= 0.0005f) return;
        if (color.A > 0)
        {
            if (texture is { } tex) DrawTexture(tex, img, rect, color);
            else if (filled && img.FillMethod == FillMethod.Radial360) DrawRadial(rect, img.FillAmount, img.FillFromEnd, circle, color);
            else
            {
                var r = filled ? LinearFill(rect, img) : rect;
                if (circle) Raylib.DrawEllipse((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2), r.Width / 2, r.Height / 2, color);
                else FillRounded(r, radius, color);
            }
        }
        // Outside the alpha test above, so an image with a transparent fill can still show its
        // outline.
        if (img.OutlineWidth > 0)
        {
            var oc = ToRaylib(Tinted(img.OutlineColor, img.Tint), node.Alpha);
            float thick = MathF.Max(1f, img.OutlineWidth * unit);
            if (circle)
            {
                var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
                float outer = MathF.Min(rect.Width, rect.Height) / 2;
                Raylib.DrawRing(centre, MathF.Max(0, outer - thick), outer, 0, 360, 64, oc);
            }
            else if (radius > 0.5f)
            {
                // Inset so the outline lies inside the rect, as the fill does.
                var inset = new Rectangle(rect.X + thick / 2, rect.Y + thick / 2, rect.Width - thick, rect.Height - thick);
                // Shrinks with the inset so the corner arcs keep their centres: radius 10 with
                // thickness 4 gives 8.
                float rr = MathF.Max(0, radius - thick / 2);
                Raylib.DrawRectangleRoundedLinesEx(inset, Roundness(inset, rr), Segments(rr), thick, oc);
            }
            else Raylib.DrawRectangleLinesEx(rect, thick, oc);
        }
    }

    /// <summary>
    /// raylib wants the corner radius as a fraction of half the shorter side. Radius 10 on a 100 by
    /// 40 rectangle gives 0.5.
    /// </summary>
    static float Roundness(Rectangle r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2 * radius / m, 0f, 1f);
    }

    /// <summary>
    /// Larger corners get more segments within 4..24: radius 6 gives 4, radius 30 gives 15.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius / 2), 4, 24);

    static void FillRounded(Rectangle r, float radius, RColor color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (radius <= 0.5f) Raylib.DrawRectangleRec(r, color);
        else Raylib.DrawRectangleRounded(r, Roundness(r, radius), Segments(radius), color);
    }

    /// <summary>
    /// Callers handle Radial360 elsewhere, so whatever is not horizontal counts as vertical here.
    /// At a quarter fill, a rect at x = 50 and 200 wide gives a strip 50 wide, starting at 50, or
    /// at 200 when filled from the end.
    /// </summary>
    static Rectangle LinearFill(Rectangle r, UiImage img)
    {
        float f = img.FillAmount;
        if (img.FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f;
            return new Rectangle(img.FillFromEnd ? r.X + r.Width - w : r.X, r.Y, w, r.Height);
        }
        float h = r.Height * f;
        // Vertical fills grow from the bottom (screen y grows downwards here).
        return new Rectangle(r.X, img.FillFromEnd ? r.Y : r.Y + r.Height - h, r.Width, h);
    }

    /// <summary>A clockwise wedge from 12 o'clock covering <paramref name="amount"/> of the rect (or ellipse).</summary>
    static void DrawRadial(Rectangle r, float amount, bool counterClockwise, bool ellipse, RColor color)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float sweep = 360f * amount;
        // Screen angles: 0 right, 90 down; the top is -90.
        float start = -90f, end = counterClockwise ? -90f - sweep : -90f + sweep;
        // A true circle goes to raylib's sector call; uneven ellipses and rectangles are built as
        // a triangle fan below.
        if (ellipse && MathF.Abs(r.Width - r.Height) < 0.5f)
        {
            // The angles are passed in ascending order whichever way the fill turns. There is one
            // segment per 6 degrees and at least 8, so a quarter sweep gets 15.
            Raylib.DrawCircleSector(c, r.Width / 2, MathF.Min(start, end), MathF.Max(start, end), Math.Max(8, (int)(sweep / 6)), color);
            return;
        }
        angles.Clear();
        float lo = MathF.Min(start, end), hi = MathF.Max(start, end);
        for (float a = lo; a < hi; a += 6f) angles.Add(a);
        if (!ellipse)
        {
            // Corners must be vertices or the wedge cuts them off.
            float cornerA = MathF.Atan2(r.Height / 2, r.Width / 2) * 180f / MathF.PI;
            foreach (float k in new[] { -180 + cornerA, -cornerA, cornerA, 180 - cornerA, -180 - cornerA, 180 + cornerA, -360 + cornerA, 360 - cornerA })
            {
                if (k > lo && k < hi) angles.Add(k);
            }
        }
        // The stepping loop stops short of the end angle, so it is added here to make the wedge
        // end exactly at the fill amount.
        angles.Add(hi);
        // Corner angles were appended out of order, and the fan joins neighbours in the list.
        angles.Sort();
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            var p1 = Edge(r, c, angles[i], ellipse);
            var p2 = Edge(r, c, angles[i + 1], ellipse);
            Triangle(c, p1, p2, color);
        }
    }

    /// <summary>
    /// Finds where a ray from the centre meets the outline. For a rectangle it takes the nearer of
    /// the vertical and horizontal sides: at 45 degrees in a 200 by 100 rect the distances are
    /// about 141.4 and 70.7, giving the point (50, 50) from the centre. A ray parallel to a side
    /// gets infinity for it, which avoids dividing by zero.
    /// </summary>
    static Vector2 Edge(Rectangle r, Vector2 c, float degrees, bool ellipse)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float hw = r.Width / 2, hh = r.Height / 2;
        if (ellipse) return c + new Vector2(d.X * hw, d.Y * hh);
        float tx = MathF.Abs(d.X) < 1e-6f ? float.PositiveInfinity : hw / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.PositiveInfinity : hh / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }

    static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        // raylib culls triangles that are not counter-clockwise as seen on screen.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // With y downwards a positive cross product means clockwise on screen, so two vertices are
        // swapped.
        if (cross > 0) Raylib.DrawTriangle(a, c, b, color);
        else Raylib.DrawTriangle(a, b, c, color);
    }

    static void DrawTexture(Texture2D tex, UiImage img, Rectangle rect, RColor color)
    {
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        var dst = rect;
        if (img.PreserveAspect && tex.Width > 0 && tex.Height > 0)
        {
            // The smaller ratio fits the whole texture inside and the spare room is split evenly.
            // A 64 by 32 texture in a 100 by 100 rect is drawn 100 by 50, 25 down.
            float k = MathF.Min(rect.Width / tex.Width, rect.Height / tex.Height);
            dst = new Rectangle(rect.X + (rect.Width - tex.Width * k) / 2, rect.Y + (rect.Height - tex.Height * k) / 2, tex.Width * k, tex.Height * k);
        }
        if (img.Type == ImageType.Filled && img.FillMethod != FillMethod.Radial360)
        {
            var part = LinearFill(dst, img);
            // The source is cropped by the same fractions as the target, so a partial fill reveals
            // the picture instead of squashing it. A quarter fill from the bottom takes the lowest
            // quarter of the texture.
            float fx = dst.Width <= 0 ? 0 : (part.X - dst.X) / dst.Width, fw = dst.Width <= 0 ? 0 : part.Width / dst.Width;
            float fy = dst.Height <= 0 ? 0 : (part.Y - dst.Y) / dst.Height, fh = dst.Height <= 0 ? 0 : part.Height / dst.Height;
            src = new Rectangle(tex.Width * fx, tex.Height * fy, tex.Width * fw, tex.Height * fh);
            dst = part;
        }
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, color);
    }

    static void DrawText(UiText text, UiNode node, float screenH)
    {
        if (node.Rect is not { } rt || text.Content.Length == 0) return;
        var layout = LayoutOf(text, rt);
        // Glyph size follows the vertical scale only; the horizontal scale moves runs and
        // stretches underlines but does not widen glyphs.
        float unit = MathF.Abs(node.ScreenScale.Y);
        var r = node.ScreenRect;
        var origin = new Vector2(r.X, screenH - r.YMax);
        float xScale = MathF.Abs(node.ScreenScale.X);
        var tint = text.Tint;
        bool shadow = text.ShadowOffset != Vector2.Zero && text.ShadowColor.A > 0;
        bool outline = text.OutlineWidth > 0 && text.OutlineColor.A > 0;
        // By index: the layout's lists behind interfaces would box an enumerator per text per frame.
        var lines = layout.Lines;
        for (int li = 0; li < lines.Count; li++)
        for (int ri = 0; ri < lines[li].Runs.Count; ri++)
        {
            var run = lines[li].Runs[ri];
            if (run.Text.Length == 0) continue;
            float size = run.Run.Size * unit;
            if (size < 1f) continue;
            // Glyph boxes are one em tall; centre them in the 1.2 em line box.
            var pos = origin + new Vector2(run.X * xScale, (run.Y + run.Run.Size * 0.1f) * unit);
            var color = ToRaylib(Tinted(run.Run.Color, tint), node.Alpha);
            if (shadow)
            {
                var sc = ToRaylib(Tinted(text.ShadowColor, tint), node.Alpha);
                // Shadow, outline and text are drawn in that order, since each covers the one
                // before. The offset is added in screen axes, so a positive Y moves the shadow
                // down.
                Fonts.Draw(run.Text, pos + text.ShadowOffset * unit, size, run.Run.Bold, sc);
            }
            if (outline)
            {
                var oc = ToRaylib(Tinted(text.OutlineColor, tint), node.Alpha);
                float o = MathF.Max(1f, text.OutlineWidth * unit);
                // The outline is eight copies of the run, 45 degrees apart on a circle of radius
                // o, which the text then covers.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    Fonts.Draw(run.Text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, run.Run.Bold, oc);
                }
            }
            Fonts.Draw(run.Text, pos, size, run.Run.Bold, color);
            if (run.Run.Underline)
            {
                // Measured from the top of the glyph box: at size 20 the line lies 18 pixels down
                // and is 1.2 thick.
                float y = pos.Y + size * 0.9f;
                float w = run.Width * xScale;
                Raylib.DrawLineEx(new Vector2(pos.X, y), new Vector2(pos.X + w, y), MathF.Max(1f, size * 0.06f), color);
            }
        }
    }

    static TextLayout LayoutOf(UiText text, RectTransform rt)
    {
        // The size is in the rect's own units, not screen pixels; DrawText applies the screen
        // scale afterwards.
        var size = rt.Size;
        // Any further text property that affects the layout must join this key, or changing it
        // would leave the old layout on screen.
        var key = new LayoutKey(text.Content, size, text.FontSize, text.Color, text.Bold, text.Alignment, text.Wrap, text.LineSpacing,
            text.AutoSize, text.FontSizeMin, text.FontSizeMax, text.RichTextEnabled, measurer);
        var cached = layouts.GetOrCreateValue(text);
        if (cached.Layout == null || !cached.Key.Equals(key))
        {
            // The key is stored only after the build succeeds, so a build that throws is tried
            // again on the next draw.
            cached.Layout = TextLayout.Build(text, size, measurer);
            cached.Key = key;
        }
        return cached.Layout;
    }
}
