using Qmx.Engine.Raylib.Gpu;
using System.Numerics;
using Qmx.Engine.Fonts;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Qmx.Engine.Raylib.Text;

/// <summary>Where a glyph sits in an atlas and how to place it relative to the pen.</summary>
public readonly record struct AtlasGlyph(int Page, Rectangle Source, Vector2 Offset)
{
    public bool IsEmpty => Source.Width == 0;
}

/// <summary>
/// The glyphs of every face at one pixel size, packed in shelves into grey-alpha textures (white, with
/// the coverage as alpha, so tinting gives clean edges). Fallback faces share the main face's pages, so
/// a line of Latin and Chinese draws from one texture without a texture change between its scripts.
/// A page grows by doubling up to <see cref="MaxPageSize"/>; then a new page starts. Glyphs are
/// rasterised the first time they are asked for.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    public const int FirstPageSize = 256;
    public const int MaxPageSize = 2048;
    private const int Gap = 1;

    private readonly GlyphMetricsCache _glyphCache;
    private readonly int _size;
    private readonly Dictionary<(int Face, ushort Glyph), AtlasGlyph> _glyphs = new();
    private readonly List<Page> _pages = new();

    public GlyphAtlas(GlyphMetricsCache glyphCache, int pixelSize)
    {
        _glyphCache = glyphCache;
        _size = pixelSize;
        _pages.Add(new Page(FirstPageSize));
    }

    public int PixelSize => _size;
    public int GlyphCount => _glyphs.Count;
    public int PageCount => _pages.Count;

    public Texture2D PageTexture(int page) => _pages[page].Texture;
    public int PageSize(int page) => _pages[page].Size;

    public AtlasGlyph Get(FontFace face, ushort glyph)
    {
        if (_glyphs.TryGetValue((face.Id, glyph), out var known))
            return known;
        var bitmap = GlyphRasterizer.Rasterize(_glyphCache, face, glyph, _size);
        var placed = bitmap.IsEmpty ? new AtlasGlyph(0, default, Vector2.Zero) : Place(bitmap);
        _glyphs[(face.Id, glyph)] = placed;
        return placed;
    }

    private AtlasGlyph Place(GlyphBitmap bitmap)
    {
        var page = _pages[^1];
        if (!page.TryReserve(bitmap.Width, bitmap.Height, out int x, out int y))
        {
            while (page.Size < MaxPageSize && !page.TryReserve(bitmap.Width, bitmap.Height, out x, out y, grow: true)) { }
            if (!page.Contains(x, y, bitmap.Width, bitmap.Height))
            {
                page = new Page(Math.Max(FirstPageSize, NextPowerOfTwo(Math.Max(bitmap.Width, bitmap.Height) + 2 * Gap)));
                _pages.Add(page);
                if (!page.TryReserve(bitmap.Width, bitmap.Height, out x, out y))
                    return new AtlasGlyph(0, default, Vector2.Zero); // larger than any page: not drawable
            }
        }
        page.Write(x, y, bitmap);
        return new AtlasGlyph(_pages.Count - 1, new Rectangle(x, y, bitmap.Width, bitmap.Height), new Vector2(bitmap.Left, bitmap.Top));
    }

    private static int NextPowerOfTwo(int v)
    {
        int p = 1;
        while (p < v)
            p <<= 1;
        return p;
    }

    public void Dispose()
    {
        foreach (var page in _pages)
            page.Dispose();
        _pages.Clear();
        _glyphs.Clear();
    }

    /// <summary>One texture of the atlas with a CPU copy (needed to grow it) and its shelf packer.</summary>
    private sealed class Page : IDisposable
    {
        private byte[] _pixels; // grey, alpha pairs
        private int _shelfY, _shelfX, _shelfHeight;

        public Page(int size)
        {
            Size = size;
            _pixels = new byte[size * size * 2];
            for (int i = 0; i < _pixels.Length; i += 2)
                _pixels[i] = 255;
            Texture = Upload(size, _pixels);
        }

        public int Size { get; private set; }
        public Texture2D Texture { get; private set; }

        public bool Contains(int x, int y, int w, int h) => x >= 0 && y >= 0 && x + w <= Size && y + h <= Size;

        public bool TryReserve(int w, int h, out int x, out int y, bool grow = false)
        {
            x = y = -1;
            if (grow)
                Grow();
            if (w + Gap > Size || h + Gap > Size)
                return false;
            if (_shelfX + w + Gap > Size)
            {
                _shelfY += _shelfHeight + Gap;
                _shelfX = 0;
                _shelfHeight = 0;
            }
            if (_shelfY + h + Gap > Size)
                return false;
            x = _shelfX + Gap;
            y = _shelfY + Gap;
            _shelfX += w + Gap;
            _shelfHeight = Math.Max(_shelfHeight, h);
            return true;
        }

        public unsafe void Write(int x, int y, GlyphBitmap bitmap)
        {
            for (int row = 0; row < bitmap.Height; row++)
            {
                int dst = ((y + row) * Size + x) * 2;
                int src = row * bitmap.Width;
                for (int col = 0; col < bitmap.Width; col++)
                    _pixels[dst + col * 2 + 1] = bitmap.Coverage[src + col];
            }
            // Upload just the new glyph's rectangle.
            var patch = new byte[bitmap.Width * bitmap.Height * 2];
            for (int i = 0; i < bitmap.Coverage.Length; i++)
            {
                patch[i * 2] = 255;
                patch[i * 2 + 1] = bitmap.Coverage[i];
            }
            fixed (byte* p = patch)
                UpdateTextureRec(Texture, new Rectangle(x, y, bitmap.Width, bitmap.Height), p);
        }

        private void Grow()
        {
            int newSize = Size * 2;
            var bigger = new byte[newSize * newSize * 2];
            for (int i = 0; i < bigger.Length; i += 2)
                bigger[i] = 255;
            for (int row = 0; row < Size; row++)
                Buffer.BlockCopy(_pixels, row * Size * 2, bigger, row * newSize * 2, Size * 2);
            // Free space in the old area stays usable: the current shelf continues, now with more room to the right and below.
            _pixels = bigger;
            DrawBatch.Flush(); // vertices already batched refer to the old texture
            UnloadTexture(Texture);
            Size = newSize;
            Texture = Upload(newSize, _pixels);
        }

        private static unsafe Texture2D Upload(int size, byte[] pixels)
        {
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                var texture = LoadTextureFromImage(image);
                SetTextureFilter(texture, TextureFilter.Bilinear);
                return texture;
            }
        }

        public void Dispose()
        {
            if (Texture.Id != 0)
                UnloadTexture(Texture);
            Texture = default;
        }
    }
}
