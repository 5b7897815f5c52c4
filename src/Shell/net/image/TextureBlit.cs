using Qmx.Engine.Assets;

namespace Qmx.Shell.Net;

/// <summary>
/// Bilinear resampling of textures on the CPU, the way a GPU samples them. Texture coordinates
/// run from the bottom-left corner (v = 0 is the bottom row), as in a render target.
/// </summary>
internal static class TextureBlit
{
    /// <summary>The colour of <paramref name="source"/> at (u, v), bilinear between texel centres, clamped at the edges.</summary>
    public static (float R, float G, float B, float A) Sample(Texture source, ReadOnlySpan<byte> pixels, float u, float v)
    {
        float x = u * source.Width - 0.5f, y = v * source.Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var c00 = Texel(source, pixels, x0, y0);
        var c10 = Texel(source, pixels, x0 + 1, y0);
        var c01 = Texel(source, pixels, x0, y0 + 1);
        var c11 = Texel(source, pixels, x0 + 1, y0 + 1);
        return (
            Lerp(Lerp(c00.R, c10.R, fx), Lerp(c01.R, c11.R, fx), fy),
            Lerp(Lerp(c00.G, c10.G, fx), Lerp(c01.G, c11.G, fx), fy),
            Lerp(Lerp(c00.B, c10.B, fx), Lerp(c01.B, c11.B, fx), fy),
            Lerp(Lerp(c00.A, c10.A, fx), Lerp(c01.A, c11.A, fx), fy));
    }

    /// <summary>
    /// Fills a <paramref name="width"/> × <paramref name="height"/> RGBA buffer (rows from the top)
    /// with <paramref name="source"/> stretched over it, each pixel sampled at its centre.
    /// </summary>
    public static byte[] Stretch(Texture source, int width, int height)
    {
        var pixels = source.GetRawData();
        var target = new byte[checked(width * height * 4)];
        for (int yb = 0; yb < height; yb++)
        {
            int row = height - 1 - yb;
            float v = (yb + 0.5f) / height;
            for (int x = 0; x < width; x++)
                Store(target, (row * width + x) * 4, Sample(source, pixels, (x + 0.5f) / width, v));
        }
        return target;
    }

    public static void Store(byte[] target, int index, (float R, float G, float B, float A) c)
    {
        target[index] = ToByte(c.R);
        target[index + 1] = ToByte(c.G);
        target[index + 2] = ToByte(c.B);
        target[index + 3] = ToByte(c.A);
    }

    private static (float R, float G, float B, float A) Texel(Texture t, ReadOnlySpan<byte> pixels, int x, int yFromBottom)
    {
        x = Math.Clamp(x, 0, t.Width - 1);
        int row = t.Height - 1 - Math.Clamp(yFromBottom, 0, t.Height - 1);
        int i = (row * t.Width + x) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value), 0, 255);
}
