/*
 * Lays out text with the shared TextShaper, without a window, and checks line breaks, best fit,
 * truncation, alignment, spacing and measured sizes. Box supplies the common settings, and a test
 * changes single values of them with a with expression. LineText reads a line back from the placed
 * glyphs, so the break tests compare what was laid out rather than the input. Size limits carry a
 * small tolerance because the results are floating-point sums.
 */
using Qmx.Engine.Imaging;

namespace Qmx.Engine.Raylib.Tests.Imaging;

public sealed class TextShaperTests
{
    private static readonly TextShaper Shaper = TextShaper.Shared;

    /// <summary>
    /// The default size of 20 matters to the measuring test, which passes the same 20 to
    /// MeasureWidth by hand.
    /// </summary>
    private static TextLayoutSettings Box(float width, float height, int size = 20) =>
        new() { FontSize = size, Width = width, Height = height, Wrap = true };

    /// <summary>
    /// A line is a range (FirstGlyph, GlyphCount) in the layout's one glyph list. Spaces have no
    /// glyph, so "the quick" comes back as "thequick".
    /// </summary>
    private static string LineText(TextLayout layout, int line)
    {
        var l = layout.Lines[line];
        return string.Concat(Enumerable.Range(l.FirstGlyph, l.GlyphCount).Select(i => char.ConvertFromUtf32(layout.Glyphs[i].Codepoint)));
    }

    [Fact]
    public void Latin_wraps_between_words_and_no_line_is_wider_than_the_box()
    {
        var layout = Shaper.Layout("the quick brown fox jumps over the lazy dog", Box(120, 500));
        Assert.True(layout.Lines.Count >= 3);
        // Spaces are not glyphs: each line, spaces removed, must be a run of whole words.
        var words = new Queue<string>("the quick brown fox jumps over the lazy dog".Split(' '));
        // Each line is eaten word by word: "thequick" loses "the", then "quick". A word split over
        // two lines fails, because the rest of the line is then shorter than the word it must
        // start with.
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            string rest = LineText(layout, i);
            while (rest.Length > 0)
            {
                string word = words.Dequeue();
                Assert.StartsWith(word, rest);
                rest = rest[word.Length..];
            }
        }
        // Words left in the queue would mean that the layout lost some text.
        Assert.Empty(words);
        foreach (var line in layout.Lines)
            Assert.True(line.Width <= 120.01f, $"line of width {line.Width}");
    }

    [Fact]
    public void Chinese_breaks_between_characters_and_keeps_closing_punctuation_off_the_line_start()
    {
        string text = "今天天气很好，我们一起去公园散步。然后回家吃饭，好不好？";
        // An ideograph is about one em wide, so about five fit in 100 at size 20 and the 28
        // characters need several lines.
        var layout = Shaper.Layout(text, Box(100, 1000));
        Assert.True(layout.Lines.Count > 3);
        string joined = string.Concat(Enumerable.Range(0, layout.Lines.Count).Select(i => LineText(layout, i)));
        // The text has no spaces, so the joined lines must equal it exactly.
        Assert.Equal(text, joined);
        // The first line is left out, as no break comes before it.
        for (int i = 1; i < layout.Lines.Count; i++)
            Assert.DoesNotContain(LineText(layout, i)[0], "，。？");
        foreach (var line in layout.Lines)
            Assert.True(line.Width <= 100.01f);
    }

    [Fact]
    public void Chinese_characters_come_from_a_cjk_fallback_face()
    {
        // The lookup starts from the default face, so this needs an installed font with CJK in its
        // family name.
        var primary = Shaper.Resolve(null, TextFontStyle.Normal);
        var g = Shaper.GlyphOf(primary, 24, '中');
        Assert.NotEqual(0, g.Glyph);
        Assert.Contains("CJK", g.Face.FamilyName, StringComparison.OrdinalIgnoreCase);
        Assert.InRange(g.Advance, 20, 28); // ideographs are about one em wide
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var settings = Box(200, 60) with { BestFit = true, MinSize = 8, MaxSize = 60 };
        const string text = "Best fit shrinks this sentence";
        var layout = Shaper.Layout(text, settings);
        // The range excludes both limits, 8 and 60, so a search that merely returns one of its
        // bounds fails.
        Assert.InRange(layout.FontSize, 9, 59);
        Assert.False(layout.Truncated);
        Assert.True(layout.ContentHeight <= 60.5f);
        // One size up, with best fit off, must overflow in height or width; otherwise the chosen
        // size was not the largest.
        var bigger = Shaper.Layout(text, settings with { BestFit = false, FontSize = layout.FontSize + 1 });
        Assert.True(bigger.ContentHeight > 60.5f || bigger.ContentWidth > 200.5f, "one size up still fits: not the largest");
    }

    [Fact]
    public void Best_fit_grows_short_text_up_to_the_maximum()
    {
        // Two letters still fit in 400 by 300 at size 50, so the maximum stops the growth, not the
        // box.
        var layout = Shaper.Layout("Hi", Box(400, 300) with { BestFit = true, MinSize = 10, MaxSize = 50 });
        Assert.Equal(50, layout.FontSize);
    }

    [Fact]
    public void Truncate_drops_lines_that_do_not_fit_and_overflow_keeps_them()
    {
        string text = "one two three four five six seven eight nine ten";
        var truncated = Shaper.Layout(text, Box(80, 50) with { Truncate = true });
        // Without Truncate the same box keeps the lines below its bottom edge and does not report
        // a cut.
        var overflowing = Shaper.Layout(text, Box(80, 50));
        Assert.True(truncated.Truncated);
        Assert.True(truncated.ContentHeight <= 50.5f);
        Assert.True(overflowing.Lines.Count > truncated.Lines.Count);
        Assert.False(overflowing.Truncated);
    }

    [Fact]
    public void No_wrap_keeps_one_line_past_the_box()
    {
        var layout = Shaper.Layout("a long line that does not wrap", Box(50, 100) with { Wrap = false });
        Assert.Single(layout.Lines);
        Assert.True(layout.ContentWidth > 50);
    }

    [Theory]
    [InlineData(TextHorizontalAlign.Left, TextVerticalAlign.Top)]
    [InlineData(TextHorizontalAlign.Center, TextVerticalAlign.Middle)]
    [InlineData(TextHorizontalAlign.Right, TextVerticalAlign.Bottom)]
    public void Alignment_places_the_line_in_the_box(TextHorizontalAlign h, TextVerticalAlign v)
    {
        var layout = Shaper.Layout("Word", Box(300, 100) with { HorizontalAlign = h, VerticalAlign = v });
        var line = layout.Lines[0];
        float left = layout.Glyphs[0].X;
        float expectedLeft = h switch { TextHorizontalAlign.Center => (300 - line.Width) / 2, TextHorizontalAlign.Right => 300 - line.Width, _ => 0 };
        float expectedTop = v switch { TextVerticalAlign.Middle => (100 - layout.LineHeight) / 2, TextVerticalAlign.Bottom => 100 - layout.LineHeight, _ => 0 };
        Assert.Equal(expectedLeft, left, 0.01f);
        Assert.Equal(expectedTop, line.Top, 0.01f);
    }

    [Fact]
    public void Preferred_sizes_match_what_layout_draws()
    {
        var settings = Box(150, 1000);
        const string text = "Preferred sizes match what is drawn on screen";
        var layout = Shaper.Layout(text, settings);
        // The preferred height depends on the box width, since the text wraps at 150 first.
        Assert.Equal(layout.ContentHeight, Shaper.PreferredHeight(text, settings), 0.01f);
        var oneLine = Shaper.Layout(text, settings with { Wrap = false });
        // The preferred width ignores wrapping although the settings ask for it, so it is compared
        // with the one-line layout.
        Assert.Equal(oneLine.ContentWidth, Shaper.PreferredWidth(text, settings), 0.01f);
        Assert.Equal(oneLine.ContentWidth, Shaper.MeasureWidth(text, null, 20), 0.01f);
    }

    [Fact]
    public void Line_spacing_scales_the_line_height_and_newlines_start_lines()
    {
        var single = Shaper.Layout("a\nb\nc", Box(300, 300));
        var doubled = Shaper.Layout("a\nb\nc", Box(300, 300) with { LineSpacing = 2 });
        Assert.Equal(3, single.Lines.Count);
        Assert.Equal(single.LineHeight * 2, doubled.LineHeight, 0.01f);
        // The third line starts two line heights below the first, which shows that the spacing
        // also moves the lines.
        Assert.Equal(doubled.LineHeight * 2, doubled.Lines[2].Top - doubled.Lines[0].Top, 0.01f);
    }

    [Fact]
    public void A_word_longer_than_the_box_breaks_inside_itself()
    {
        // There is no space to break at, so keeping within 60 forces breaks between letters.
        var layout = Shaper.Layout("Supercalifragilisticexpialidocious", Box(60, 1000));
        Assert.True(layout.Lines.Count > 1);
        foreach (var line in layout.Lines)
            Assert.True(line.Width <= 60.01f);
    }

    [Fact]
    public void Bold_text_is_wider_than_regular()
    {
        var regular = Shaper.MeasureWidth("Bold words", null, 20);
        var bold = Shaper.MeasureWidth("Bold words", null, 20, TextFontStyle.Bold);
        Assert.True(bold > regular);
    }
}
