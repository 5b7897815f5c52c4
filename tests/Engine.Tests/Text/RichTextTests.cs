/*
 * Checks how markup in a label is parsed into styled spans and how those spans affect measuring,
 * wrapping, fitting and glyph requests. The first tests call RichText.Parse directly and compare
 * the plain text and its spans. The later ones make a widget with Label and read its Layout, whose
 * lines carry runs with their own size and width. Expected numbers follow from the simple headless
 * font metrics, so they can be worked out by hand.
 */
using System.Numerics;
using Qmx.Engine.Assets;
using Qmx.Engine.Tests.UI;
using Qmx.Engine.Text;
using UIText = Qmx.Engine.UI.Text;

namespace Qmx.Engine.Tests.Text;

/// <summary>
/// Colour, size, bold and italic markup in the legacy text widget: measured by the layout that draws it.
/// Headless metrics: narrow characters are half the size wide (bold a tenth more), wide ones the whole
/// size; lines are 1.2 sizes tall with the ascent at 0.9 sizes.
/// </summary>
public class RichTextTests : UiTest
{
    private static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>
    /// Places a label of the given size on a node, with a font size of 20 unless told otherwise. At
    /// that size a narrow character is 10 wide, a bold one 11, and a line is 24 tall.
    /// </summary>
    private UIText Label(string content, Vector2 size, int fontSize = 20)
    {
        var t = Node("label", new Vector2(640, 360), size).AddComponent<UIText>();
        t.FontSize = fontSize;
        t.Content = content;
        return t;
    }

    [Fact]
    public void Markup_becomes_spans_of_size_style_and_colour_over_the_text_without_tags()
    {
        var s = RichText.Parse("a<b>b<i>c</i></b><size=40>d</size><color=#ff0000>e</color>f", 20, FontStyle.Normal);
        Assert.Equal("abcdef", s.Plain);
        // A span holds its start and length in the plain text, then size, style and colour. The
        // colour is null where no colour tag applies, which leaves it distinct from an explicit
        // one. Nested bold and italic combine into one style.
        Assert.Equal([
            new StyleSpan(0, 1, 20, FontStyle.Normal, null),
            new StyleSpan(1, 1, 20, FontStyle.Bold, null),
            new StyleSpan(2, 1, 20, FontStyle.BoldAndItalic, null),
            new StyleSpan(3, 1, 40, FontStyle.Normal, null),
            new StyleSpan(4, 1, 20, FontStyle.Normal, Red),
            new StyleSpan(5, 1, 20, FontStyle.Normal, null)], s.Spans);
        Assert.True(s.HasStyles);
        Assert.Equal(s.Plain, RichText.Strip("a<b>b<i>c</i></b><size=40>d</size><color=#ff0000>e</color>f"));
    }

    /// <summary>
    /// Names, long hex with or without alpha, and short hex are accepted, with or without quotes
    /// and in any letter case. Alpha 80 in hex is 128 / 255, about 0.502, which is why only alpha
    /// is compared with a tolerance.
    /// </summary>
    [Theory]
    [InlineData("<color=red>x</color>", 1, 0, 0, 1)]
    [InlineData("<color=#00ff0080>x</color>", 0, 1, 0, 0.502f)]
    [InlineData("<color=\"#00f\">x</color>", 0, 0, 1, 1)]
    [InlineData("<COLOR=Yellow>x</COLOR>", 1, 1, 0, 1)]
    public void Colours_are_read_as_hex_short_hex_or_names(string text, float r, float g, float b, float a)
    {
        var c = RichText.Parse(text, 20, FontStyle.Normal).Spans.Single().Color!.Value;
        Assert.Equal((r, g, b), (c.R, c.G, c.B));
        Assert.Equal(a, c.A, 2);
    }

    [Theory]
    [InlineData("a</b>b")]                  // closing what was never opened
    [InlineData("<color=nonsense>ab</color>")]
    [InlineData("<size=huge>ab</size>")]
    [InlineData("<b></b>ab")]
    public void Markup_that_changes_nothing_leaves_one_plain_span(string text)
    {
        // Parsed with italic as the base style: HasStyles tells whether the markup departs from
        // the base, not whether the base is plain. Tags with unreadable values still vanish from
        // the text, and an empty pair of tags leaves no span of length zero.
        var s = RichText.Parse(text, 20, FontStyle.Italic);
        Assert.Equal("ab", s.Plain);
        Assert.False(s.HasStyles);
        Assert.Equal(FontStyle.Italic, s.Spans.Single().Style);
    }

    [Fact]
    public void An_unclosed_tag_runs_to_the_end_and_nested_sizes_return_to_the_outer_one()
    {
        var s = RichText.Parse("<size=30>a<size=50>b</size>c<b>d", 20, FontStyle.Normal);
        // Closing the inner size goes back to 30, not to the base of 20. The bold tag then splits
        // "c" from "d" although their size is the same, which makes four spans.
        Assert.Equal([30, 50, 30, 30], s.Spans.Select(x => x.Size));
        Assert.Equal(FontStyle.Bold, s.Spans[^1].Style);
    }

    [Fact]
    public void Bold_and_sizes_are_measured_where_they_apply()
    {
        var t = Label("ab<b>cd</b><size=40>e</size>", new Vector2(1000, 200));
        // 2 × 10 + 2 × 11 (bold) + 20 (half of 40)
        Assert.Equal(62, t.PreferredWidth, 3);
        var line = t.Layout.Lines.Single();
        Assert.Equal("abcde", line.Text);
        // Start and length count within the line's text without tags. The bold run is 2 × 10 × 1.1
        // = 22 wide.
        Assert.Equal([(0, 2, 20, 20f), (2, 2, 20, 22f), (4, 1, 40, 20f)], line.Runs!.Select(r => (r.Start, r.Length, r.Size, r.Width)));
        Assert.Equal(48, t.Layout.LineHeightOf(0), 3);   // the line is as tall as its tallest run
        Assert.Equal(48, t.PreferredHeight, 3);
        Assert.Equal(36, t.Layout.Baseline(0), 3);       // ascent 0.9 × 40
    }

    [Fact]
    public void Lines_of_different_heights_stack_by_their_own_heights_and_truncate_by_them()
    {
        var t = Label("one\n<size=40>two</size>\nthree", new Vector2(300, 1000));
        var layout = t.Layout;
        // Each top is the sum of the heights above it: 0, then 24, then 24 + 48 = 72.
        Assert.Equal([0f, 24f, 72f], Enumerable.Range(0, 3).Select(layout.LineTop));
        Assert.Equal(24 + 48 + 24, layout.Height, 3);
        // The first two lines need 72 of the 80 available and the third would need 96. Layout is
        // read from the widget again after the resize, since the one held above belongs to the old
        // size.
        t.RectTransform.SizeDelta = new Vector2(300, 80);       // the tall second line fits, the third does not
        Assert.Equal(["one", "two"], t.Layout.Lines.Select(l => l.Text));
        Assert.True(t.Layout.Truncated);
    }

    [Fact]
    public void Wrapping_measures_each_character_in_its_own_look()
    {
        // Plain, "aaaa bb" is 70 wide and fits 70; with bold "aaaa" (44) it does not.
        var t = Label("<b>aaaa</b> bb", new Vector2(70, 1000));
        // The whole text would need 44 + 10 + 20 = 74. The space at the break belongs to neither
        // line.
        Assert.Equal(["aaaa", "bb"], t.Layout.Lines.Select(l => l.Text));
        var plain = Label("aaaa bb", new Vector2(70, 1000));
        // Exactly as wide as the box, so a line that just fills it is not broken.
        Assert.Equal(["aaaa bb"], plain.Layout.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Best_fit_shrinks_the_texts_own_size_and_keeps_sized_runs_as_written()
    {
        var t = Label("abcd<size=10>ef</size>", new Vector2(60, 100));
        // Keeps the text on one line, so that the width alone limits the size.
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.ResizeTextForBestFit = true;
        t.ResizeTextMinSize = 5;
        // The search runs between the two limits and ignores the label's own size of 20. The
        // answer can therefore be larger than that, as it is here: 25 fills the width exactly, and
        // 26 would need 62.
        t.ResizeTextMaxSize = 40;
        // 4 × size / 2 + 2 × 5 must fit 60: size 25.
        Assert.Equal(25, t.CachedFontSize);
        Assert.Equal([25, 10], t.Layout.Lines.Single().Runs!.Select(r => r.Size));
    }

    [Fact]
    public void Markup_is_shown_as_written_when_the_text_does_not_support_it()
    {
        var t = Label("<b>ab</b>", new Vector2(1000, 100));
        t.SupportRichText = false;
        Assert.Equal("<b>ab</b>", t.Layout.Lines.Single().Text);
        // Without markup the tags are ordinary characters and the line has no runs, so code that
        // reads Runs must allow for null.
        Assert.Null(t.Layout.Lines.Single().Runs);
    }

    [Fact]
    public void Glyphs_are_requested_at_each_size_and_style_the_text_shows()
    {
        var metrics = (HeadlessFontMetrics)World.FontMetrics;
        var t = Label("ab<size=30>cd</size><b>e</b>", new Vector2(1000, 100));
        // Drops whatever was requested while the label was set up, so only the call below is
        // counted.
        metrics.Requests.Clear();
        t.RequestCharacters();
        // "ab" and "e" have the same size but differ in style and are requested apart. The results
        // are sorted by text because the order of requests is not part of the check.
        Assert.Equal([("ab", 20), ("cd", 30), ("e", 20)], metrics.Requests.Select(r => (r.Text, r.Size)).OrderBy(r => r.Text));
    }

    [Fact]
    public void The_drawn_box_covers_the_tall_lines()
    {
        var t = Label("x\n<size=40>y</size>", new Vector2(300, 200));
        t.Alignment = TextAnchor.UpperLeft;
        var box = Qmx.Engine.UI.TextGeometry.LinesBounds(t);
        // The label is 200 tall, but the box follows the two lines: 24 for the first and 48 for
        // the second.
        Assert.Equal(24 + 48, box.Height, 3);
    }
}
