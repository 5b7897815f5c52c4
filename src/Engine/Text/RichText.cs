using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Qmx.Engine.Assets;

namespace Qmx.Engine.Text;

/// <summary>
/// One stretch of a text's characters in one look: [<see cref="Start"/>, <see cref="Start"/> +
/// <see cref="Length"/>) of the text without its tags, at a size and style, in a colour of its own
/// (none: the text's colour).
/// </summary>
public readonly record struct StyleSpan(int Start, int Length, int Size, FontStyle Style, Color? Color)
{
    public int End => Start + Length;
}

/// <summary>A text without its markup, and the looks of its characters in order (they cover it whole).</summary>
public sealed class StyledText(string plain, IReadOnlyList<StyleSpan> spans)
{
    public string Plain { get; } = plain;
    public IReadOnlyList<StyleSpan> Spans { get; } = spans;

    /// <summary>Whether any character looks other than the text's own size, style and colour.</summary>
    public bool HasStyles => Spans.Count > 1 || (Spans.Count == 1 && (Spans[0].Color is not null || Spans[0].Style != BaseStyle || Spans[0].Size != BaseSize));

    internal int BaseSize { get; init; }
    internal FontStyle BaseStyle { get; init; }

    /// <summary>The span holding the character at <paramref name="index"/> (the last one past the end).</summary>
    public StyleSpan SpanAt(int index)
    {
        int lo = 0, hi = Spans.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (Spans[mid].Start <= index) lo = mid;
            else hi = mid - 1;
        }
        return Spans[lo];
    }
}

/// <summary>
/// The markup texts may carry: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb[aa]&gt; (or a colour name),
/// &lt;size=n&gt; and their closing tags, nested. Tags are never shown; a closing tag without its
/// opening one, and a value that does not read, change nothing. &lt;material&gt; and &lt;quad&gt;
/// are dropped.
/// </summary>
public static partial class RichText
{
    [GeneratedRegex(@"</?(b|i|color|size|material|quad)(=[^>]*)?>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex TagPattern();

    /// <summary>The text without its markup tags.</summary>
    public static string Strip(string text) => text.Contains('<') ? TagPattern().Replace(text, "") : text;

    /// <summary>The text without its tags and the look of each stretch, starting from a size and style of its own.</summary>
    public static StyledText Parse(string text, int baseSize, FontStyle baseStyle)
    {
        if (!text.Contains('<'))
            return new StyledText(text, [new StyleSpan(0, text.Length, baseSize, baseStyle, null)]) { BaseSize = baseSize, BaseStyle = baseStyle };

        var plain = new StringBuilder(text.Length);
        var spans = new List<StyleSpan>();
        int bold = 0, italic = 0;
        var sizes = new Stack<int>();
        var colors = new Stack<Color>();
        int spanStart = 0;
        (int Size, FontStyle Style, Color? Color) current = Look();

        int at = 0;
        foreach (Match m in TagPattern().Matches(text))
        {
            plain.Append(text, at, m.Index - at);
            at = m.Index + m.Length;
            bool closing = text[m.Index + 1] == '/';
            string name = m.Groups[1].Value.ToLowerInvariant();
            string? value = m.Groups[2].Success ? Unquote(m.Groups[2].Value[1..]) : null;
            switch (name)
            {
                case "b":
                    if (!closing) bold++;
                    else if (bold > 0) bold--;
                    break;
                case "i":
                    if (!closing) italic++;
                    else if (italic > 0) italic--;
                    break;
                case "size":
                    if (!closing && TryReadSize(value, out int size)) sizes.Push(size);
                    else if (closing && sizes.Count > 0) sizes.Pop();
                    break;
                case "color":
                    if (!closing && TryReadColor(value, out var color)) colors.Push(color);
                    else if (closing && colors.Count > 0) colors.Pop();
                    break;
            }
            var next = Look();
            if (next != current)
            {
                Close(plain.Length);
                current = next;
            }
        }
        plain.Append(text, at, text.Length - at);
        Close(plain.Length);
        if (spans.Count == 0)
            spans.Add(new StyleSpan(0, 0, current.Size, current.Style, current.Color));
        return new StyledText(plain.ToString(), spans) { BaseSize = baseSize, BaseStyle = baseStyle };

        (int, FontStyle, Color?) Look() =>
            (sizes.Count > 0 ? sizes.Peek() : baseSize,
             baseStyle | (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0),
             colors.Count > 0 ? colors.Peek() : null);

        void Close(int end)
        {
            if (end > spanStart)
                spans.Add(new StyleSpan(spanStart, end - spanStart, current.Size, current.Style, current.Color));
            spanStart = end;
        }
    }

    private static string Unquote(string value)
    {
        value = value.Trim();
        return value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;
    }

    /// <summary>Sizes from 1 to 500 points; fractions round.</summary>
    public static bool TryReadSize(string? value, out int size)
    {
        size = 0;
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || double.IsNaN(d))
            return false;
        size = (int)Math.Round(Math.Clamp(d, 1, 500));
        return true;
    }

    private static readonly Dictionary<string, Color> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromBytes(0, 255, 255, 255), ["black"] = Color.FromBytes(0, 0, 0, 255), ["blue"] = Color.FromBytes(0, 0, 255, 255),
        ["brown"] = Color.FromBytes(165, 42, 42, 255), ["cyan"] = Color.FromBytes(0, 255, 255, 255), ["darkblue"] = Color.FromBytes(0, 0, 160, 255),
        ["fuchsia"] = Color.FromBytes(255, 0, 255, 255), ["green"] = Color.FromBytes(0, 128, 0, 255), ["grey"] = Color.FromBytes(128, 128, 128, 255),
        ["gray"] = Color.FromBytes(128, 128, 128, 255), ["lightblue"] = Color.FromBytes(173, 216, 230, 255), ["lime"] = Color.FromBytes(0, 255, 0, 255),
        ["magenta"] = Color.FromBytes(255, 0, 255, 255), ["maroon"] = Color.FromBytes(128, 0, 0, 255), ["navy"] = Color.FromBytes(0, 0, 128, 255),
        ["olive"] = Color.FromBytes(128, 128, 0, 255), ["orange"] = Color.FromBytes(255, 165, 0, 255), ["purple"] = Color.FromBytes(128, 0, 128, 255),
        ["red"] = Color.FromBytes(255, 0, 0, 255), ["silver"] = Color.FromBytes(192, 192, 192, 255), ["teal"] = Color.FromBytes(0, 128, 128, 255),
        ["white"] = Color.FromBytes(255, 255, 255, 255), ["yellow"] = Color.FromBytes(255, 255, 0, 255),
    };

    /// <summary>#rrggbb, #rrggbbaa, #rgb or #rgba, or one of the common colour names.</summary>
    public static bool TryReadColor(string? value, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(value))
            return false;
        if (s_named.TryGetValue(value, out color))
            return true;
        if (value[0] == '#' && value.Length is 4 or 5)
        {
            var sb = new StringBuilder("#");
            foreach (char c in value.AsSpan(1))
                sb.Append(c).Append(c);
            value = sb.ToString();
        }
        return value[0] == '#' && Color.TryParseHtml(value, out color);
    }
}
