using System.Numerics;
using System.Text;

namespace Mowlark.Engine.UI;

/// <summary>Font metrics for layout; sizes and results are in the same units (canvas units in layout).</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of a single-line string.</summary>
    float MeasureWidth(string text, float fontSize, bool bold);

    /// <summary>Natural distance between baselines of two lines.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Headless metrics: every Latin glyph is 0.55 em wide, wide (CJK) glyphs 1 em; lines are 1.2 em.</summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    public static readonly MonospaceTextMeasurer Instance = new();

    public float MeasureWidth(string text, float fontSize, bool bold)
    {
        float w = 0;
        foreach (var r in text.EnumerateRunes()) w += IsWide(r.Value) ? 1f : 0.55f;
        return w * fontSize * (bold ? 1.05f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    internal static bool IsWide(int cp) =>
        (cp >= 0x1100 && cp <= 0x115F) || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3) ||
        (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF00 && cp <= 0xFF60) || (cp >= 0xFFE0 && cp <= 0xFFE6);
}

/// <summary>A piece of one run placed on a line; X, Y are the top-left of its box from the rect's top-left, y down.</summary>
public sealed record PlacedRun(TextRun Run, string Text, float X, float Y, float Width, float Height);

public sealed record TextLine(float Top, float Height, float Width, IReadOnlyList<PlacedRun> Runs);

/// <summary>Rich-text runs broken into lines and aligned inside a rect; shared by the renderer and hit-tests.</summary>
public sealed class TextLayout
{
    TextLayout(List<TextLine> lines, float fontSize, Vector2 size)
    {
        Lines = lines;
        FontSize = fontSize;
        Size = size;
    }

    public IReadOnlyList<TextLine> Lines { get; }
    /// <summary>The base font size used (differs from the text's own when auto-sized).</summary>
    public float FontSize { get; }
    /// <summary>Width of the widest line and total height.</summary>
    public Vector2 Size { get; }

    public IEnumerable<PlacedRun> Runs => Lines.SelectMany(l => l.Runs);

    /// <summary>Lays out a text component inside a rect of <paramref name="rectSize"/> canvas units.</summary>
    public static TextLayout Build(Text text, Vector2 rectSize, ITextMeasurer measurer)
    {
        if (!text.AutoSize) return Build(text.Runs(text.FontSize), text, rectSize, measurer, text.FontSize);
        float lo = Math.Min(text.FontSizeMin, text.FontSizeMax), hi = text.FontSizeMax;
        var best = Build(text.Runs(hi), text, rectSize, measurer, hi);
        if (Fits(best, rectSize)) return best;
        best = Build(text.Runs(lo), text, rectSize, measurer, lo);
        for (int i = 0; i < 10; i++)
        {
            float mid = (lo + hi) / 2;
            var l = Build(text.Runs(mid), text, rectSize, measurer, mid);
            if (Fits(l, rectSize)) { best = l; lo = mid; }
            else hi = mid;
        }
        return best;
    }

    static bool Fits(TextLayout l, Vector2 rect) => l.Size.X <= rect.X + 0.01f && l.Size.Y <= rect.Y + 0.01f;

    static TextLayout Build(List<TextRun> runs, Text text, Vector2 rectSize, ITextMeasurer m, float fontSize) =>
        Build(runs, text.Wrap ? rectSize.X : float.PositiveInfinity, text.Alignment, rectSize, m, text.LineSpacing, fontSize);

    /// <summary>Breaks runs at newlines and, when <paramref name="maxWidth"/> is finite, at word boundaries.</summary>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, float maxWidth, TextAlignment alignment, Vector2 rectSize,
        ITextMeasurer m, float lineSpacing = 1f, float fontSize = 0f)
    {
        var rawLines = new List<List<(TextRun Run, string Text, float Width)>>();
        var line = new List<(TextRun Run, string Text, float Width)>();
        float lineWidth = 0;
        TextRun? lastRun = null;
        bool lastWasNewline = true;
        var emptyLineRuns = new List<TextRun?>();

        void EndLine()
        {
            while (line.Count > 0 && line[^1].Text.Trim().Length == 0)
            {
                lineWidth -= line[^1].Width;
                line.RemoveAt(line.Count - 1);
            }
            rawLines.Add(line);
            emptyLineRuns.Add(lastRun);
            line = new();
            lineWidth = 0;
        }

        void Add(TextRun run, string piece)
        {
            float w = m.MeasureWidth(piece, run.Size, run.Bold);
            bool space = piece.Trim().Length == 0;
            if (space && line.Count == 0 && rawLines.Count > 0 && !lastWasNewline) return;
            if (!space && line.Count > 0 && lineWidth + w > maxWidth)
            {
                EndLine();
            }
            if (!space && w > maxWidth && piece.Length > 1)
            {
                // A word longer than the line is broken wherever it has to be.
                var sb = new StringBuilder();
                foreach (var r in piece.EnumerateRunes())
                {
                    string next = sb.ToString() + r.ToString();
                    if (sb.Length > 0 && m.MeasureWidth(next, run.Size, run.Bold) > maxWidth)
                    {
                        AddPiece(run, sb.ToString());
                        EndLine();
                        sb.Clear();
                    }
                    sb.Append(r.ToString());
                }
                if (sb.Length > 0) AddPiece(run, sb.ToString());
                return;
            }
            AddPiece(run, piece);
        }

        void AddPiece(TextRun run, string piece)
        {
            float w = m.MeasureWidth(piece, run.Size, run.Bold);
            line.Add((run, piece, w));
            lineWidth += w;
            lastWasNewline = false;
        }

        foreach (var run in runs)
        {
            lastRun = run;
            foreach (var token in Tokenize(run.Text))
            {
                if (token == "\n") { EndLine(); lastWasNewline = true; continue; }
                Add(run, token);
            }
        }
        EndLine();

        // Place lines: bottoms of different sizes line up within a line.
        var placed = new List<(List<PlacedRun> Runs, float Height, float Width, float Natural)>();
        float total = 0, widest = 0;
        for (int li = 0; li < rawLines.Count; li++)
        {
            var raw = rawLines[li];
            float natural = 0, advance = 0;
            if (raw.Count == 0)
            {
                var r = emptyLineRuns[li];
                natural = m.LineHeight(r?.Size ?? fontSize);
                advance = natural * (r?.LineHeightPercent ?? 100f) / 100f;
            }
            foreach (var p in raw)
            {
                float h = m.LineHeight(p.Run.Size);
                natural = Math.Max(natural, h);
                advance = Math.Max(advance, h * p.Run.LineHeightPercent / 100f);
            }
            advance *= lineSpacing;
            float x = 0;
            var list = new List<PlacedRun>();
            foreach (var p in raw)
            {
                float h = m.LineHeight(p.Run.Size);
                if (list.Count > 0 && list[^1].Run == p.Run)
                {
                    var prev = list[^1];
                    list[^1] = prev with { Text = prev.Text + p.Text, Width = prev.Width + p.Width };
                }
                else list.Add(new PlacedRun(p.Run, p.Text, x, natural - h, p.Width, h));
                x += p.Width;
            }
            placed.Add((list, advance, x, natural));
            total += advance;
            widest = Math.Max(widest, x);
        }

        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => 0, 1 => (rectSize.Y - total) / 2, _ => rectSize.Y - total };
        var lines = new List<TextLine>();
        float y = top;
        foreach (var (runsOnLine, height, width, _) in placed)
        {
            float dx = col switch { 0 => 0, 1 => (rectSize.X - width) / 2, _ => rectSize.X - width };
            var shifted = runsOnLine.Select(r => r with { X = r.X + dx, Y = r.Y + y }).ToList();
            lines.Add(new TextLine(y, height, width, shifted));
            y += height;
        }
        return new TextLayout(lines, fontSize, new Vector2(widest, total));
    }

    /// <summary>Words, single spaces runs, newlines, and each wide glyph on its own (CJK breaks anywhere).</summary>
    static IEnumerable<string> Tokenize(string s)
    {
        var sb = new StringBuilder();
        bool inSpace = false;
        foreach (var r in s.EnumerateRunes())
        {
            if (r.Value == '\r') continue;
            if (r.Value == '\n')
            {
                if (sb.Length > 0) { yield return sb.ToString(); sb.Clear(); }
                yield return "\n";
                continue;
            }
            bool space = r.Value == ' ' || r.Value == '\t';
            bool wide = MonospaceTextMeasurer.IsWide(r.Value);
            if (sb.Length > 0 && (space != inSpace || wide))
            {
                yield return sb.ToString();
                sb.Clear();
            }
            sb.Append(r.ToString());
            inSpace = space;
            if (wide) { yield return sb.ToString(); sb.Clear(); }
        }
        if (sb.Length > 0) yield return sb.ToString();
    }

    /// <summary>The run under a point given from the rect's top-left corner, y down.</summary>
    public PlacedRun? RunAt(Vector2 fromTopLeft)
    {
        foreach (var l in Lines)
        {
            if (fromTopLeft.Y < l.Top || fromTopLeft.Y > l.Top + l.Height) continue;
            foreach (var r in l.Runs)
            {
                if (fromTopLeft.X >= r.X && fromTopLeft.X <= r.X + r.Width) return r;
            }
        }
        return null;
    }
}
