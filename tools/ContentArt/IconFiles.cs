using System.Buffers.Binary;
using SkiaSharp;

namespace Qmx.ContentArt;

/// <summary>
/// The application icon in the two container formats the other desktops read: a Windows ".ico"
/// (small sizes as 32-bit bitmaps, which every Windows tool reads, the 256 one as PNG) and a
/// macOS ".icns" (PNG entries under their type codes).
/// </summary>
public static class IconFiles
{
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 256];

    // The icns type code of each PNG size.
    public static readonly (string Type, int Size)[] IcnsEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public static byte[] Ico()
    {
        var images = IcoSizes.Select(size =>
        {
            using var bitmap = AppIcon.Draw(size);
            return size >= 256 ? Png(bitmap) : Dib(bitmap);
        }).ToArray();
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            int size = IcoSizes[i];
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)0); w.Write((byte)0); // no palette
            w.Write((ushort)1); w.Write((ushort)32); // planes, bits per pixel
            w.Write(images[i].Length); w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        w.Flush();
        return file.ToArray();
    }

    public static byte[] Icns()
    {
        var entries = IcnsEntries.Select(e =>
        {
            using var bitmap = AppIcon.Draw(e.Size);
            return (e.Type, Data: Png(bitmap));
        }).ToArray();
        int length = 8 + entries.Sum(e => 8 + e.Data.Length);
        var file = new byte[length];
        WriteHeader(file, 0, "icns", length);
        int at = 8;
        foreach (var (type, data) in entries)
        {
            WriteHeader(file, at, type, 8 + data.Length);
            data.CopyTo(file, at + 8);
            at += 8 + data.Length;
        }
        return file;
    }

    private static void WriteHeader(byte[] file, int at, string type, int length)
    {
        for (int i = 0; i < 4; i++) file[at + i] = (byte)type[i];
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), length);
    }

    private static byte[] Png(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    // BITMAPINFOHEADER with twice the height (colour rows, then the mask), rows bottom-up in BGRA,
    // then a one-bit mask of the transparent pixels, each row padded to four bytes.
    private static byte[] Dib(SKBitmap bitmap)
    {
        int size = bitmap.Width;
        int maskStride = (size + 31) / 32 * 4;
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write(40); w.Write(size); w.Write(size * 2);
        w.Write((ushort)1); w.Write((ushort)32);
        w.Write(0); w.Write(size * size * 4 + maskStride * size);
        w.Write(0); w.Write(0); w.Write(0); w.Write(0);
        for (int y = size - 1; y >= 0; y--)
            for (int x = 0; x < size; x++)
            {
                var c = bitmap.GetPixel(x, y); // unpremultiplied
                w.Write(c.Blue); w.Write(c.Green); w.Write(c.Red); w.Write(c.Alpha);
            }
        for (int y = size - 1; y >= 0; y--)
        {
            var row = new byte[maskStride];
            for (int x = 0; x < size; x++)
                if (bitmap.GetPixel(x, y).Alpha == 0)
                    row[x / 8] |= (byte)(0x80 >> (x % 8));
            w.Write(row);
        }
        w.Flush();
        return file.ToArray();
    }
}
