using Qmx.Engine.Fonts;
using SkiaSharp;

namespace Qmx.Engine.Raylib.Text;

/// <summary>
/// A glyph's coverage as one byte a pixel (0 empty, 255 full), with its placement relative to the pen:
/// the bitmap's top-left is at (pen.X + <see cref="Left"/>, baseline + <see cref="Top"/>) in y-down pixels.
/// Coverage is not premultiplied colour, so drawing it as white with this alpha gives clean edges.
/// </summary>
public sealed record GlyphBitmap(int Width, int Height, int Left, int Top, byte[] Coverage)
{
    public bool IsEmpty => Width == 0 || Height == 0;
}

/// <summary>Rasterises single glyphs with the same Skia font settings the glyph cache measures with.</summary>
public static class GlyphRasterizer
{
    private const int Pad = 1;

    public static GlyphBitmap Rasterize(GlyphMetricsCache glyphCache, FontFace face, ushort glyph, int size)
    {
        var font = glyphCache.FontOf(face, size);
        using var path = font.GetGlyphPath(glyph);
        if (path is null || path.IsEmpty)
            return new GlyphBitmap(0, 0, 0, 0, []);
        var bounds = path.Bounds;
        int left = (int)MathF.Floor(bounds.Left) - Pad;
        int top = (int)MathF.Floor(bounds.Top) - Pad;
        int width = (int)MathF.Ceiling(bounds.Right) + Pad - left;
        int height = (int)MathF.Ceiling(bounds.Bottom) + Pad - top;
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096)
            return new GlyphBitmap(0, 0, 0, 0, []);

        var info = new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul);
        var coverage = new byte[width * height];
        unsafe
        {
            fixed (byte* p = coverage)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, width);
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                canvas.Translate(-left, -top);
                using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill };
                canvas.DrawPath(path, paint);
                canvas.Flush();
            }
        }
        return new GlyphBitmap(width, height, left, top, coverage);
    }
}
