/*
 * Turns a label's marked-up string into a flat list of styled runs. Parse scans once from left to
 * right, collecting plain characters in a buffer and handing the text between '<' and the next '>'
 * to TryApply, which either changes the open styles or rejects the tag. Each kind of style has its
 * own stack or counter, so tags of different kinds may overlap without nesting properly. The
 * buffer must be flushed before a style changes, since a run takes the styles in force at the
 * flush.
 */
using System.Globalization;
using System.Text;

namespace Mowlark.Engine.UI;

/// <summary>A stretch of text with one style; newlines are kept inside <see cref="Text"/>.</summary>
public sealed record TextRun(string Text, float Size, Color Color, bool Bold, bool Underline, string? Link, float LineHeightPercent);

/// <summary>
/// Parses the rich-text tags the game's labels use: &lt;size=N&gt; (units, or N%), &lt;color=#RRGGBB[AA]&gt;
/// (or a plain colour name), &lt;b&gt;, &lt;u&gt;, &lt;link="id"&gt; and &lt;line-height=N%&gt;, each closed by its
/// &lt;/tag&gt;. Tags nest; anything that is not one of these tags, or a closing tag with nothing open,
/// stays in the text as written.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Empty content gives an empty list. A tag that is never closed stays in force to the end of
    /// the text.
    /// </summary>
    public static List<TextRun> Parse(string content, float baseSize, Color baseColor, bool baseBold = false)
    {
        var runs = new List<TextRun>();
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        var links = new Stack<string>();
        var lineHeights = new Stack<float>();
        // Counters rather than flags, so in "<b><b>x</b>y</b>" the y is still bold. A bold base
        // counts as one open level.
        int bold = baseBold ? 1 : 0, underline = 0;
        var sb = new StringBuilder();

        void Flush()
        {
            // Tags with no text between them, as in "<b></b>", add no run.
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(),
                sizes.Count > 0 ? sizes.Peek() : baseSize,
                colors.Count > 0 ? colors.Peek() : baseColor,
                bold > 0, underline > 0,
                links.Count > 0 ? links.Peek() : null,
                lineHeights.Count > 0 ? lineHeights.Peek() : 100f));
            sb.Clear();
        }

        int i = 0;
        while (i < content.Length)
        {
            char ch = content[i];
            int close = ch == '<' ? content.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                sb.Append(ch);
                i++;
                continue;
            }
            string tag = content.Substring(i + 1, close - i - 1);
            if (!TryApply(tag, baseSize, sizes, colors, links, lineHeights, ref bold, ref underline, Flush))
            {
                // Only the '<' is kept as text and scanning resumes right after it, so a real tag
                // further on is still found: in "1 < 2 <b>x</b>" the first candidate, " 2 <b", is
                // rejected, yet "<b>" then applies.
                sb.Append(ch);
                i++;
                continue;
            }
            i = close + 1;
        }
        Flush();
        return runs;
    }

    /// <summary>The content with every recognised tag removed.</summary>
    public static string Strip(string content) =>
        string.Concat(Parse(content, 1f, Color.White).Select(r => r.Text));

    /// <summary>
    /// Returns false before any flush or style change, so a rejected tag leaves no trace and Parse
    /// can keep it as text.
    /// </summary>
    static bool TryApply(string tag, float baseSize, Stack<float> sizes, Stack<Color> colors, Stack<string> links,
        Stack<float> lineHeights, ref int bold, ref int underline, Action flush)
    {
        // The original case is kept for values such as link ids; only tag names are matched in
        // lower case.
        string t = tag.Trim();
        string lower = t.ToLowerInvariant();
        switch (lower)
        {
            case "b": flush(); bold++; return true;
            case "/b": if (bold == 0) return false; flush(); bold--; return true;
            case "u": flush(); underline++; return true;
            case "/u": if (underline == 0) return false; flush(); underline--; return true;
            case "/size": return Pop(sizes, flush);
            case "/color": return Pop(colors, flush);
            case "/link": return Pop(links, flush);
            case "/line-height": return Pop(lineHeights, flush);
        }
        // "<#0000FF>" is the short form of "<color=#0000FF>".
        if (t.StartsWith('#'))
        {
            // Shares the colour stack, so "</color>" closes this form too.
            if (!TryParseColor(t, out var shortColor)) return false;
            flush(); colors.Push(shortColor); return true;
        }
        // Splits at the first '=', so a link id may itself contain one.
        int eq = t.IndexOf('=');
        if (eq <= 0) return false;
        string name = lower[..eq].Trim();
        string value = Unquote(t[(eq + 1)..].Trim());
        switch (name)
        {
            case "size":
            {
                // Percentages build on the enclosing size: with a base of 20, "<size=50%>" gives
                // 10 and another inside it gives 5.
                float current = sizes.Count > 0 ? sizes.Peek() : baseSize;
                if (!TryParseSize(value, current, out float s)) return false;
                flush(); sizes.Push(s); return true;
            }
            case "color":
                if (!TryParseColor(value, out var c)) return false;
                flush(); colors.Push(c); return true;
            case "link":
                flush(); links.Push(value); return true;
            case "line-height":
            {
                string v = value.EndsWith('%') ? value[..^1] : value;
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float p)) return false;
                flush(); lineHeights.Push(p); return true;
            }
        }
        return false;
    }

    static bool Pop<T>(Stack<T> stack, Action flush)
    {
        if (stack.Count == 0) return false;
        flush();
        stack.Pop();
        return true;
    }

    /// <summary>
    /// Strips one pair of matching quotes; a lone or mismatched quote stays part of the value.
    /// </summary>
    static string Unquote(string v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    static bool TryParseSize(string v, float current, out float size)
    {
        size = 0;
        bool percent = v.EndsWith('%');
        if (percent) v = v[..^1];
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || n < 0) return false;
        size = percent ? current * n / 100f : n;
        return true;
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA", "#RGB" or a basic colour name.</summary>
    public static bool TryParseColor(string v, out Color color)
    {
        color = Color.White;
        if (v.StartsWith('#'))
        {
            string h = v[1..];
            // Doubles each digit, so "#F80" becomes "FF8800".
            if (h.Length == 3) h = string.Concat(h.Select(c => $"{c}{c}"));
            if ((h.Length != 6 && h.Length != 8) || !uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint n)) return false;
            // Adds an opaque alpha byte so both lengths unpack alike: FF8800 becomes FF8800FF,
            // giving red 1, green 136/255, blue 0, alpha 1.
            if (h.Length == 6) n = (n << 8) | 0xFF;
            color = new Color(((n >> 24) & 255) / 255f, ((n >> 16) & 255) / 255f, ((n >> 8) & 255) / 255f, (n & 255) / 255f);
            return true;
        }
        switch (v.ToLowerInvariant())
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "yellow": color = Color.Yellow; return true;
            case "grey": case "gray": color = Color.Gray; return true;
            default: return false;
        }
    }
}
