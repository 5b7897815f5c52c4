using Qmx.Engine.Fonts;

namespace Qmx.Engine.Raylib.Text;

/// <summary>All glyph atlases of the window, one per face and pixel size.</summary>
public sealed class GlyphAtlasCache : IDisposable
{
    private readonly Dictionary<(int Face, int Size), GlyphAtlas> _atlases = new();

    public GlyphAtlasCache(GlyphMetricsCache glyphCache) => GlyphCache = glyphCache;

    public GlyphMetricsCache GlyphCache { get; }

    public int Count => _atlases.Count;

    public GlyphAtlas Get(FontFace face, int pixelSize)
    {
        if (!_atlases.TryGetValue((face.Id, pixelSize), out var atlas))
            _atlases[(face.Id, pixelSize)] = atlas = new GlyphAtlas(GlyphCache, face, pixelSize);
        return atlas;
    }

    /// <summary>Rasterises the characters of <paramref name="text"/> ahead of time (what a font's "request characters" asks for).</summary>
    /// <returns>How many glyphs were new (0: the atlases did not change).</returns>
    public int Request(string text, string? fontName, int pixelSize, TextFontStyle style)
    {
        var primary = GlyphCache.Resolve(fontName, style);
        int added = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 0x21)
                continue;
            var g = GlyphCache.GlyphOf(primary, pixelSize, rune.Value);
            var atlas = Get(g.Face, pixelSize);
            int before = atlas.GlyphCount;
            atlas.Get(g.Glyph);
            added += atlas.GlyphCount - before;
        }
        return added;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
            atlas.Dispose();
        _atlases.Clear();
    }
}
