using QRCoder;
using Qmx.Engine;
using Qmx.Engine.Assets;

namespace Qmx.Shell.Platform;

/// <summary>
/// QR code pictures: standard QR Code symbols of UTF-8 text with a quiet zone of one module, black
/// modules on white, row 0 at the top. The symbol is scaled by a whole number of pixels a module
/// and centred, so every module keeps the same size and scanners read it at any picture size.
/// </summary>
public static class QrCodeImages
{
    /// <summary>The kinds a share operation asks for by number.</summary>
    public const int KindConstantSize = 1;
    public const int KindFreeSize = 2;
    public const int KindWithIcon = 3;

    public const int ConstantSide = 256;
    public const int QuietZoneModules = 1;

    // QRCoder always frames its matrix with a quiet zone of four modules.
    private const int EncoderQuietZone = 4;

    /// <summary>
    /// The code of <paramref name="kind"/> for <paramref name="content"/>: 1 is 256 x 256, 2 is at least
    /// width x height at level M, 3 is width x height at level H with the icon over its centre.
    /// Null for any other kind, and for kind 3 without an icon.
    /// </summary>
    public static Texture? OfKind(int kind, string content, int width, int height, Texture? icon) => kind switch
    {
        KindConstantSize => ConstantSize(content, ConstantSide, ConstantSide),
        KindFreeSize => FreeSize(content, width, height),
        KindWithIcon when icon is not null => WithIcon(content, width, height, icon),
        _ => null,
    };

    /// <summary>Exactly width x height pixels.</summary>
    public static Texture ConstantSize(string content, int width, int height) =>
        Render(Encode(content, QRCodeGenerator.ECCLevel.L), width, height, exact: true);

    /// <summary>Width x height, grown to the symbol's own size when that is larger.</summary>
    public static Texture FreeSize(string content, int width, int height) =>
        Render(Encode(content, QRCodeGenerator.ECCLevel.M), width, height, exact: false);

    /// <summary>Level H (the icon hides modules that the error correction restores), icon copied one to one over the centre.</summary>
    public static Texture WithIcon(string content, int width, int height, Texture icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        var code = Render(Encode(content, QRCodeGenerator.ECCLevel.H), width, height, exact: true);
        PictureStamp.CopyCentred(icon, code);
        return code;
    }

    /// <summary>The symbol's modules with the one-module quiet zone; true is dark.</summary>
    public static bool[,] Encode(string content, QRCodeGenerator.ECCLevel level)
    {
        ArgumentNullException.ThrowIfNull(content);
        bool ascii = content.All(char.IsAscii);
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(content, level, forceUtf8: !ascii, utf8BOM: false,
            eciMode: ascii ? QRCodeGenerator.EciMode.Default : QRCodeGenerator.EciMode.Utf8);
        var rows = data.ModuleMatrix;
        int modules = rows.Count - 2 * EncoderQuietZone;
        int side = modules + 2 * QuietZoneModules;
        var matrix = new bool[side, side];
        for (int y = 0; y < modules; y++)
            for (int x = 0; x < modules; x++)
                matrix[y + QuietZoneModules, x + QuietZoneModules] = rows[y + EncoderQuietZone][x + EncoderQuietZone];
        return matrix;
    }

    /// <summary>
    /// Draws the matrix into a picture: with <paramref name="exact"/> the picture is width x height
    /// (a symbol larger than that is sampled down), otherwise at least the symbol's own size.
    /// </summary>
    public static Texture Render(bool[,] matrix, int width, int height, bool exact)
    {
        int side = matrix.GetLength(0);
        int outW = exact ? Math.Max(1, width) : Math.Max(width, side);
        int outH = exact ? Math.Max(1, height) : Math.Max(height, side);
        var pixels = new byte[outW * outH * 4];
        int multiple = Math.Min(outW / side, outH / side);
        int left = multiple > 0 ? (outW - side * multiple) / 2 : 0;
        int top = multiple > 0 ? (outH - side * multiple) / 2 : 0;
        for (int py = 0; py < outH; py++)
        {
            for (int px = 0; px < outW; px++)
            {
                bool dark;
                if (multiple > 0)
                {
                    int mx = px - left, my = py - top;
                    dark = mx >= 0 && my >= 0 && mx < side * multiple && my < side * multiple && matrix[my / multiple, mx / multiple];
                }
                else
                {
                    dark = matrix[(int)((long)py * side / outH), (int)((long)px * side / outW)];
                }
                byte v = dark ? (byte)0 : (byte)255;
                int i = (py * outW + px) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = v;
                pixels[i + 3] = 255;
            }
        }
        return Texture.FromRgba(outW, outH, pixels, "qrcode");
    }
}
