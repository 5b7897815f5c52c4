using Qmx.Engine.Assets;

namespace Qmx.Engine.Text;

/// <summary>
/// One laid-out line: its characters (rich-text tags removed) and its width in pixels. A line of a
/// text with markup also carries its runs of one look and the metrics of its tallest run.
/// </summary>
public readonly record struct TextLine(string Text, float Width)
{
    /// <summary>The stretches of one size, style and colour, left to right; null for a text without markup.</summary>
    public IReadOnlyList<TextRun>? Runs { get; init; }

    /// <summary>This line's own vertical measures when its runs differ in size; null: the layout's.</summary>
    public FontLineMetrics? Metrics { get; init; }
}

/// <summary>Characters [<see cref="Start"/>, <see cref="Start"/> + <see cref="Length"/>) of a line in one look, and their width.</summary>
public readonly record struct TextRun(int Start, int Length, int Size, FontStyle Style, Color? Color, float Width);

/// <summary>Lines of a text at one font size, and the extent they take.</summary>
public sealed class TextLayoutResult
{
    public static readonly TextLayoutResult Empty = new([], 0, 0, 0, new FontLineMetrics(0, 0, 0), false);

    private readonly float[]? _tops;

    public TextLayoutResult(IReadOnlyList<TextLine> lines, float width, float height, int fontSize, FontLineMetrics metrics, bool truncated, float lineSpacing = 1f)
    {
        _tops = LineTops(lines, metrics, lineSpacing);
        Lines = lines;
        Width = width;
        Height = height;
        FontSize = fontSize;
        LineMetrics = metrics;
        Truncated = truncated;
        LineSpacing = lineSpacing;
    }

    public IReadOnlyList<TextLine> Lines { get; }
    public float Width { get; }
    public float Height { get; }
    public int FontSize { get; }
    public FontLineMetrics LineMetrics { get; }

    /// <summary>Lines were dropped because they did not fit the height.</summary>
    public bool Truncated { get; }

    /// <summary>The multiplier of the line height between one line's top and the next.</summary>
    public float LineSpacing { get; }

    /// <summary>From one line's top to the next.</summary>
    public float LineStep => LineMetrics.LineHeight * LineSpacing;

    /// <summary>From a line's top to its baseline: the ascent, with the line's spare height split above and below.</summary>
    public float BaselineInLine => BaselineIn(LineMetrics);

    /// <summary>How far below the first line's top line <paramref name="line"/>'s top is.</summary>
    public float LineTop(int line) => _tops is null ? line * LineStep : _tops[line];

    /// <summary>How far below the first line's top line <paramref name="line"/>'s baseline is.</summary>
    public float Baseline(int line) => LineTop(line) + BaselineIn(MetricsOf(line));

    /// <summary>The height of line <paramref name="line"/> (its tallest run's, when its runs differ in size).</summary>
    public float LineHeightOf(int line) => MetricsOf(line).LineHeight;

    /// <summary>Whether some line has runs of its own look (the text had markup).</summary>
    public bool HasRuns => Lines.Count > 0 && Lines[0].Runs is not null;

    private FontLineMetrics MetricsOf(int line) => Lines[line].Metrics ?? LineMetrics;

    private static float BaselineIn(FontLineMetrics m) => (m.LineHeight - m.Ascent - m.Descent) / 2f + m.Ascent;

    // Lines of their own heights stack by those heights; lines of the layout's height need no table.
    private static float[]? LineTops(IReadOnlyList<TextLine> lines, FontLineMetrics metrics, float lineSpacing)
    {
        bool own = false;
        foreach (var l in lines)
            own |= l.Metrics is { } m && m.LineHeight != metrics.LineHeight;
        if (!own)
            return null;
        var tops = new float[lines.Count];
        for (int i = 1; i < lines.Count; i++)
            tops[i] = tops[i - 1] + (lines[i - 1].Metrics ?? metrics).LineHeight * lineSpacing;
        return tops;
    }

    /// <summary>The height <paramref name="count"/> lines take: the first whole, each further one a line step of its own.</summary>
    internal static float HeightOf(IReadOnlyList<TextLine> lines, int count, FontLineMetrics metrics, float lineSpacing)
    {
        if (count == 0) return 0;
        float h = (lines[0].Metrics ?? metrics).LineHeight;
        for (int i = 1; i < count; i++)
            h += (lines[i].Metrics ?? metrics).LineHeight * lineSpacing;
        return h;
    }
}

/// <summary>
/// The engine's text layout: lines through <see cref="LineBreaker"/> and the font metrics (headless or
/// the real fonts), truncation to a height, the best-fit size search and alignment in a box. Widgets,
/// layout groups and the overlay all measure and draw what this returns.
/// </summary>
public static class TextLayout
{
    public static TextLayoutResult Build(string text, Font font, int size, FontStyle style, float lineSpacing,
        float maxWidth, bool wrap, float maxHeight, bool truncate, bool richText, IFontMetrics metrics)
    {
        var lm = metrics.GetLineMetrics(font, size, style);
        var lines = new List<TextLine>();
        float breakWidth = wrap && maxWidth > 0 ? maxWidth : float.PositiveInfinity;
        // Markup that changes a look is measured and drawn run by run; other markup only disappears.
        var styled = richText && text.Contains('<') ? RichText.Parse(text, size, style) : null;
        if (styled is { HasStyles: true })
            LineBreaker.Break(styled, font, breakWidth, metrics, lines);
        else
            LineBreaker.Break(styled?.Plain ?? text, font, size, style, breakWidth, metrics, lines);
        bool truncated = false;
        if (truncate && maxHeight > 0)
        {
            int fit = 0;
            while (fit < lines.Count && TextLayoutResult.HeightOf(lines, fit + 1, lm, lineSpacing) <= maxHeight + 0.01f) fit++;
            if (fit < lines.Count) { lines.RemoveRange(fit, lines.Count - fit); truncated = true; }
        }
        float width = 0;
        foreach (var l in lines) width = MathF.Max(width, l.Width);
        return new TextLayoutResult(lines, width, TextLayoutResult.HeightOf(lines, lines.Count, lm, lineSpacing), size, lm, truncated, lineSpacing);
    }

    /// <summary>
    /// Best fit: the layout at the largest size between <paramref name="minSize"/> and <paramref name="maxSize"/>
    /// whose lines fit the box in both directions (the smaller bound when none does).
    /// </summary>
    public static TextLayoutResult BuildBestFit(string text, Font font, int minSize, int maxSize, FontStyle style, float lineSpacing,
        float boxWidth, bool wrap, float boxHeight, bool truncate, bool richText, IFontMetrics metrics)
    {
        int lo = Math.Min(minSize, maxSize), hi = Math.Max(minSize, maxSize);
        int chosen = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var r = Build(text, font, mid, style, lineSpacing, boxWidth, wrap, 0, false, richText, metrics);
            if (r.Height <= boxHeight + 0.01f && r.Width <= boxWidth + 0.01f) { chosen = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return Build(text, font, chosen, style, lineSpacing, boxWidth, wrap, boxHeight, truncate, richText, metrics);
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

    /// <summary>How far right of a box's left a line of <paramref name="lineWidth"/> starts at an alignment.</summary>
    public static float LineLeft(TextAnchor alignment, float lineWidth, float boxWidth) => ((int)alignment % 3) switch
    {
        1 => (boxWidth - lineWidth) / 2f,
        2 => boxWidth - lineWidth,
        _ => 0f,
    };

    /// <summary>How far below a box's top the first line's top sits at an alignment.</summary>
    public static float FirstLineTop(TextAnchor alignment, float contentHeight, float boxHeight) => ((int)alignment / 3) switch
    {
        1 => (boxHeight - contentHeight) / 2f,
        2 => boxHeight - contentHeight,
        _ => 0f,
    };
}
