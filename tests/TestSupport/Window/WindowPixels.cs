/*
 * Fetches a window's picture through Xlib and counts the pixels in which two pictures differ. Read
 * turns the title into a window id through Xdo, opens its own display connection, copies the
 * server's image into a managed RGBA array and frees the native image before it closes the
 * connection. Differing works on finished pictures and needs no display.
 */
using System.Runtime.InteropServices;
using Qmx.Engine.Imaging;

namespace Qmx.Engine.Raylib.Tests.Support;

/// <summary>
/// What the window shows on the X server right now, read from the server (not from the GL buffers):
/// the picture a player sees between frames.
/// </summary>
public static unsafe partial class WindowPixels
{
    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2;

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] private static partial XImage* XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, nuint planes, int format);
    [LibraryImport(X11)] private static partial int XFree(void* data);

    /// <summary>
    /// Mirrors the leading fields of Xlib's struct, so their order and types must match it; later
    /// fields can be left out because the struct is only read through a pointer that Xlib returns.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
        public nuint RedMask, GreenMask, BlueMask;
    }

    /// <summary>The pixels of the window titled <paramref name="title"/>, top row first, RGBA.</summary>
    public static PixelImage Read(string title, int width, int height)
    {
        var window = nint.Parse(Xdo.WindowId(title), System.Globalization.CultureInfo.InvariantCulture);
        nint display = XOpenDisplay(0);
        if (display == 0)
            throw new InvalidOperationException("no X display to read the window from");
        try
        {
            XSync(display, 0);
            var image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
            if (image == null)
                throw new InvalidOperationException("the X server gave no picture of the window");
            try
            {
                if (image->BitsPerPixel != 32)
                    throw new InvalidOperationException($"the window has {image->BitsPerPixel} bits per pixel; 32 are read");
                var rgba = new byte[width * height * 4];
                for (int y = 0; y < height; y++)
                {
                    // Rows are stepped by BytesPerLine, since a row may be padded beyond width * 4
                    // bytes.
                    var row = (uint*)(image->Data + y * image->BytesPerLine);
                    for (int x = 0; x < width; x++)
                    {
                        uint p = row[x];
                        int i = (y * width + x) * 4;
                        // Red is taken from bits 16 to 23, so p = 0x00112233 gives 17, 34, 51. The
                        // top byte is not used as colour, and alpha is set to 255.
                        rgba[i] = (byte)(p >> 16);
                        rgba[i + 1] = (byte)(p >> 8);
                        rgba[i + 2] = (byte)p;
                        rgba[i + 3] = 255;
                    }
                }
                return new PixelImage(width, height, rgba);
            }
            finally
            {
                // Data goes first, because its pointer is read from the struct that is freed next.
                XFree(image->Data);
                XFree(image);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Pixels of two pictures of one size whose colour differs by more than <paramref name="tolerance"/> in a channel.</summary>
    public static int Differing(PixelImage a, PixelImage b, int tolerance = 8)
    {
        int count = 0;
        // One index walks both pictures, so their sizes must match. With tolerance 8 a channel gap
        // of 8 passes and 9 counts; alpha is ignored, and a pixel counts once however many
        // channels differ.
        for (int i = 0; i < a.Rgba.Length; i += 4)
            if (Math.Abs(a.Rgba[i] - b.Rgba[i]) > tolerance || Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) > tolerance
                || Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > tolerance)
                count++;
        return count;
    }
}
