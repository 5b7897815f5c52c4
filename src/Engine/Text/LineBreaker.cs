using System.Buffers;
using Qmx.Engine.Assets;

namespace Qmx.Engine.Text;

/// <summary>
/// Splits plain text into lines, measured through font metrics. Lines end at newlines; when a width is
/// given, a line also breaks after spaces and between wide (CJK) characters, keeping closing
/// punctuation on the line before it and opening punctuation with what follows, and a piece with no
/// break in it that is longer than the width breaks by character. Spaces at a break take no room.
/// </summary>
internal static class LineBreaker
{
    /// <summary>
    /// Adds the lines of <paramref name="plain"/> to <paramref name="into"/>. With <paramref name="maxWidth"/>
    /// infinite nothing wraps and each line keeps its trailing spaces; wrapped lines drop them.
    /// </summary>
    public static void Break(string plain, Font font, int size, FontStyle style, float maxWidth, IFontMetrics metrics, List<TextLine> into) =>
        Break(plain, null, font, size, style, maxWidth, metrics, into);

    /// <summary>
    /// As above, each character measured at the size and style of its stretch of <paramref name="styled"/>
    /// (when given), and each line carrying its runs of one look and the metrics of its tallest run.
    /// </summary>
    public static void Break(StyledText styled, Font font, float maxWidth, IFontMetrics metrics, List<TextLine> into) =>
        Break(styled.Plain, styled, font, styled.BaseSize, styled.BaseStyle, maxWidth, metrics, into);

    private static void Break(string plain, StyledText? styled, Font font, int size, FontStyle style, float maxWidth, IFontMetrics metrics, List<TextLine> into)
    {
        if (styled is not null && plain.Contains('\r'))
        {
            // Carriage returns take no room: drop them and the spans shift with the text.
            styled = WithoutCarriageReturns(styled);
            plain = styled.Plain;
        }
        if (plain.Contains('\r'))
            plain = plain.Replace("\r", "");
        int[] codepoints = ArrayPool<int>.Shared.Rent(plain.Length);
        int[] offsets = ArrayPool<int>.Shared.Rent(plain.Length + 1);
        float[] advances = ArrayPool<float>.Shared.Rent(plain.Length);
        try
        {
            int n = 0;
            int span = 0;
            for (int i = 0; i < plain.Length; i++, n++)
            {
                offsets[n] = i;
                if (styled is not null)
                {
                    while (span < styled.Spans.Count - 1 && styled.Spans[span].End <= i)
                        span++;
                    (size, style) = (styled.Spans[span].Size, styled.Spans[span].Style);
                }
                int cp = char.IsHighSurrogate(plain[i]) && i + 1 < plain.Length ? char.ConvertToUtf32(plain[i], plain[++i]) : plain[i];
                codepoints[n] = cp;
                advances[n] = cp == '\n' ? 0 : metrics.GetAdvance(font, cp, size, style);
            }
            offsets[n] = plain.Length;
            var text = new Measured(plain, codepoints, offsets, advances, trim: !float.IsPositiveInfinity(maxWidth), styled, font, metrics);
            Break(text, n, maxWidth, into);
        }
        finally
        {
            ArrayPool<int>.Shared.Return(codepoints);
            ArrayPool<int>.Shared.Return(offsets);
            ArrayPool<float>.Shared.Return(advances);
        }
    }

    private static void Break(in Measured text, int n, float maxWidth, List<TextLine> into)
    {
        var cps = text.Codepoints;
        bool limited = !float.IsPositiveInfinity(maxWidth);
        int lineStart = 0, breakAt = -1;
        float width = 0;
        for (int i = 0; i < n; i++)
        {
            int cp = cps[i];
            if (cp == '\n')
            {
                into.Add(text.Line(lineStart, i));
                lineStart = i + 1;
                width = 0;
                breakAt = -1;
                continue;
            }
            if (i > lineStart && CanBreakBefore(cps[i - 1], cp))
                breakAt = i;
            float advance = text.Advances[i];
            if (limited && i > lineStart && !IsSpace(cp) && width + advance > maxWidth + 0.01f)
            {
                int end = breakAt > lineStart ? breakAt : i;
                into.Add(text.Line(lineStart, end));
                lineStart = end;
                width = 0;
                for (int k = lineStart; k < i; k++)
                    width += text.Advances[k];
                breakAt = -1;
            }
            width += advance;
            if (IsSpace(cp))
                breakAt = i + 1;
        }
        into.Add(text.Line(lineStart, n));
    }

    /// <summary>The text with one codepoint, its offset in the text and its advance per index.</summary>
    private readonly ref struct Measured(string plain, int[] codepoints, int[] offsets, float[] advances, bool trim,
        StyledText? styled, Font font, IFontMetrics metrics)
    {
        public int[] Codepoints => codepoints;
        public float[] Advances => advances;

        /// <summary>Codepoints [start, end) as a line (trailing spaces dropped when wrapping).</summary>
        public TextLine Line(int start, int end)
        {
            if (trim)
                while (end > start && IsSpace(codepoints[end - 1]))
                    end--;
            float w = 0;
            for (int i = start; i < end; i++)
                w += advances[i];
            var line = new TextLine(plain[offsets[start]..offsets[end]], w);
            return styled is null ? line : WithRuns(line, start, end);
        }

        // The line's stretches of one look, and its metrics: those of its tallest look (of the look at
        // its start when it is empty).
        private TextLine WithRuns(TextLine line, int start, int end)
        {
            int from = offsets[start], to = offsets[end];
            var runs = new List<TextRun>();
            var first = styled!.SpanAt(from);
            var lm = metrics.GetLineMetrics(font, first.Size, first.Style);
            int cp = start;
            foreach (var span in styled.Spans)
            {
                int s0 = Math.Max(span.Start, from), s1 = Math.Min(span.End, to);
                if (s1 <= s0)
                    continue;
                float width = 0;
                while (cp < end && offsets[cp] < s1)
                    width += advances[cp++];
                runs.Add(new TextRun(s0 - from, s1 - s0, span.Size, span.Style, span.Color, width));
                var m = metrics.GetLineMetrics(font, span.Size, span.Style);
                lm = new FontLineMetrics(MathF.Max(lm.Ascent, m.Ascent), MathF.Max(lm.Descent, m.Descent), MathF.Max(lm.LineHeight, m.LineHeight));
            }
            return line with { Runs = runs, Metrics = lm };
        }
    }

    private static StyledText WithoutCarriageReturns(StyledText styled)
    {
        var spans = new List<StyleSpan>();
        var plain = new System.Text.StringBuilder(styled.Plain.Length);
        foreach (var span in styled.Spans)
        {
            int start = plain.Length;
            for (int i = span.Start; i < span.End; i++)
                if (styled.Plain[i] != '\r')
                    plain.Append(styled.Plain[i]);
            if (plain.Length > start || spans.Count == 0)
                spans.Add(span with { Start = start, Length = plain.Length - start });
        }
        return new StyledText(plain.ToString(), spans) { BaseSize = styled.BaseSize, BaseStyle = styled.BaseStyle };
    }

    public static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000 || cp == 0xA0;

    /// <summary>Between wide characters a line may break anywhere, but closing punctuation stays with
    /// what precedes it and opening punctuation with what follows.</summary>
    private static bool CanBreakBefore(int previous, int current)
    {
        if (IsClosingPunctuation(current) || IsOpeningPunctuation(previous))
            return false;
        return IsWide(current) || IsWide(previous);
    }

    /// <summary>Characters that are words of their own: CJK ideographs, kana, hangul, full-width forms, emoji.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F       // hangul jamo
        or >= 0x2E80 and <= 0xA4CF          // radicals, kana, CJK symbols, unified ideographs, Yi
        or >= 0xAC00 and <= 0xD7AF          // hangul syllables
        or >= 0xF900 and <= 0xFAFF          // compatibility ideographs
        or >= 0xFE30 and <= 0xFE4F          // compatibility forms
        or >= 0xFF00 and <= 0xFFEF          // full-width forms
        or >= 0x1F300 and <= 0x1FAFF        // emoji
        or >= 0x20000 and <= 0x3FFFF;       // extension planes

    private static bool IsClosingPunctuation(int cp) => cp switch
    {
        '，' or '。' or '、' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '》' or '〉' or '】' or '〕' or '”' or '’'
            or '…' or '～' or 'ー' or '・' or '.' or ',' or '!' or '?' or ':' or ';' or ')' or ']' or '}' => true,
        _ => false,
    };

    private static bool IsOpeningPunctuation(int cp) => cp switch
    {
        '（' or '「' or '『' or '《' or '〈' or '【' or '〔' or '“' or '‘' or '(' or '[' or '{' => true,
        _ => false,
    };
}
