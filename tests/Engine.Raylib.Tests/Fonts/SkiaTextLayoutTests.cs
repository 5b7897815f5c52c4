/*
 * Runs `TextLayout` with widths from real fonts and checks wrapping, best fit, truncation,
 * alignment and measuring. Most tests go through `Lay`, which fixes the font and metrics and
 * leaves the box and options to the caller. Expected values are mostly relations between results,
 * such as two layouts of one text, because exact widths depend on the installed fonts. Small
 * tolerances absorb floating-point rounding.
 */
using Qmx.Engine.Assets;
using Qmx.Engine.Fonts;
using Qmx.Engine.Text;

namespace Qmx.Engine.Raylib.Tests.Fonts;

/// <summary>The engine's text layout fed by the real fonts, as the window and the overlay draw it.</summary>
public sealed class SkiaTextLayoutTests
{
    /// <summary>
    /// Must stay above the next two fields: static initialisers run in textual order, and both read
    /// this one. Sharing the cache also means the fallback test inspects the same glyphs that the
    /// layouts measure.
    /// </summary>
    private static readonly GlyphMetricsCache GlyphCache = GlyphMetricsCache.Shared;
    private static readonly SkiaFontMetrics Metrics = new(GlyphCache);
    private static readonly Font Sans = new(GlyphCache.Library.DefaultFamily);

    /// <summary>
    /// The height limits the result only when truncate is set; otherwise lines run on past the box,
    /// which lets some tests pass a height of 0.
    /// </summary>
    private static TextLayoutResult Lay(string text, float width, float height, int size = 20, bool wrap = true,
        bool truncate = false, float lineSpacing = 1f, FontStyle style = FontStyle.Normal) =>
        TextLayout.Build(text, Sans, size, style, lineSpacing, width, wrap, height, truncate, richText: false, Metrics);

    [Fact]
    public void Latin_wraps_between_words_and_no_line_is_wider_than_the_box()
    {
        var layout = Lay("the quick brown fox jumps over the lazy dog", 120, 500);
        Assert.True(layout.Lines.Count >= 3);
        // Spaces removed, each line must be a run of whole words.
        var words = new Queue<string>("the quick brown fox jumps over the lazy dog".Split(' '));
        // Takes words off the queue in order and strips them from each line: "the quick" becomes
        // "thequick", which uses up "the" and then "quick". A line ending in "bro" would fail,
        // since it does not start with "brown".
        foreach (var line in layout.Lines)
        {
            string rest = line.Text.Replace(" ", "");
            while (rest.Length > 0)
            {
                string word = words.Dequeue();
                Assert.StartsWith(word, rest);
                rest = rest[word.Length..];
            }
        }
        // An empty queue shows that no word was lost at a line break.
        Assert.Empty(words);
        foreach (var line in layout.Lines)
            Assert.True(line.Width <= 120.01f, $"line of width {line.Width}");
    }

    [Fact]
    public void Chinese_breaks_between_characters_and_keeps_closing_punctuation_off_the_line_start()
    {
        // At size 20 about five of these 28 characters fit in a width of 100, which gives several
        // breaks to check.
        string text = "今天天气很好，我们一起去公园散步。然后回家吃饭，好不好？";
        var layout = Lay(text, 100, 1000);
        Assert.True(layout.Lines.Count > 3);
        // With no spaces to drop, the joined lines must give back the text exactly.
        Assert.Equal(text, string.Concat(layout.Lines.Select(l => l.Text)));
        // Starts at the second line, because only lines after a break could have had punctuation
        // pushed to their start.
        for (int i = 1; i < layout.Lines.Count; i++)
            Assert.DoesNotContain(layout.Lines[i].Text[0], "，。？");
        foreach (var line in layout.Lines)
            Assert.True(line.Width <= 100.01f);
    }

    [Fact]
    public void Chinese_characters_come_from_a_cjk_fallback_face()
    {
        var primary = GlyphCache.Resolve(null, TextFontStyle.Normal);
        // The primary face is passed in, but the returned glyph carries the face that actually
        // supplied it. Glyph 0 is the missing-glyph box, so a nonzero index means the character
        // was really found.
        var g = GlyphCache.GlyphOf(primary, 24, '中');
        Assert.NotEqual(0, g.Glyph);
        Assert.Contains("CJK", g.Face.FamilyName, StringComparison.OrdinalIgnoreCase);
        Assert.InRange(g.Advance, 20, 28); // ideographs are about one em wide
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        const string text = "Best fit shrinks this sentence";
        var layout = TextLayout.BuildBestFit(text, Sans, 8, 60, FontStyle.Normal, 1f, 200, wrap: true, 60, truncate: false, richText: false, Metrics);
        // The range leaves out both limits, 8 and 60, so the size must come from the search and
        // not from a bound.
        Assert.InRange(layout.FontSize, 9, 59);
        Assert.False(layout.Truncated);
        Assert.True(layout.Height <= 60.01f);
        // Lays the text out again one size larger, with no truncation to hide the excess. It has
        // to overflow the 200 x 60 box in one direction, or the chosen size was not the largest.
        var bigger = Lay(text, 200, 0, size: layout.FontSize + 1);
        Assert.True(bigger.Height > 60.01f || bigger.Width > 200.01f, "one size up still fits: not the largest");
    }

    [Fact]
    public void Best_fit_grows_short_text_up_to_the_maximum()
    {
        // "Hi" still fits a 400 x 300 box at size 50, so the maximum is what stops the growth.
        var layout = TextLayout.BuildBestFit("Hi", Sans, 10, 50, FontStyle.Normal, 1f, 400, wrap: true, 300, truncate: false, richText: false, Metrics);
        Assert.Equal(50, layout.FontSize);
    }

    [Fact]
    public void Truncate_drops_lines_that_do_not_fit_and_overflow_keeps_them()
    {
        string text = "one two three four five six seven eight nine ten";
        var truncated = Lay(text, 80, 50, truncate: true);
        // The same text and box without truncation gives the full line count to compare against.
        var overflowing = Lay(text, 80, 50);
        Assert.True(truncated.Truncated);
        Assert.True(truncated.Height <= 50.5f);
        Assert.True(overflowing.Lines.Count > truncated.Lines.Count);
        Assert.False(overflowing.Truncated);
    }

    [Fact]
    public void No_wrap_keeps_one_line_past_the_box()
    {
        var layout = Lay("a long line that does not wrap", 50, 100, wrap: false);
        Assert.Single(layout.Lines);
        Assert.True(layout.Width > 50);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void Alignment_places_the_line_in_the_box(TextAnchor alignment)
    {
        var layout = Lay("Word", 300, 100);
        var line = layout.Lines[0];
        float lineHeight = layout.LineMetrics.LineHeight;
        // The offset is none, half or all of the space left over: a word 40 wide in a box of 300
        // starts at 0, 130 or 260. The vertical case works the same way with the line height.
        float expectedLeft = alignment switch { TextAnchor.MiddleCenter => (300 - line.Width) / 2, TextAnchor.LowerRight => 300 - line.Width, _ => 0 };
        float expectedTop = alignment switch { TextAnchor.MiddleCenter => (100 - lineHeight) / 2, TextAnchor.LowerRight => 100 - lineHeight, _ => 0 };
        Assert.Equal(expectedLeft, TextLayout.LineLeft(alignment, line.Width, 300), 0.01f);
        // Passes the layout's height where the expected value used the line height, so this also
        // requires a one-line layout to be exactly one line high.
        Assert.Equal(expectedTop, TextLayout.FirstLineTop(alignment, layout.Height, 100), 0.01f);
    }

    [Fact]
    public void Preferred_sizes_match_what_layout_draws()
    {
        const string text = "Preferred sizes match what is drawn on screen";
        var wrapped = Lay(text, 150, 1000);
        Assert.True(wrapped.Lines.Count > 1);
        Assert.Equal(wrapped.Lines.Count * wrapped.LineMetrics.LineHeight, wrapped.Height, 0.01f);
        var oneLine = Lay(text, 150, 1000, wrap: false);
        Assert.Equal(oneLine.Width, TextLayout.Measure(text, Sans, 20, FontStyle.Normal, Metrics), 0.01f);
        // Each wrap swallows the space it breaks at, so three lines are two space advances short
        // of the unwrapped width.
        Assert.Equal(oneLine.Width, wrapped.Lines.Sum(l => l.Width) + (wrapped.Lines.Count - 1) * Metrics.GetAdvance(Sans, ' ', 20, FontStyle.Normal), 0.01f);
    }

    [Fact]
    public void Line_spacing_scales_the_line_height_and_newlines_start_lines()
    {
        var single = Lay("a\nb\nc", 300, 300);
        var doubled = Lay("a\nb\nc", 300, 300, lineSpacing: 2);
        Assert.Equal(3, single.Lines.Count);
        Assert.Equal(single.LineStep * 2, doubled.LineStep, 0.01f);
        // Spacing stretches the steps between lines but not the last line's own height. With a
        // line height of 24, three lines at double spacing take 2 x 48 + 24 = 120.
        Assert.Equal(doubled.LineStep * 2, doubled.Height - single.LineMetrics.LineHeight, 0.01f);
    }

    [Fact]
    public void A_word_longer_than_the_box_breaks_inside_itself()
    {
        // There is no space to break at, so staying within the width forces a split between
        // letters.
        var layout = Lay("Supercalifragilisticexpialidocious", 60, 1000);
        Assert.True(layout.Lines.Count > 1);
        foreach (var line in layout.Lines)
            Assert.True(line.Width <= 60.01f);
    }

    [Fact]
    public void Bold_text_is_wider_than_regular()
    {
        // Measures the same string at the same size, so only the style can account for the
        // difference.
        var regular = TextLayout.Measure("Bold words", Sans, 20, FontStyle.Normal, Metrics);
        var bold = TextLayout.Measure("Bold words", Sans, 20, FontStyle.Bold, Metrics);
        Assert.True(bold > regular);
    }
}
