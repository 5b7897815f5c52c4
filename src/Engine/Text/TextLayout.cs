/*
 * Turns a string into measured lines that fit a pixel width and height, taking glyph sizes from an
 * IFontMetrics. Build is the entry point: it strips markup, splits at newlines, hands each
 * paragraph to Wrap or keeps it whole, then drops lines that exceed the height. Widths come from
 * summing advances in Measure, and heights from HeightOf, which serves both the fitting test and
 * the final extent. No state is kept between calls; Wrap appends to a list that Build owns.
 */
using System.Text;
using Qmx.Engine.Assets;

namespace Qmx.Engine.Text;

/// <summary>One laid-out line: its characters (rich-text tags removed) and its width in pixels.</summary>
public readonly record struct TextLine(string Text, float Width);

/// <summary>Lines of a text at one font size, and the extent they take.</summary>
public sealed class TextLayoutResult
{
    public static readonly TextLayoutResult Empty = new([], 0, 0, 0, new FontLineMetrics(0, 0, 0), false);

    public TextLayoutResult(IReadOnlyList<TextLine> lines, float width, float height, int fontSize, FontLineMetrics metrics, bool truncated)
    {
        Lines = lines;
        Width = width;
        Height = height;
        FontSize = fontSize;
        LineMetrics = metrics;
        Truncated = truncated;
    }

    public IReadOnlyList<TextLine> Lines { get; }
    public float Width { get; }
    public float Height { get; }
    public int FontSize { get; }
    public FontLineMetrics LineMetrics { get; }

    /// <summary>Lines were dropped because they did not fit the height.</summary>
    public bool Truncated { get; }
}

/// <summary>
/// Breaks text into lines through font metrics: at newlines, and (when wrapping) at spaces or
/// between wide characters, with words longer than the width broken by character.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// A maxWidth of zero or less turns wrapping off, and a maxHeight of zero or less turns
    /// truncation off, whatever the flags say.
    /// </summary>
    public static TextLayoutResult Build(string text, Font font, int size, FontStyle style, float lineSpacing,
        float maxWidth, bool wrap, float maxHeight, bool truncate, bool richText, IFontMetrics metrics)
    {
        var plain = richText ? RichText.Strip(text) : text;
        var lm = metrics.GetLineMetrics(font, size, style);
        var lines = new List<TextLine>();
        foreach (var paragraph in plain.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0) lines.Add(new TextLine(paragraph, Measure(paragraph, font, size, style, metrics)));
            else Wrap(paragraph, font, size, style, maxWidth, metrics, lines);
        }
        bool truncated = false;
        if (truncate && maxHeight > 0)
        {
            // Counts the leading lines that fit. With a line height of 12, spacing 1 and maxHeight
            // 30, the heights run 12, 24, 36, so two lines stay; if even one is too tall, none do.
            int fit = 0;
            while (fit < lines.Count && HeightOf(fit + 1, lm, lineSpacing) <= maxHeight + 0.01f) fit++;
            if (fit < lines.Count) { lines.RemoveRange(fit, lines.Count - fit); truncated = true; }
        }
        // Taken after truncation, so a dropped line cannot widen the result.
        float width = 0;
        foreach (var l in lines) width = MathF.Max(width, l.Width);
        return new TextLayoutResult(lines, width, HeightOf(lines.Count, lm, lineSpacing), size, lm, truncated);
    }

    /// <summary>
    /// Spacing scales only the steps after the first line: three lines of height 12 at spacing 1.5
    /// take 12 + 2 * 18 = 48.
    /// </summary>
    public static float HeightOf(int lineCount, FontLineMetrics lm, float lineSpacing) =>
        lineCount == 0 ? 0 : lm.LineHeight + (lineCount - 1) * lm.LineHeight * lineSpacing;

    public static float Measure(string s, Font font, int size, FontStyle style, IFontMetrics metrics)
    {
        float w = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // A surrogate pair counts as one character; the ++i steps over its second half so it
            // is not measured again.
            int cp = char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? char.ConvertToUtf32(s[i], s[++i]) : s[i];
            w += metrics.GetAdvance(font, cp, size, style);
        }
        return w;
    }

    /// <summary>
    /// Fills lines greedily. At 5 pixels a character and maxWidth 25, "ab cdef" reaches 15 after
    /// the space, and "cdef" would make 35, so "ab" is flushed and "cdef" starts the next line.
    /// </summary>
    private static void Wrap(string paragraph, Font font, int size, FontStyle style, float maxWidth, IFontMetrics metrics, List<TextLine> into)
    {
        // Keeps blank lines, since the loop below would have no piece to place.
        if (paragraph.Length == 0) { into.Add(new TextLine("", 0)); return; }
        var line = new StringBuilder();
        float lineWidth = 0;
        int i = 0;
        while (i < paragraph.Length)
        {
            // The next unbreakable piece: a run of narrow non-space characters, one wide character, or one space.
            int start = i;
            if (paragraph[i] == ' ') i++;
            else if (IsWideAt(paragraph, i)) i += char.IsHighSurrogate(paragraph[i]) ? 2 : 1;
            else
                while (i < paragraph.Length && paragraph[i] != ' ' && !IsWideAt(paragraph, i)) i++;
            var piece = paragraph[start..Math.Min(i, paragraph.Length)];
            var pw = Measure(piece, font, size, style, metrics);

            // The 0.01 absorbs float rounding in summed advances, so text that exactly fills the
            // width is not broken.
            if (lineWidth + pw <= maxWidth + 0.01f || line.Length == 0 && pw <= maxWidth + 0.01f)
            {
                line.Append(piece);
                lineWidth += pw;
                continue;
            }
            if (piece == " ") { Flush(); continue; } // a space at a break is dropped
            if (line.Length > 0) Flush();
            if (pw <= maxWidth + 0.01f) { line.Append(piece); lineWidth = pw; continue; }
            // Longer than a whole line: break it by character.
            foreach (var ch in Characters(piece))
            {
                var cw = Measure(ch, font, size, style, metrics);
                // The length test lets a character wider than maxWidth take a line of its own
                // without a blank one before it. The word's tail stays in the buffer, so following
                // pieces continue on that line.
                if (line.Length > 0 && lineWidth + cw > maxWidth + 0.01f) Flush();
                line.Append(ch);
                lineWidth += cw;
            }
        }
        // Skips an empty buffer, so a space dropped at the very end adds no extra line.
        Flush(force: into.Count == 0 || line.Length > 0);

        void Flush(bool force = true)
        {
            if (!force) return;
            // Measured again because lineWidth still includes the trimmed trailing spaces.
            var s = line.ToString().TrimEnd(' ');
            into.Add(new TextLine(s, Measure(s, font, size, style, metrics)));
            line.Clear();
            lineWidth = 0;
        }
    }

    private static IEnumerable<string> Characters(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length) { yield return s.Substring(i, 2); i++; }
            else yield return s[i].ToString();
        }
    }

    private static bool IsWideAt(string s, int i)
    {
        // Looks ahead without advancing. Width class comes from the fixed ranges in
        // HeadlessFontMetrics, so break opportunities do not depend on the metrics passed in.
        int cp = char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];
        return HeadlessFontMetrics.IsWide(cp);
    }
}
