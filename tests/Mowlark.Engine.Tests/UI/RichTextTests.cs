/*
 * Checks the path of rich text from markup to lines on screen. RichText.Parse turns tags into runs
 * that carry their own style, TextLayout.Build wraps and aligns those runs in a box, and a Text
 * component uses the same layout for link lookup and automatic sizing. MonospaceTextMeasurer gives
 * fixed glyph widths, so the expected positions can be worked out by hand.
 */
using System.Numerics;
using Mowlark.Engine.UI;

namespace Mowlark.Engine.Tests.UI;

public class RichTextTests
{
    static readonly Color Base = Color.White;

    [Fact]
    public void Nested_tags_become_styled_runs()
    {
        var runs = RichText.Parse("A<size=60>B<color=#FF000080><b>C</b>D</color></size><u>E</u>", 40, Base);
        // A run ends wherever the style changes, so C is split from D only by the bold tag.
        // Closing a tag brings back the enclosing style: D keeps the colour and size around it,
        // and E returns to 40 and the base colour.
        Assert.Equal(new[] { "A", "B", "C", "D", "E" }, runs.Select(r => r.Text));
        Assert.Equal(new[] { 40f, 60f, 60f, 60f, 40f }, runs.Select(r => r.Size));
        // The last two of the eight hex digits are alpha: 0x80 is 128 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), runs[2].Color);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), runs[3].Color);
        Assert.Equal(Base, runs[4].Color);
        Assert.Equal(new[] { false, false, true, false, false }, runs.Select(r => r.Bold));
        Assert.Equal(new[] { false, false, false, false, true }, runs.Select(r => r.Underline));
    }

    [Fact]
    public void Links_line_height_and_relative_sizes()
    {
        var runs = RichText.Parse("<line-height=80%>Read the <link=\"rule\"><size=50%>terms</size></link>\nok</line-height>", 40, Base);
        Assert.Equal(new[] { "Read the ", "terms", "\nok" }, runs.Select(r => r.Text));
        Assert.Equal("rule", runs[1].Link);
        // The line break follows the closing link tag, so it opens the third run and is not part
        // of the link.
        Assert.Null(runs[2].Link);
        // A percentage is taken of the base size passed to Parse: 50% of 40.
        Assert.Equal(20f, runs[1].Size);
        Assert.All(runs, r => Assert.Equal(80f, r.LineHeightPercent));
    }

    [Fact]
    public void Short_colour_tags_set_the_colour_until_the_next()
    {
        var runs = RichText.Parse("<#0000FF>blue</color>base<#F00>red<#000>black", 40, Base);
        Assert.Equal(new[] { "blue", "base", "red", "black" }, runs.Select(r => r.Text));
        // Three digits are doubled, so F00 means FF0000. Without a closing tag the colour lasts
        // until the next short tag replaces it.
        Assert.Equal(new[] { new Color(0, 0, 1), Base, new Color(1, 0, 0), new Color(0, 0, 0) }, runs.Select(r => r.Color));
        // G is not a hex digit, so the tag is kept as visible text.
        Assert.Equal("<#GGG>t", RichText.Strip("<#GGG>t"));
    }

    [Theory]
    [InlineData("a<i>b</i>c", "a<i>b</i>c")]
    [InlineData("x </b> y", "x </b> y")]
    [InlineData("<color=#GG0000>t</color>", "<color=#GG0000>t</color>")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<size=abc>t", "<size=abc>t")]
    [InlineData("open <b", "open <b")]
    [InlineData("<color=red>r</color> <b>b</b>", "r b")]
    public void Unknown_or_broken_tags_stay_as_text(string content, string shown)
    {
        // Strip drops just the tags that parse, so a bad value or a closing tag without an opening
        // one leaves the text as typed. The last row is the contrast: a named colour and a bold
        // pair are both removed.
        Assert.Equal(shown, RichText.Strip(content));
    }

    [Fact]
    public void Layout_wraps_words_and_aligns_lines()
    {
        var m = MonospaceTextMeasurer.Instance;
        // 0.55 * 20 = 11 units per glyph; 100 units hold 9 glyphs.
        var runs = RichText.Parse("aaaa bbbb cccc\n<size=40>dd</size>", 20, Base);
        var layout = TextLayout.Build(runs, 100, TextAlignment.LowerRight, new Vector2(100, 200), m);
        // "aaaa bbbb" takes 9 glyphs, 99 units; the next word would overflow and moves down whole,
        // losing the space before it. The line feed then forces the third line.
        Assert.Equal(new[] { "aaaa bbbb", "cccc", "dd" }, layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))));
        Assert.Equal(100 - 9 * 11, layout.Lines[0].Runs[0].X, 3);
        // A line is 1.2 times its font size high: 24 for size 20 and 48 for size 40.
        Assert.Equal(24 + 24 + 48, layout.Size.Y, 3);
        Assert.Equal(200f, layout.Lines[^1].Top + layout.Lines[^1].Height, 3);

        var cjk = TextLayout.Build(RichText.Parse("日本語のテキスト", 20, Base), 60, TextAlignment.UpperLeft, new Vector2(60, 200), m);
        // Text without spaces may break between characters. Three fit in 60 units and a fourth
        // does not, so these glyphs are measured wider than the 11 units of a Latin one.
        Assert.Equal(new[] { "日本語", "のテキ", "スト" }, cjk.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))));
    }

    [Fact]
    public void Text_finds_the_link_under_the_pointer_and_auto_sizes_to_fit()
    {
        using var f = new UiFixture();
        var text = Ui.CreateText("Legal", f.Root, Vector2.Zero, new Vector2(400, 100), "see <link=\"privacy\">policy</link>", 40, TextAlignment.MiddleLeft);
        var rect = text.RectTransform!.ScreenRect;
        float glyph = 0.55f * 40;
        // "see " covers 4 glyphs, so the link spans glyphs 4 to 10 and an offset of 6 falls inside
        // it, while 1 falls in the plain text.
        Assert.Equal("privacy", text.LinkAt(new Vector2(rect.X + glyph * 6, rect.Center.Y), MonospaceTextMeasurer.Instance));
        Assert.Null(text.LinkAt(new Vector2(rect.X + glyph * 1, rect.Center.Y), MonospaceTextMeasurer.Instance));

        text.Content = "a long line that will not fit at the largest size";
        text.AutoSize = true;
        text.FontSizeMin = 10;
        text.FontSizeMax = 80;
        var layout = text.Layout(MonospaceTextMeasurer.Instance);
        // At 80 a line is 96 high and holds 9 glyphs of 44 units, so the 400 x 100 box has room
        // for one short line and the size must drop below the maximum.
        Assert.InRange(layout.FontSize, 10f, 79f);
        Assert.True(layout.Size.Y <= 100.01f && layout.Size.X <= 400.01f);
    }
}
