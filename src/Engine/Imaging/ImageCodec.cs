using SkiaSharp;

namespace Qmx.Engine.Imaging;

public enum ImageFileFormat { Unknown, Png, Jpeg, Webp, Gif, Bmp }

/// <summary>
/// Reads PNG, JPEG and WebP (and whatever else Skia knows) into <see cref="PixelImage"/>,
/// and writes PNG and JPEG. Runs without a window, so headless tools and tests use the same code.
/// </summary>
public static class ImageCodec
{
    /// <summary>Largest side we agree to decode; anything bigger is a broken or hostile file.</summary>
    public const int MaxSide = 16384;

    public static ImageFileFormat Sniff(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 8 && data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G')
            return ImageFileFormat.Png;
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF)
            return ImageFileFormat.Jpeg;
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WEBP"u8))
            return ImageFileFormat.Webp;
        if (data.Length >= 6 && data[..3].SequenceEqual("GIF"u8))
            return ImageFileFormat.Gif;
        if (data.Length >= 2 && data[0] == (byte)'B' && data[1] == (byte)'M')
            return ImageFileFormat.Bmp;
        return ImageFileFormat.Unknown;
    }

    /// <summary>
    /// Decodes a picture file into straight RGBA, rows from the top. Throws <see cref="ImageDecodeException"/>
    /// naming <paramref name="name"/> on any failure. A truncated file yields the rows that arrived (the rest
    /// transparent) unless <paramref name="acceptTruncated"/> is false.
    /// </summary>
    public static PixelImage Decode(ReadOnlySpan<byte> data, string name, bool acceptTruncated = true)
    {
        if (data.IsEmpty)
            throw new ImageDecodeException(name, "the file is empty");
        var format = Sniff(data);
        if (format == ImageFileFormat.Unknown)
            throw new ImageDecodeException(name, "not a PNG, JPEG or WebP file", nameof(SKCodecResult.Unimplemented));

        using var skData = SKData.CreateCopy(data);
        using var stream = new SKMemoryStream(skData);
        using var codec = SKCodec.Create(stream, out var created);
        if (codec is null)
            throw new ImageDecodeException(name, $"the {format} data is damaged or truncated", created.ToString());
        var size = codec.Info;
        if (size.Width <= 0 || size.Height <= 0 || size.Width > MaxSide || size.Height > MaxSide)
            throw new ImageDecodeException(name, $"unsupported size {size.Width}x{size.Height}", nameof(SKCodecResult.InvalidScale));

        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        SKCodecResult result;
        unsafe
        {
            fixed (byte* p = pixels)
                result = codec.GetPixels(info, (IntPtr)p);
        }
        // A truncated file still yields the rows that arrived; the rest stays transparent.
        if (result != SKCodecResult.Success && !(result == SKCodecResult.IncompleteInput && acceptTruncated))
            throw new ImageDecodeException(name, $"the {format} data is damaged ({result})", result.ToString());
        return new PixelImage(size.Width, size.Height, pixels);
    }

    public static byte[] EncodePng(PixelImage image) => Encode(image, SKEncodedImageFormat.Png, 100);

    /// <summary>
    /// Encodes as PNG with a chosen deflate level (0 to 9, clamped): low levels are several times
    /// faster for a slightly larger file, which suits captures taken while the game runs.
    /// </summary>
    public static unsafe byte[] EncodePng(PixelImage image, int compressionLevel)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* p = image.Rgba)
        {
            using var pixmap = new SKPixmap(info, (IntPtr)p, image.Width * 4);
            var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, Math.Clamp(compressionLevel, 0, 9));
            using var data = pixmap.Encode(options)
                ?? throw new InvalidOperationException($"the PNG encoder refused a {image.Width}x{image.Height} picture");
            return data.ToArray();
        }
    }

    /// <summary>Encodes as JPEG; <paramref name="quality"/> is 1 to 100 (clamped). Alpha is dropped over black.</summary>
    public static byte[] EncodeJpeg(PixelImage image, int quality) => Encode(image, SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 1, 100));

    public static byte[] EncodeWebp(PixelImage image, int quality) => Encode(image, SKEncodedImageFormat.Webp, Math.Clamp(quality, 1, 100));

    private static unsafe byte[] Encode(PixelImage image, SKEncodedImageFormat format, int quality)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* p = image.Rgba)
        {
            using var pixmap = new SKPixmap(info, (IntPtr)p, image.Width * 4);
            using var data = pixmap.Encode(format, quality)
                ?? throw new InvalidOperationException($"the {format} encoder refused a {image.Width}x{image.Height} picture");
            return data.ToArray();
        }
    }
}
