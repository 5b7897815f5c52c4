/*
 * Runs ImageCodec and PixelImage on generated pictures, without a window. Gradient supplies the
 * source, with red following the column and green the row, so a shifted or mirrored pixel shows
 * up. PNG must return the same bytes, while JPEG and WebP are checked at chosen pixels within a
 * tolerance. Damaged input must raise ImageDecodeException with the picture's name, or, for a cut
 * PNG, may still decode at its full width.
 */
using Qmx.Engine.Imaging;

namespace Qmx.Engine.Raylib.Tests.Imaging;

public sealed class ImageCodecTests
{
    /// <summary>
    /// Both sides must be at least 2, since the integer divisions use w - 1 and h - 1. With w = 10,
    /// column 5 gets red 5 * 255 / 9 = 141 and alpha 100, while columns 0 to 4 are opaque.
    /// </summary>
    private static PixelImage Gradient(int w, int h)
    {
        var image = new PixelImage(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                image.SetPixel(x, y, (byte)(x * 255 / (w - 1)), (byte)(y * 255 / (h - 1)), 128, (byte)(x < w / 2 ? 255 : 100));
        return image;
    }

    [Fact]
    public void Png_round_trip_keeps_every_pixel_including_alpha()
    {
        var original = Gradient(37, 21);
        var png = ImageCodec.EncodePng(original);
        Assert.Equal(ImageFileFormat.Png, ImageCodec.Sniff(png));
        var decoded = ImageCodec.Decode(png, "gradient.png");
        Assert.Equal(original.Rgba, decoded.Rgba);
    }

    [Fact]
    public void Jpeg_quality_trades_size_for_fidelity()
    {
        var original = Gradient(64, 64);
        var low = ImageCodec.EncodeJpeg(original, 10);
        var high = ImageCodec.EncodeJpeg(original, 95);
        Assert.Equal(ImageFileFormat.Jpeg, ImageCodec.Sniff(high));
        Assert.True(low.Length < high.Length, $"quality 10 gave {low.Length} bytes, 95 gave {high.Length}");
        // The sample below is the red byte of pixel (10, 10), at index 2600. Its source value is
        // 10 * 255 / 63 = 40, so 28 to 52 passes.
        var decoded = ImageCodec.Decode(high, "high.jpg");
        Assert.Equal(original.Width, decoded.Width);
        // JPEG has no alpha; colour stays close at high quality.
        Assert.InRange(decoded.Rgba[(10 * 64 + 10) * 4], original.Rgba[(10 * 64 + 10) * 4] - 12, original.Rgba[(10 * 64 + 10) * 4] + 12);
        Assert.Equal(255, decoded.Rgba[3]);
    }

    [Fact]
    public void Webp_decodes_with_alpha()
    {
        var original = Gradient(40, 30);
        var webp = ImageCodec.EncodeWebp(original, 100);
        Assert.Equal(ImageFileFormat.Webp, ImageCodec.Sniff(webp));
        var decoded = ImageCodec.Decode(webp, "loading#bg.webp");
        Assert.Equal((40, 30), (decoded.Width, decoded.Height));
        // This is the alpha of pixel (35, 5), which lies in the right half and so started as 100.
        Assert.InRange(decoded.Rgba[(5 * 40 + 35) * 4 + 3], 97, 103);
    }

    /// <summary>
    /// The rows are no data, bytes without a known signature, and a valid PNG signature whose first
    /// chunk stops after two type bytes.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "empty")]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, "not a PNG")]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, 1, 2 }, "damaged")]
    public void Bad_files_fail_with_an_error_that_names_the_picture(byte[] data, string reason)
    {
        var e = Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(data, "hall/avatar_7.png"));
        Assert.Equal("hall/avatar_7.png", e.PictureName);
        Assert.Contains("hall/avatar_7.png", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_cut_off_png_still_fails_cleanly_or_keeps_its_size()
    {
        var png = ImageCodec.EncodePng(Gradient(50, 50));
        // Half the file may still yield the header and some rows, so both outcomes pass; another
        // exception type or a wrong width fails.
        var cut = png.AsSpan(0, png.Length / 2).ToArray();
        try
        {
            var partial = ImageCodec.Decode(cut, "cut.png");
            Assert.Equal(50, partial.Width);
        }
        catch (ImageDecodeException e)
        {
            Assert.Contains("cut.png", e.Message);
        }
    }

    [Fact]
    public void A_cut_off_picture_is_refused_with_the_decoder_error_when_truncation_is_not_accepted()
    {
        var webp = ImageCodec.EncodeWebp(Gradient(64, 64), 100);
        var cut = webp.AsSpan(0, webp.Length * 2 / 3).ToArray();
        var e = Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(cut, "cut.webp", acceptTruncated: false));
        Assert.Contains("cut.webp", e.Message);
        Assert.False(string.IsNullOrEmpty(e.Error));
        // A failed decode must not carry a success text as its reason.
        Assert.NotEqual("Success", e.Error);
    }

    [Fact]
    public void Crop_and_flip_move_the_right_rows()
    {
        var image = Gradient(10, 10);
        var crop = image.Crop(2, 3, 4, 5);
        Assert.Equal(image.GetPixel(2, 3), crop.GetPixel(0, 0));
        // The last pixel of the 4 by 5 crop is (3, 4), which comes from (2 + 3, 3 + 4) = (5, 7).
        Assert.Equal(image.GetPixel(5, 7), crop.GetPixel(3, 4));
        // The flip works in place, so the top pixel is saved first; row 0 of 10 ends up as row 9.
        var top = image.GetPixel(4, 0);
        image.FlipVertically();
        Assert.Equal(top, image.GetPixel(4, 9));
    }
}
