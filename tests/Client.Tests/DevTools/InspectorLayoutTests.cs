/*
 * Checks the inspector's text helpers as plain functions, with no world or window.
 * TrafficText.Readable turns payload bytes into the text shown, and InspectorLayout wraps rows and
 * sizes the list using a text-measuring function passed in by the caller.
 */
using System.Text;
using Qmx.Client.DevTools.Inspector;

namespace Qmx.Client.Tests.DevTools;

/// <summary>How the inspector writes a payload's text and fits its rows into its list.</summary>
public sealed class InspectorLayoutTests
{
    [Theory]
    [InlineData("""{"zh":"\u6B22\u8FCE\u6765\u5230"}""", """{"zh":"欢迎来到"}""")]
    [InlineData("""{"e":"\uD83C\uDCCF joker"}""", """{"e":"🃏 joker"}""")]
    [InlineData("""{"q":"say \"hi\" \u0041 \\u6B22"}""", """{"q":"say \"hi\" \u0041 \\u6B22"}""")] // ASCII and escaped backslashes stay
    [InlineData("""{"bad":"\uD83C alone \u12"}""", """{"bad":"\uD83C alone \u12"}""")]
    public void Escaped_characters_past_ascii_are_shown_as_text(string json, string shown) =>
        Assert.Equal(shown, TrafficText.Readable(Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void Chinese_in_a_server_frame_reads_as_chinese_and_secrets_stay_hidden()
    {
        string json = """{"token":"\u5BC6\u7801","zh":"\u516C\u544A"}""";
        string shown = TrafficText.Readable(Encoding.UTF8.GetBytes(json));
        Assert.Equal("""{"token":"***","zh":"公告"}""", shown);
    }

    /// <summary>
    /// Seven units per UTF-16 character, so the widths below can be worked out by hand.
    /// </summary>
    private static float Monospace(string text) => text.Length * 7f;

    [Fact]
    public void A_long_row_goes_on_under_its_text_not_under_its_time()
    {
        string text = "↓ cmd 2001 json 175 B  {\"zh\":\"欢迎来到 Qmx 棋牌大厅，祝您游戏愉快！\",\"en\":\"Welcome to the Qmx Game Hall\"}";
        string row = "   0.693  " + text;
        // Room for 30 characters, ten of which the time column of this row takes up.
        float width = 30 * 7f;

        var lines = InspectorLayout.Wrap(row, width, Monospace).ToList();

        Assert.True(lines.Count >= 3, string.Join("\n", lines));
        Assert.StartsWith("   0.693  ↓ cmd", lines[0]);
        Assert.All(lines, l => Assert.True(Monospace(l) <= width, $"\"{l}\" is wider than the list"));
        Assert.All(lines.Skip(1), l =>
        {
            Assert.StartsWith(new string(' ', InspectorLayout.TimeColumn), l);
            // Together with the line above this pins the indent to exactly TimeColumn spaces, no
            // more.
            Assert.NotEqual(' ', l[InspectorLayout.TimeColumn]);
        });
        // Nothing may be lost or doubled in wrapping. Spaces are left out because breaks swallow
        // them, and [5..] drops the "0.693" that the first line carries before the text.
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines.Select(l => l.Trim())).Replace(" ", "")[5..]);
    }

    [Fact]
    public void A_row_that_fits_is_one_line_and_a_list_of_rows_is_newest_first()
    {
        Assert.Equal(["   0.500  • status Connected"], InspectorLayout.Wrap("   0.500  • status Connected", 400, Monospace));
        Assert.Equal("b\na\n", InspectorLayout.Text(["b", "a"], 400, Monospace));
    }

    /// <summary>
    /// As many whole steps as fit into the room less the padding, then the padding again: (100 - 8)
    /// / 13 gives 7, so 7 * 13 + 8 = 99, while 98 gives 6 and 86. A room of 10 still gets one line,
    /// 21, although that is more than there is.
    /// </summary>
    [Theory]
    [InlineData(100f, 13f, 8f, 99f)]  // seven whole lines and the padding
    [InlineData(99f, 13f, 8f, 99f)]
    [InlineData(98f, 13f, 8f, 86f)]
    [InlineData(10f, 13f, 8f, 21f)]   // never less than a line
    public void The_list_is_a_whole_number_of_lines_high(float room, float step, float padding, float height) =>
        Assert.Equal(height, InspectorLayout.WholeLines(room, step, padding));
}
