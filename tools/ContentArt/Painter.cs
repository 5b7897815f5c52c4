/*
 * Wraps SkiaSharp for the picture code. Canvas creates a bitmap and runs a drawing callback on it;
 * the paint factories and CentredText are used inside such callbacks, and Save encodes the
 * finished bitmap to a file. Bitmaps and paints hold native memory and belong to the caller, who
 * disposes them.
 */
using SkiaSharp;

namespace Qmx.ContentArt;

/// <summary>Small drawing helpers shared by every picture.</summary>
public static class Painter
{
    /// <summary>
    /// The canvas lives only as long as the callback, so draw must not keep it. Pixels left undrawn
    /// stay transparent.
    /// </summary>
    public static SKBitmap Canvas(int width, int height, Action<SKCanvas> draw)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        return bitmap;
    }

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    /// <summary>
    /// The gradient spans the height of rect, whatever shape is later drawn with it. Clamp repeats
    /// the end colours above and below.
    /// </summary>
    public static SKPaint Vertical(SKRect rect, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Left, rect.Bottom),
            [top, bottom], SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, [inner, outer], SKShaderTileMode.Clamp),
    };

    /// <summary>A face that has CJK glyphs when the machine has one, else the default face.</summary>
    public static SKTypeface Face(bool bold, string sample = "大厅")
    {
        var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        // Asks for a face holding the first code point of sample, so sample must not be empty. The
        // result depends on that character and on the fonts installed.
        var face = SKFontManager.Default.MatchCharacter("Noto Sans CJK SC", style, ["zh-CN"], char.ConvertToUtf32(sample, 0));
        return face ?? SKTypeface.FromFamilyName(null, style);
    }

    public static void CentredText(SKCanvas canvas, string text, SKPoint centre, float size, SKColor color, bool bold = true, SKColor? shadow = null)
    {
        using var font = new SKFont(Face(bold, text), size) { Subpixel = true };
        float width = font.MeasureText(text);
        font.GetFontMetrics(out var metrics);
        // Ascent is negative and descent positive. With -46 and 12 the baseline lies 17 below the
        // centre, so the line reaches 29 above and 29 below it.
        float baseline = centre.Y - (metrics.Ascent + metrics.Descent) / 2;
        // Drawn first so that the text covers it. The offset grows with the size: at 68 it is
        // about 2.7 right and 4.1 down.
        if (shadow is { } s)
        {
            using var shadowPaint = Fill(s);
            canvas.DrawText(text, centre.X - width / 2 + size * 0.04f, baseline + size * 0.06f, font, shadowPaint);
        }
        using var paint = Fill(color);
        canvas.DrawText(text, centre.X - width / 2, baseline, font, paint);
    }

    public static void Save(SKBitmap bitmap, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Pictures that ship as raw bytes (".bytes.bytes", the WebP bundle's naming) are WebP.
        string extension = path.EndsWith(".bytes.bytes", StringComparison.Ordinal) ? ".webp" : Path.GetExtension(path).ToLowerInvariant();
        // An unknown extension is encoded as PNG.
        var format = extension switch
        {
            ".webp" => SKEncodedImageFormat.Webp,
            ".jpg" or ".jpeg" => SKEncodedImageFormat.Jpeg,
            _ => SKEncodedImageFormat.Png,
        };
        // 92 is the quality for the lossy formats; PNG stays lossless.
        using var data = bitmap.Encode(format, 92);
        File.WriteAllBytes(path, data.ToArray());
    }
}
