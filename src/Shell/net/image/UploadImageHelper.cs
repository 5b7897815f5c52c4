using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Imaging;
using Qmx.Engine.Web;
using Qmx.Scripting;
using WebRequest = Qmx.Engine.Web.WebRequest;

namespace Qmx.Shell.Net;

/// <summary>
/// Photo upload and texture resizing for the scripts. Uploads answer through the delegate with
/// (code, text): 3 and the limit in MiB when the JPEG is too large; otherwise 2 with the
/// server's answer, or with the error text when the upload failed.
/// Resizing runs on the CPU with the same bilinear sampling a render target blit uses.
/// </summary>
[ScriptFacing]
public static class UploadImageHelper
{
    public const int DefaultLimit = 5242880;

    /// <summary>The largest JPEG that is uploaded, in bytes (per world; scripts may change it).</summary>
    public static int limitlen
    {
        get => WorldServices.Current.Get<Limit>()?.Bytes ?? DefaultLimit;
        set => WorldServices.Current.Set(new Limit(value));
    }

    private sealed record Limit(int Bytes);

    public const int CodeTooLarge = 3;
    public const int CodeAnswered = 2;
    public const int JpegQuality = 75;

    /// <summary>Encodes <paramref name="tex"/> as JPEG and uploads it as the form file "photo". Needs a script state.</summary>
    public static void UploadImages(string? id, Texture tex, string? upurl, Action<int, string>? action)
    {
        if (ScriptCallbacks.Target is null)
            return;
        ArgumentNullException.ThrowIfNull(tex);
        var picture = new PixelImage(tex.Width, tex.Height, tex.GetRawData().ToArray());
        UpLoadTexture(id, ImageCodec.EncodeJpeg(picture, JpegQuality), upurl, action);
    }

    /// <summary>Uploads JPEG bytes as the form file "photo" named "upheader_{id}.jpg"; refuses more than <see cref="limitlen"/> bytes.</summary>
    public static void UpLoadTexture(string? id, byte[] bytes, string? upurl, Action<int, string>? action)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length > limitlen)
        {
            action?.Invoke(CodeTooLarge, (limitlen / 1048576).ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        var form = new WebForm().AddBinaryData("photo", bytes, $"upheader_{SafeId(id)}.jpg", "image/jpeg");
        var request = WebRequest.Post(upurl ?? "", form);
        request.Completed += r =>
        {
            string text = r.Result == WebRequestResult.Success ? r.Text : r.Error ?? "Unknown error";
            r.Dispose();
            try
            {
                action?.Invoke(CodeAnswered, text);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        };
        request.Send();
    }

    /// <summary>
    /// Draws <paramref name="source"/> into a <paramref name="width"/> × <paramref name="height"/>
    /// target and reads that back into a new texture of the source's size (from its bottom-left
    /// corner; any part the target does not cover stays clear).
    /// </summary>
    public static Texture DuplicateTexture(Texture source, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(source);
        var target = TextureBlit.Stretch(source, width, height);
        var copy = new Texture(source.Width, source.Height, source.Format);
        var pixels = copy.Pixels;
        int w = Math.Min(width, source.Width), h = Math.Min(height, source.Height);
        for (int yb = 0; yb < h; yb++)
        {
            int from = (height - 1 - yb) * width * 4, to = (source.Height - 1 - yb) * source.Width * 4;
            target.AsSpan(from, w * 4).CopyTo(pixels.Slice(to, w * 4));
        }
        copy.Name = source.Name;
        copy.Apply();
        return copy;
    }

    /// <summary>A new <paramref name="targetWidth"/> × <paramref name="targetHeight"/> texture; pixel (x, y) samples the source at (x / width, y / height).</summary>
    public static Texture ScaleTexture(Texture source, int targetWidth, int targetHeight)
    {
        ArgumentNullException.ThrowIfNull(source);
        var result = new Texture(targetWidth, targetHeight, source.Format, mipMaps: false) { Name = source.Name };
        var sourcePixels = source.GetRawData();
        var target = result.GetRawData();
        for (int yb = 0; yb < targetHeight; yb++)
        {
            int row = targetHeight - 1 - yb;
            for (int x = 0; x < targetWidth; x++)
            {
                var c = TextureBlit.Sample(source, sourcePixels, (float)x / targetWidth, (float)yb / targetHeight);
                TextureBlit.Store(target, (row * targetWidth + x) * 4, c);
            }
        }
        result.Apply();
        return result;
    }

    /// <summary>Null for no source; otherwise the source drawn into a new <paramref name="width"/> × <paramref name="height"/> texture of its format.</summary>
    public static Texture? ResizeTexture(Texture? source, int width, int height)
    {
        if (source is null)
            return null;
        var result = Texture.FromRgba(width, height, TextureBlit.Stretch(source, width, height), source.Name);
        if (source.Format != TextureFormat.RGBA32)
        {
            var typed = new Texture(width, height, source.Format, mipMaps: false) { Name = source.Name };
            result.GetRawData().CopyTo(typed.Pixels);
            result = typed;
        }
        result.Apply();
        return result;
    }

    // The id ends up in a part header; keep it to one plain line.
    private static string SafeId(string? id) =>
        new((id ?? "").Select(c => char.IsControl(c) || c is '"' or '\\' or '/' ? '_' : c).ToArray());
}
