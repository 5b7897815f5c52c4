using Qmx.Engine.Fonts;

namespace Qmx.Engine.Raylib.Text;

/// <summary>All glyph atlases of the window, one per pixel size (each holds every face's glyphs of that size).</summary>
public sealed class GlyphAtlasCache : IDisposable
{
    private readonly Dictionary<int, GlyphAtlas> _atlases = new();

    public GlyphAtlasCache(GlyphMetricsCache glyphCache) => GlyphCache = glyphCache;

    public GlyphMetricsCache GlyphCache { get; }

    public int Count => _atlases.Count;

    public GlyphAtlas Get(int pixelSize)
    {
        if (!_atlases.TryGetValue(pixelSize, out var atlas))
            _atlases[pixelSize] = atlas = new GlyphAtlas(GlyphCache, pixelSize);
        return atlas;
    }

    /// <summary>Rasterises the characters of <paramref name="text"/> ahead of time (what a font's "request characters" asks for).</summary>
    /// <returns>How many glyphs were new (0: the atlases did not change).</returns>
    public int Request(string text, string? fontName, int pixelSize, TextFontStyle style)
    {
        var primary = GlyphCache.Resolve(fontName, style);
        var atlas = Get(pixelSize);
        int before = atlas.GlyphCount;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 0x21)
                continue;
            var g = GlyphCache.GlyphOf(primary, pixelSize, rune.Value);
            atlas.Get(g.Face, g.Glyph);
        }
        return atlas.GlyphCount - before;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
            atlas.Dispose();
        _atlases.Clear();
    }
}
