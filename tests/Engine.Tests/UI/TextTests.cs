/*
 * Checks text measuring, line breaking, best fit and glyph requests against headless font metrics
 * with simple fixed widths, so the expected numbers can be worked out by hand. Label creates the
 * text component under test; the tests then change its properties and read the results straight
 * away, without running a frame, so the layout has to follow each change by itself.
 */
using System.Numerics;
using Qmx.Engine.Assets;
using Qmx.Engine.Text;
using UIText = Qmx.Engine.UI.Text;

namespace Qmx.Engine.Tests.UI;

public class TextTests : UiTest
{
    private UIText Label(string content, Vector2 size, int fontSize = 20)
    {
        var t = Node("label", new Vector2(640, 360), size).AddComponent<UIText>();
        t.FontSize = fontSize;
        t.Content = content;
        return t;
    }

    // Headless metrics: narrow characters are half the size wide, wide ones the whole size, lines 1.2 sizes tall.

    [Fact]
    public void Preferred_size_comes_from_the_font_metrics()
    {
        var t = Label("abcd 中文", new Vector2(1000, 100));
        // Four letters of 10, a space of 10 and two wide characters of 20 make 90, well inside the
        // label's 1000.
        Assert.Equal(4 * 10 + 10 + 2 * 20, t.PreferredWidth, 3);
        Assert.Equal(24, t.PreferredHeight, 3);
        t.Content = "<color=#ff0000>ab</color>";
        Assert.Equal(20, t.PreferredWidth, 3);   // markup takes no room
    }

    /// <summary>
    /// At 100 wide, "aaaa bbbb" takes 90 and a third word would need 140. At 60 three wide
    /// characters fit exactly; where a comma comes fourth, the character before it moves down with
    /// it. A word longer than the line is cut between letters.
    /// </summary>
    [Theory]
    [InlineData("aaaa bbbb cccc", 100f, new[] { "aaaa bbbb", "cccc" })]
    [InlineData("aaaa bbbb cccc", 60f, new[] { "aaaa", "bbbb", "cccc" })]
    [InlineData("中文字体测试", 60f, new[] { "中文字", "体测试" })]
    [InlineData("中文字，体测试", 60f, new[] { "中文", "字，体", "测试" })]   // a comma never starts a line
    [InlineData("abcdefghij", 40f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("one\ntwo", 500f, new[] { "one", "two" })]
    public void Lines_are_broken_to_the_width(string content, float width, string[] lines)
    {
        var t = Label(content, new Vector2(width, 1000));
        Assert.Equal(lines, t.Layout.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Vertical_truncation_and_overflow()
    {
        var t = Label("aaaa\nbbbb\ncccc", new Vector2(200, 50));   // two lines of 24 fit in 50
        Assert.Equal(2, t.Layout.Lines.Count);
        Assert.True(t.Layout.Truncated);
        // Overflow brings back the third line, although the height still holds two.
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, t.Layout.Lines.Count);
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.Content = "a very long line that will not wrap";
        Assert.Single(t.Layout.Lines);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        // The size of 30 plays no part once best fit is on: the results below are 20 and 33.
        var t = Label("abcdefghij", new Vector2(100, 40), fontSize: 30);
        t.ResizeTextForBestFit = true;
        t.ResizeTextMinSize = 8;
        t.ResizeTextMaxSize = 40;
        Assert.Equal(20, t.CachedFontSize);   // ten letters of 10 px = 100 px, one line of 24 px
        t.Content = "ab";
        // 34 would need 40.8 of the 40 available, and the width of two letters is no limit here.
        Assert.Equal(33, t.CachedFontSize);   // height-bound: 33 * 1.2 = 39.6
        t.ResizeTextMaxSize = 12;
        Assert.Equal(12, t.CachedFontSize);
    }

    [Fact]
    public void Character_requests_and_missing_glyphs_go_through_the_font_metrics()
    {
        var metrics = (HeadlessFontMetrics)World.FontMetrics;
        var font = new Font("LatinOnly");
        // The limit goes by font name, so the font object has to carry the same one.
        metrics.LimitCharacters("LatinOnly", "abc");
        Assert.True(font.HasCharacter('a'));
        Assert.False(font.HasCharacter('中'));
        var t = Label("abc", new Vector2(100, 30));
        t.Font = font;
        // Passes the label's content to the metrics with its font and size; 20 is Label's default.
        t.RequestCharacters();
        Assert.Contains(metrics.Requests, r => r.Font == "LatinOnly" && r.Text == "abc" && r.Size == 20);
    }
}
