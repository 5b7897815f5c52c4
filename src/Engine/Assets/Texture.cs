namespace Qmx.Engine.Assets;

/// <summary>
/// A picture kept as RGBA bytes on the CPU, rows from the top. Edit the pixels and call
/// <see cref="Apply"/>; the backend re-uploads when <see cref="Version"/> has moved.
/// </summary>
public sealed class Texture : Asset
{
    private byte[] _pixels;

    public Texture(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipMaps = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"bad texture size {width}x{height}");
        Width = width;
        Height = height;
        Format = format;
        MipMaps = mipMaps;
        _pixels = new byte[checked(width * height * 4)];
    }

    /// <summary>A texture over existing RGBA bytes (length width * height * 4); the bytes are taken, not copied.</summary>
    public static Texture FromRgba(int width, int height, byte[] rgba, string name = "")
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height}, got {rgba.Length}", nameof(rgba));
        var t = new Texture(width, height) { Name = name };
        t._pixels = rgba;
        return t;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFormat Format { get; }
    public bool MipMaps { get; set; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Whether the CPU copy is kept after upload; pixels of a non-readable texture cannot be read back.</summary>
    public bool IsReadable { get; set; } = true;

    /// <summary>Bumped by <see cref="Apply"/> and <see cref="Resize"/>.</summary>
    public int Version { get; private set; }

    /// <summary>The RGBA bytes, row 0 at the top. Editing them takes effect at <see cref="Apply"/>.</summary>
    public Span<byte> Pixels => _pixels;

    public byte[] GetRawData() => _pixels;

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = Index(x, y);
        (_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]) = c.ToBytes();
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (int i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = r; _pixels[i + 1] = g; _pixels[i + 2] = b; _pixels[i + 3] = a;
        }
    }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply(bool updateMipMaps = true)
    {
        if (updateMipMaps && MipMaps) { /* the backend regenerates mipmaps on upload */ }
        Version++; World.Current?.MarkVisibleChange();
    }

    /// <summary>Changes the size; the pixels are cleared.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        _pixels = new byte[checked(width * height * 4)];
        Version++; World.Current?.MarkVisibleChange();
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {Width}x{Height}");
        return (y * Width + x) * 4;
    }
}
