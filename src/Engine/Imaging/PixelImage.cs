namespace Qmx.Engine.Imaging;

/// <summary>
/// A picture in memory: straight (not premultiplied) RGBA, 8 bits a channel, rows from the top.
/// This is the one pixel layout that codecs, textures and the window agree on.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height} RGBA, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public PixelImage(int width, int height) : this(width, height, new byte[checked(width * height * 4)]) { }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Width * Height * 4 bytes, R G B A per pixel, top row first.</summary>
    public byte[] Rgba { get; }

    /// <summary>The pixel at (x, y) as 0xRRGGBBAA.</summary>
    public uint GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (uint)(Rgba[i] << 24 | Rgba[i + 1] << 16 | Rgba[i + 2] << 8 | Rgba[i + 3]);
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = (y * Width + x) * 4;
        Rgba[i] = r;
        Rgba[i + 1] = g;
        Rgba[i + 2] = b;
        Rgba[i + 3] = a;
    }

    /// <summary>Copies a rectangle (top-left origin) into a new picture.</summary>
    public PixelImage Crop(int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"rectangle {x},{y} {width}x{height} is outside {Width}x{Height}");
        var result = new PixelImage(width, height);
        for (int row = 0; row < height; row++)
            Buffer.BlockCopy(Rgba, ((y + row) * Width + x) * 4, result.Rgba, row * width * 4, width * 4);
        return result;
    }

    /// <summary>Turns the picture upside down in place (GL read-backs come bottom row first).</summary>
    public void FlipVertically()
    {
        int stride = Width * 4;
        var tmp = new byte[stride];
        for (int top = 0, bottom = Height - 1; top < bottom; top++, bottom--)
        {
            Buffer.BlockCopy(Rgba, top * stride, tmp, 0, stride);
            Buffer.BlockCopy(Rgba, bottom * stride, Rgba, top * stride, stride);
            Buffer.BlockCopy(tmp, 0, Rgba, bottom * stride, stride);
        }
    }
}
