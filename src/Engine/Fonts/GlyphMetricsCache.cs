using SkiaSharp;

namespace Qmx.Engine.Fonts;

/// <summary>A character resolved to the face that draws it, its glyph and its advance at one size.</summary>
public readonly record struct GlyphMetrics(FontFace Face, ushort Glyph, float Advance);

/// <summary>Vertical metrics of a face at one size, all positive: ascent above and descent below the baseline.</summary>
public readonly record struct LineMetrics(float Ascent, float Descent, float Leading)
{
    public float NaturalHeight => Ascent + Descent + Leading;
}

/// <summary>
/// The real fonts' measures through Skia: the face that draws each character (with fallback), its
/// glyph and advance, and a face's line metrics, cached per face, size and character. The engine's
/// text layout reads them through <see cref="SkiaFontMetrics"/>, and the window rasterises the same
/// glyphs, so what the engine measures is what the player sees.
/// </summary>
public sealed class GlyphMetricsCache
{
    private static readonly Lazy<GlyphMetricsCache> s_shared = new(() => new GlyphMetricsCache(TypefaceLibrary.Shared));

    private readonly object _gate = new();
    private readonly Dictionary<(int Face, int Size, int Codepoint), GlyphMetrics> _glyphs = new();
    private readonly Dictionary<(int Face, int Size), SKFont> _fonts = new();
    private readonly Dictionary<(int Face, int Size), LineMetrics> _lines = new();

    public GlyphMetricsCache(TypefaceLibrary library) => Library = library;

    /// <summary>The glyph cache of the current world's real-font metrics; the process's own when the world has none (or there is no world).</summary>
    public static GlyphMetricsCache Shared => (World.Current?.FontMetrics as SkiaFontMetrics)?.GlyphCache ?? s_shared.Value;

    public TypefaceLibrary Library { get; }

    public FontFace Resolve(string? fontName, TextFontStyle style) => Library.Resolve(fontName, style);

    /// <summary>A Skia font for a face and size, owned by this cache (do not dispose).</summary>
    public SKFont FontOf(FontFace face, int size)
    {
        lock (_gate)
            return FontOfLocked(face, size);
    }

    public LineMetrics LineMetricsOf(FontFace face, int size)
    {
        lock (_gate)
            return LineMetricsLocked(face, size);
    }

    public GlyphMetrics GlyphOf(FontFace primary, int size, int codepoint)
    {
        lock (_gate)
            return GlyphLocked(primary, size, codepoint);
    }

    private GlyphMetrics GlyphLocked(FontFace primary, int size, int codepoint)
    {
        if (_glyphs.TryGetValue((primary.Id, size, codepoint), out var known))
            return known;
        GlyphMetrics result;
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
        m = new LineMetrics(-fm.Ascent, fm.Descent, MathF.Max(0, fm.Leading));
        _lines[(face.Id, size)] = m;
        return m;
    }
}
