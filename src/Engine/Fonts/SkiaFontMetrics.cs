using System.Runtime.CompilerServices;
using Qmx.Engine.Assets;
using Qmx.Engine.Text;
using SkiaSharp;

namespace Qmx.Engine.Fonts;

/// <summary>
/// Font metrics from the real fonts, through the same <see cref="GlyphMetricsCache"/> the window draws with:
/// font files from bundles are registered under a name of their own, system fonts are found by name,
/// and missing characters come from the fallback faces. Works headless (no window needed).
/// </summary>
public sealed class SkiaFontMetrics : IFontMetrics
{
    private readonly ConditionalWeakTable<Font, string> _names = new();
    private static int s_registered;
    private IReadOnlyList<string>? _installed;

    public SkiaFontMetrics(GlyphMetricsCache? glyphCache = null) => GlyphCache = glyphCache ?? GlyphMetricsCache.Shared;

    public GlyphMetricsCache GlyphCache { get; }

    /// <summary>Called by the window after it rasterised glyphs for a request (so fonts can tell their texts to redraw).</summary>
    public Func<Font, string, int, FontStyle, bool>? GlyphRequestHandler { get; set; }

    /// <summary>The name the glyph cache knows this font by (registering its file the first time).</summary>
    public string? FaceName(Font? font)
    {
        if (font is null)
            return null;
        return _names.GetValue(font, f =>
        {
            if (f.Data is { Length: > 0 } data)
            {
                string name = $"{f.Name}#{Interlocked.Increment(ref s_registered)}"; // one registration per font object
                try
                {
                    GlyphCache.Library.Register(name, data);
                    return name;
                }
                catch (ArgumentException e)
                {
                    Log.Error($"Font '{f.Name}' could not be read ({e.Message}); the system font stands in");
                    return GlyphCache.Library.DefaultFamily;
                }
            }
            foreach (var candidate in f.SystemFontNames)
                if (InstalledFontNames.Contains(candidate, StringComparer.OrdinalIgnoreCase))
                    return candidate;
            return InstalledFontNames.Contains(f.Name, StringComparer.OrdinalIgnoreCase) ? f.Name : GlyphCache.Library.DefaultFamily;
        });
    }

    public FontFace FaceOf(Font? font, FontStyle style) => GlyphCache.Resolve(FaceName(font), ToImaging(style));

    public bool HasCharacter(Font font, int codepoint) => FaceOf(font, FontStyle.Normal).HasCharacter(codepoint);

    public float GetAdvance(Font font, int codepoint, int size, FontStyle style) =>
        size <= 0 ? 0 : GlyphCache.GlyphOf(FaceOf(font, style), size, codepoint).Advance;

    public FontLineMetrics GetLineMetrics(Font font, int size, FontStyle style)
    {
        if (size <= 0)
            return new FontLineMetrics(0, 0, 0);
        var m = GlyphCache.LineMetricsOf(FaceOf(font, style), size);
        return new FontLineMetrics(m.Ascent, m.Descent, m.NaturalHeight);
    }

    public bool RequestCharacters(Font font, string text, int size, FontStyle style) =>
        GlyphRequestHandler?.Invoke(font, text, size, style) ?? false;

    public IReadOnlyList<string> InstalledFontNames => _installed ??= SKFontManager.Default.FontFamilies.Distinct().OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public static TextFontStyle ToImaging(FontStyle style) =>
        (style.HasFlag(FontStyle.Bold) ? TextFontStyle.Bold : 0) | (style.HasFlag(FontStyle.Italic) ? TextFontStyle.Italic : 0);
}
