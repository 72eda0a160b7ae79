using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Mowlark.Desktop.Ui;

/// <summary>
/// The UI's fonts: a TrueType sans (regular and bold) found on the system for Latin text and a CJK font,
/// when one exists, for Japanese. Glyphs are rasterised once at a large size and drawn scaled with
/// bilinear filtering. Japanese glyphs are added on demand: a codepoint met while drawing is rasterised
/// at the start of the next frame. Without any font file raylib's built-in font is used.
/// </summary>
public static class Fonts
{
    /// <summary>Pixel size the Latin atlas is rasterised at.</summary>
    public const int BaseSize = 96;
    public const int CjkBaseSize = 64;

    static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:/Windows/Fonts/arial.ttf",
    };

    static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    };

    static readonly string[] CjkCandidates =
    {
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf",
        "/usr/share/fonts/opentype/ipafont-gothic/ipagp.ttf",
        "/usr/share/fonts/truetype/takao-gothic/TakaoPGothic.ttf",
        "/usr/share/fonts/truetype/vlgothic/VL-PGothic-Regular.ttf",
        "C:/Windows/Fonts/msgothic.ttc",
    };

    static readonly HashSet<int> latin = new();
    static readonly HashSet<int> cjk = new();
    static readonly HashSet<int> pendingCjk = new();
    static Font regular, bold, cjkFont;
    static bool hasRegular, hasBold, hasCjk, loaded;

    public static string? RegularPath { get; private set; }
    public static string? BoldPath { get; private set; }
    public static string? CjkPath { get; private set; }
    public static bool IsLoaded => loaded;

    /// <summary>Loads the fonts (needs a window). Codepoints of <paramref name="texts"/> are rasterised up front.</summary>
    public static void Load(IEnumerable<string>? texts = null)
    {
        if (loaded) return;
        latin.Clear();
        for (int c = 32; c < 127; c++) latin.Add(c);
        for (int c = 160; c < 384; c++) latin.Add(c);
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
                     0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x266A, 0x25B6, 0x25C0 })
        {
            latin.Add(c);
        }
        cjk.Clear();
        for (int c = 0x3000; c <= 0x30FF; c++) cjk.Add(c);
        for (int c = 0xFF01; c <= 0xFF9F; c++) cjk.Add(c);
        if (texts != null)
        {
            foreach (var t in texts) foreach (var r in t.EnumerateRunes()) if (!latin.Contains(r.Value) && r.Value > 0xFF) cjk.Add(r.Value);
        }

        RegularPath = RegularCandidates.FirstOrDefault(File.Exists);
        BoldPath = BoldCandidates.FirstOrDefault(File.Exists);
        CjkPath = CjkCandidates.FirstOrDefault(File.Exists);
        var latinPoints = latin.ToArray();
        if (RegularPath != null) hasRegular = TryLoad(RegularPath, BaseSize, latinPoints, out regular);
        if (!hasRegular) regular = Raylib.GetFontDefault();
        if (hasRegular && BoldPath != null) hasBold = TryLoad(BoldPath, BaseSize, latinPoints, out bold);
        if (CjkPath != null) hasCjk = TryLoad(CjkPath, CjkBaseSize, cjk.ToArray(), out cjkFont);
        loaded = true;
    }

    static bool TryLoad(string path, int size, int[] codepoints, out Font font)
    {
        font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0) return false;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>Rasterises Japanese glyphs first met in the last frame; the renderer calls it before drawing.</summary>
    public static void AddPendingGlyphs()
    {
        if (!hasCjk || pendingCjk.Count == 0 || CjkPath == null) { pendingCjk.Clear(); return; }
        foreach (var c in pendingCjk) cjk.Add(c);
        pendingCjk.Clear();
        var points = cjk.ToArray();
        if (TryLoad(CjkPath, CjkBaseSize, points, out var next))
        {
            Raylib.UnloadFont(cjkFont);
            cjkFont = next;
        }
    }

    public static void Unload()
    {
        if (!loaded) return;
        if (hasRegular) Raylib.UnloadFont(regular);
        if (hasBold) Raylib.UnloadFont(bold);
        if (hasCjk) Raylib.UnloadFont(cjkFont);
        hasRegular = hasBold = hasCjk = loaded = false;
    }

    /// <summary>
    /// Splits a string into pieces drawn with one font each (Latin or CJK). A text in one script, the usual
    /// case, is its own single piece, so drawing it every frame allocates nothing.
    /// </summary>
    static void Segments(string text, bool wantBold, List<(Font Font, string Text, bool FakeBold)> into)
    {
        into.Clear();
        bool? currentCjk = null;
        int start = 0;
        for (int i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var r, out int used) != System.Buffers.OperationStatus.Done) r = Rune.ReplacementChar;
            bool isCjk = hasCjk && !latin.Contains(r.Value) && r.Value > 0xFF;
            if (isCjk && !cjk.Contains(r.Value)) pendingCjk.Add(r.Value);
            if (currentCjk is { } c && c != isCjk)
            {
                into.Add(Piece(text.Substring(start, i - start), c, wantBold));
                start = i;
            }
            currentCjk = isCjk;
            i += Math.Max(1, used);
        }
        if (start < text.Length) into.Add(Piece(start == 0 ? text : text.Substring(start), currentCjk ?? false, wantBold));
    }

    static (Font, string, bool) Piece(string s, bool isCjk, bool wantBold)
    {
        if (isCjk) return (cjkFont, s, wantBold);
        if (wantBold && hasBold) return (bold, s, false);
        return (regular, s, wantBold);
    }

    [ThreadStatic] static List<(Font Font, string Text, bool FakeBold)>? scratch;

    /// <summary>Advance width in pixels of a single line at <paramref name="size"/> pixels.</summary>
    public static float Measure(string text, float size, bool wantBold)
    {
        if (!loaded || text.Length == 0) return 0;
        var parts = scratch ??= new();
        Segments(text, wantBold, parts);
        float w = 0;
        foreach (var (font, s, fake) in parts)
        {
            w += Raylib.MeasureTextEx(font, s, size, Spacing(font, size)).X + (fake ? FakeBoldOffset(size) : 0);
        }
        return w;
    }

    /// <summary>Draws one line with its top-left at <paramref name="topLeft"/> (raylib screen coordinates).</summary>
    public static void Draw(string text, Vector2 topLeft, float size, bool wantBold, Raylib_cs.Color color)
    {
        if (!loaded || text.Length == 0) return;
        var parts = scratch ??= new();
        Segments(text, wantBold, parts);
        var pos = topLeft;
        for (int i = 0; i < parts.Count; i++)
        {
            var (font, s, fake) = parts[i];
            float spacing = Spacing(font, size);
            // CJK faces sit a little lower than the Latin one at the same pixel height.
            var p = font.Texture.Id == cjkFont.Texture.Id && hasCjk ? pos + new Vector2(0, size * 0.02f) : pos;
            Raylib.DrawTextEx(font, s, p, size, spacing, color);
            if (fake) Raylib.DrawTextEx(font, s, p + new Vector2(FakeBoldOffset(size), 0), size, spacing, color);
            // Only a following piece needs the advance (outlined labels draw each text nine times a frame).
            if (i + 1 < parts.Count) pos.X += Raylib.MeasureTextEx(font, s, size, spacing).X + (fake ? FakeBoldOffset(size) : 0);
        }
    }

    // The pixel font needs raylib's usual one-pixel gap; TrueType advances already include it.
    static float Spacing(Font font, float size) => hasRegular ? 0f : size / 10f;

    static float FakeBoldOffset(float size) => MathF.Max(1f, size * 0.03f);
}
