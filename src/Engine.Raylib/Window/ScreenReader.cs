using Qmx.Engine.Imaging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Qmx.Engine.Raylib.Window;

/// <summary>
/// Reads back what has been drawn this frame. Raylib's own screenshot call drops the folder of its
/// path, so we read the pixels and encode them ourselves.
/// </summary>
public static class ScreenReader
{
    /// <summary>The whole render area, top row first, straight RGBA (alpha forced to opaque).</summary>
    public static unsafe PixelImage Read()
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            for (int i = 3; i < bytes.Length; i += 4)
                bytes[i] = 255;
            return new PixelImage(image.Width, image.Height, bytes);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>A rectangle of the screen in pixels, origin at the top left; clamped to the screen.</summary>
    public static PixelImage Read(int x, int y, int width, int height)
    {
        var screen = Read();
        int x0 = Math.Clamp(x, 0, screen.Width - 1), y0 = Math.Clamp(y, 0, screen.Height - 1);
        int w = Math.Clamp(width, 1, screen.Width - x0), h = Math.Clamp(height, 1, screen.Height - y0);
        return x0 == 0 && y0 == 0 && w == screen.Width && h == screen.Height ? screen : screen.Crop(x0, y0, w, h);
    }
}
