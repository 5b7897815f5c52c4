/*
 * Turns a string into positioned glyphs by looking up one glyph per code point, splitting the run
 * into lines and placing those lines in a box. Each measurement follows the same order: Prepare
 * fills the parallel code point and metrics lists, then BreakLines reads them and fills the break
 * list, which the caller measures or places. These lists and the caches belong to the shaper and
 * are shared between calls, so the public methods that touch them take one lock, and the private
 * methods that use them expect it to be held.
 */
using System.Text;
using SkiaSharp;

namespace Qmx.Engine.Imaging;

/// <summary>A character resolved to the face that draws it, its glyph and its advance at one size.</summary>
public readonly record struct GlyphMetrics(FontFace Face, ushort Glyph, float Advance);

/// <summary>Vertical metrics of a face at one size, all positive: ascent above and descent below the baseline.</summary>
public readonly record struct LineMetrics(float Ascent, float Descent, float Leading)
{
    public float NaturalHeight => Ascent + Descent + Leading;
}

/// <summary>
/// Measures and lays out text with Skia: character fallback, Latin wrapping between words and CJK
/// wrapping between characters, alignment, line spacing, truncation and best fit. The window draws
/// exactly the glyphs this returns, so what the engine measures is what the player sees.
/// Advances are cached per face, size and character.
/// </summary>
public sealed class TextShaper
{
    private static readonly Lazy<TextShaper> s_shared = new(() => new TextShaper(TypefaceLibrary.Shared));

    /// <summary>
    /// Guards the three caches as well as the scratch lists. Methods ending in Locked do not take
    /// it themselves, so call them only while holding it.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Keyed by the requested face, while the stored value names the face that really has the
    /// glyph, so a hit also skips the fallback search.
    /// </summary>
    private readonly Dictionary<(int Face, int Size, int Codepoint), GlyphMetrics> _glyphs = new();
    private readonly Dictionary<(int Face, int Size), SKFont> _fonts = new();
    private readonly Dictionary<(int Face, int Size), LineMetrics> _lines = new();

    // Scratch buffers reused across layouts (guarded by _gate).
    private readonly List<int> _codepoints = new();
    private readonly List<GlyphMetrics> _metrics = new();
    /// <summary>
    /// End is exclusive and still counts trailing spaces; Width leaves them out.
    /// </summary>
    private readonly List<(int Start, int End, float Width)> _breaks = new();

    public TextShaper(TypefaceLibrary library) => Library = library;

    public static TextShaper Shared => s_shared.Value;

    public TypefaceLibrary Library { get; }

    public FontFace Resolve(string? fontName, TextFontStyle style) => Library.Resolve(fontName, style);

    /// <summary>A Skia font for a face and size, owned by this shaper (do not dispose).</summary>
    public SKFont FontOf(FontFace face, int size)
    {
        lock (_gate)
        {
            // The same instance is returned for each request and also measures glyphs here, so
            // changing its settings would make later advances disagree with cached ones.
            if (!_fonts.TryGetValue((face.Id, size), out var font))
                _fonts[(face.Id, size)] = font = face.CreateFont(size);
            return font;
        }
    }

    public LineMetrics LineMetricsOf(FontFace face, int size)
    {
        lock (_gate)
            return LineMetricsLocked(face, size);
    }

    /// <summary>
    /// The returned face can be a fallback instead of the primary. Glyph numbers only have meaning
    /// within their own face, so draw with the returned one.
    /// </summary>
    public GlyphMetrics GlyphOf(FontFace primary, int size, int codepoint)
    {
        lock (_gate)
            return GlyphLocked(primary, size, codepoint);
    }

    /// <summary>Width of one line of text without wrapping (newlines start new lines; the widest counts).</summary>
    public float MeasureWidth(string text, string? fontName, int fontSize, TextFontStyle style = TextFontStyle.Normal)
    {
        var settings = new TextLayoutSettings { FontName = fontName, FontSize = fontSize, Style = style, Wrap = false };
        return PreferredWidth(text, settings);
    }

    /// <summary>The width the text needs on one line per paragraph, at its own size (best fit ignored).</summary>
    public float PreferredWidth(string text, in TextLayoutSettings settings)
    {
        if (string.IsNullOrEmpty(text) || settings.FontSize <= 0)
            return 0;
        lock (_gate)
        {
            var face = Library.Resolve(settings.FontName, settings.Style);
            Prepare(text, face, settings.FontSize);
            // With no width limit only newlines split the text, so each break is a whole
            // paragraph.
            BreakLines(float.PositiveInfinity);
            float widest = 0;
            foreach (var line in _breaks)
                widest = MathF.Max(widest, line.Width);
            return widest;
        }
    }

    /// <summary>The height the text needs when wrapped (if it wraps) at the box's width, at its own size.</summary>
    public float PreferredHeight(string text, in TextLayoutSettings settings)
    {
        if (string.IsNullOrEmpty(text) || settings.FontSize <= 0)
            return 0;
        lock (_gate)
        {
            var face = Library.Resolve(settings.FontName, settings.Style);
            Prepare(text, face, settings.FontSize);
            BreakLines(settings.Wrap ? settings.Width : float.PositiveInfinity);
            // A trailing newline counts as a further line: "a\n" is two line heights tall.
            return _breaks.Count * LineHeight(face, settings.FontSize, settings.LineSpacing);
        }
    }

    /// <summary>Lays the text out in its box.</summary>
    public TextLayout Layout(string text, in TextLayoutSettings settings)
    {
        lock (_gate)
        {
            var face = Library.Resolve(settings.FontName, settings.Style);
            int size = settings.FontSize;
            // Best fit replaces the requested size even when the text is empty, and the layout
            // then reports that size.
            if (settings.BestFit)
                size = BestFitSize(text, face, settings);
            if (string.IsNullOrEmpty(text) || size <= 0)
                return new TextLayout([], [], Math.Max(size, 0), 0, 0, 0, false);

            // Needed even after best fit, because the scratch lists hold the last size tried,
            // which may not be the one chosen.
            Prepare(text, face, size);
            float wrapWidth = settings.Wrap ? settings.Width : float.PositiveInfinity;
            BreakLines(wrapWidth);

            var metrics = LineMetricsLocked(face, size);
            float lineHeight = LineHeight(face, size, settings.LineSpacing);
            int visible = _breaks.Count;
            if (settings.Truncate)
                visible = Math.Min(visible, FittingLines(settings.Height, lineHeight));
            float contentHeight = visible * lineHeight;
            // Content taller than the box gives a negative offset: 120 units centred in 100 start
            // at -10, spilling equally above and below.
            float top = settings.VerticalAlign switch
            {
                TextVerticalAlign.Middle => (settings.Height - contentHeight) / 2f,
                TextVerticalAlign.Bottom => settings.Height - contentHeight,
                _ => 0f,
            };
            // Shares the space beyond ascent and descent equally above and below the glyphs. With
            // line height 30, ascent 16 and descent 4, the baseline is 10 / 2 + 16 = 21 below the
            // line's top.
            float baselineInLine = (lineHeight - metrics.Ascent - metrics.Descent) / 2f + metrics.Ascent;

            var glyphs = new List<PlacedGlyph>(_codepoints.Count);
            var lines = new List<LaidOutLine>(visible);
            float widest = 0;
            for (int l = 0; l < visible; l++)
            {
                var (start, end, width) = _breaks[l];
                widest = MathF.Max(widest, width);
                float x = settings.HorizontalAlign switch
                {
                    TextHorizontalAlign.Center => (settings.Width - width) / 2f,
                    TextHorizontalAlign.Right => settings.Width - width,
                    _ => 0f,
                };
                float lineTop = top + l * lineHeight;
                float baseline = lineTop + baselineInLine;
                // Counts placed glyphs, not code points; the two drift apart because blanks are
                // skipped.
                int first = glyphs.Count;
                for (int i = start; i < end; i++)
                {
                    int cp = _codepoints[i];
                    var g = _metrics[i];
                    if (!IsBlank(cp))
                        glyphs.Add(new PlacedGlyph(g.Face, g.Glyph, cp, x, baseline, g.Advance));
                    // Blanks are not placed but still move the pen, which keeps the gaps between
                    // words.
                    x += g.Advance;
                }
                lines.Add(new LaidOutLine(first, glyphs.Count - first, width, lineTop, baseline));
            }
            // The widest width covers visible lines only, and the lists are new ones, so the
            // result outlives the next use of the scratch buffers.
            return new TextLayout(glyphs, lines, size, lineHeight, widest, contentHeight, visible < _breaks.Count);
        }
    }

    private int BestFitSize(string text, FontFace face, in TextLayoutSettings s)
    {
        // Keeps the range valid: the floor is 1, and a minimum of 40 with a maximum of 10
        // collapses to just 10.
        int lo = Math.Max(1, Math.Min(s.MinSize, s.MaxSize)), hi = Math.Max(lo, s.MaxSize);
        if (string.IsNullOrEmpty(text))
            return hi;
        int best = lo;
        // Binary search, relying on larger sizes not fitting once a smaller one fails. If 27 is
        // the largest fit in 10 to 40, it tries 25, 33, 29, 27 and 28. If nothing fits, the lower
        // bound is returned.
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(text, face, mid, s))
            {
                best = mid;
                lo = mid + 1;
            }
            else
                hi = mid - 1;
        }
        return best;
    }

    private bool Fits(string text, FontFace face, int size, in TextLayoutSettings s)
    {
        Prepare(text, face, size);
        BreakLines(s.Wrap ? s.Width : float.PositiveInfinity);
        float height = _breaks.Count * LineHeight(face, size, s.LineSpacing);
        if (height > s.Height + 0.5f)
            return false;
        // Matters with wrapping too, since a single character can be wider than the box. A long
        // word split across lines still counts as fitting.
        foreach (var line in _breaks)
            if (line.Width > s.Width + 0.5f)
                return false;
        return true;
    }

    /// <summary>
    /// The half unit forgives rounding: a box of 39.6 with lines of 20 gives 40.1 / 20, so two
    /// lines fit. Without a positive line height there is no limit.
    /// </summary>
    private static int FittingLines(float boxHeight, float lineHeight) =>
        lineHeight <= 0 ? int.MaxValue : Math.Max(0, (int)MathF.Floor((boxHeight + 0.5f) / lineHeight));

    /// <summary>
    /// Zero or negative spacing counts as 1, so lines cannot collapse or run upwards.
    /// </summary>
    private float LineHeight(FontFace face, int size, float spacing) =>
        LineMetricsLocked(face, size).NaturalHeight * (spacing <= 0 ? 1f : spacing);

    /// <summary>Fills the codepoint and metrics scratch lists for a text.</summary>
    private void Prepare(string text, FontFace face, int size)
    {
        _codepoints.Clear();
        _metrics.Clear();
        // Runes join surrogate pairs into one code point, so list indexes are not string indexes.
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            // Dropping carriage returns makes "\r\n" a single line break.
            if (cp == '\r')
                continue;
            _codepoints.Add(cp);
            _metrics.Add(GlyphLocked(face, size, cp));
        }
    }

    /// <summary>Splits the prepared text into lines no wider than <paramref name="maxWidth"/> where it can.</summary>
    private void BreakLines(float maxWidth)
    {
        _breaks.Clear();
        int n = _codepoints.Count;
        int lineStart = 0, breakAt = -1;
        float width = 0;
        bool limited = !float.IsPositiveInfinity(maxWidth);
        for (int i = 0; i < n; i++)
        {
            int cp = _codepoints[i];
            if (cp == '\n')
            {
                _breaks.Add((lineStart, i, TrimmedWidth(lineStart, i)));
                lineStart = i + 1;
                width = 0;
                breakAt = -1;
                continue;
            }
            if (i > lineStart && CanBreakBefore(_codepoints[i - 1], cp))
                breakAt = i;
            float advance = _metrics[i].Advance;
            // Spaces never start a wrap; they hang past the edge and are trimmed. Requiring i >
            // lineStart leaves at least one character on each line, so a tiny width still makes
            // progress.
            if (limited && i > lineStart && !IsSpace(cp) && width + advance > maxWidth + 0.01f)
            {
                int end = breakAt > lineStart ? breakAt : i;
                _breaks.Add((lineStart, end, TrimmedWidth(lineStart, end)));
                lineStart = end;
                width = 0;
                // Characters between the break and i move to the new line, so their advances are
                // counted again.
                for (int k = lineStart; k < i; k++)
                    width += _metrics[k].Advance;
                breakAt = -1;
            }
            width += advance;
            if (IsSpace(cp))
                breakAt = i + 1;
        }
        // Runs unconditionally, so there is at least one line, and text ending in a newline gets
        // an empty last one.
        _breaks.Add((lineStart, n, TrimmedWidth(lineStart, n)));
    }

    private float TrimmedWidth(int start, int end)
    {
        while (end > start && IsSpace(_codepoints[end - 1]))
            end--;
        float w = 0;
        for (int i = start; i < end; i++)
            w += _metrics[i].Advance;
        return w;
    }

    private GlyphMetrics GlyphLocked(FontFace primary, int size, int codepoint)
    {
        if (_glyphs.TryGetValue((primary.Id, size, codepoint), out var known))
            return known;
        GlyphMetrics result;
        // Control characters other than tab get no width and skip the font lookup, so they cannot
        // show as missing-glyph boxes.
        if (codepoint == '\n' || codepoint < 0x20 && codepoint != '\t')
            result = new GlyphMetrics(primary, 0, 0);
        else
        {
            var face = Library.FaceFor(primary, codepoint == '\t' ? ' ' : codepoint);
            var font = FontOfLocked(face, size);
            ushort glyph = face.Typeface.GetGlyph(codepoint == '\t' ? ' ' : codepoint);
            Span<ushort> one = [glyph];
            Span<float> widths = stackalloc float[1];
            font.GetGlyphWidths(one, widths, Span<SKRect>.Empty);
            // A tab is a fixed four spaces wide; it does not align to tab stops.
            float advance = codepoint == '\t' ? widths[0] * 4 : widths[0];
            result = new GlyphMetrics(face, glyph, advance);
        }
        _glyphs[(primary.Id, size, codepoint)] = result;
        return result;
    }

    private SKFont FontOfLocked(FontFace face, int size)
    {
        if (!_fonts.TryGetValue((face.Id, size), out var font))
            _fonts[(face.Id, size)] = font = face.CreateFont(size);
        return font;
    }

    private LineMetrics LineMetricsLocked(FontFace face, int size)
    {
        if (_lines.TryGetValue((face.Id, size), out var m))
            return m;
        var fm = FontOfLocked(face, size).Metrics;
        // Skia gives ascent as negative, above the baseline, so it is negated; negative leading is
        // raised to 0 so it cannot shrink the line.
        m = new LineMetrics(-fm.Ascent, fm.Descent, MathF.Max(0, fm.Leading));
        _lines[(face.Id, size)] = m;
        return m;
    }

    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000 || cp == 0xA0;

    private static bool IsBlank(int cp) => IsSpace(cp) || cp < 0x20;

    /// <summary>Latin breaks after spaces (handled by the caller); CJK breaks between characters, keeping
    /// closing punctuation on the line before it and opening punctuation with what follows.</summary>
    private static bool CanBreakBefore(int previous, int current)
    {
        // Tested before the CJK rule so that punctuation wins: no break is offered between 字 and
        // 。, though a line with no other break can still split there.
        if (IsClosingPunctuation(current) || IsOpeningPunctuation(previous))
            return false;
        // One CJK neighbour is enough, so a line can also break between a Latin letter and an
        // ideograph.
        return IsCjk(current) || IsCjk(previous);
    }

    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF     // radicals, kana, CJK symbols, unified ideographs
        or >= 0xAC00 and <= 0xD7AF        // hangul syllables
        or >= 0xF900 and <= 0xFAFF        // compatibility ideographs
        or >= 0xFF00 and <= 0xFFEF        // full-width forms
        or >= 0x20000 and <= 0x3FFFF;     // extension planes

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
