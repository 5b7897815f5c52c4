/*
 * Finds the text of a QR code in a picture; the texture and file overloads turn their input into a
 * PixelImage and pass it to the first Decode.
 */
using Qmx.Engine.Assets;
using Qmx.Engine.Imaging;
using ZXing;
using ZXing.Common;

namespace Qmx.Tests.Shared;

/// <summary>Reads QR codes back with ZXing, a decoder nobody here wrote.</summary>
public static class QrDecoder
{
    public static string? Decode(PixelImage picture)
    {
        var reader = new BarcodeReaderGeneric
        {
            AutoRotate = false,
            Options = new DecodingOptions { PossibleFormats = [BarcodeFormat.QR_CODE], TryHarder = true, CharacterSet = "UTF-8" },
        };
        // A picture in which no QR code is found gives null, not an exception.
        return reader.Decode(picture.Rgba, picture.Width, picture.Height, RGBLuminanceSource.BitmapFormat.RGBA32)?.Text;
    }

    public static string? Decode(Texture texture) => Decode(new PixelImage(texture.Width, texture.Height, texture.GetRawData()));

    public static string? DecodeFile(string path) => Decode(ImageCodec.Decode(File.ReadAllBytes(path), path));
}
