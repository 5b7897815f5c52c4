using System.Collections;
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Imaging;
using Qmx.Scripting;

namespace Qmx.Shell.Platform;

// Screenshots, share pictures with a QR code, QR code pictures and saving them. The captures run
// on the registered bridge at the end of the frame, once the frame has been drawn.
public sealed partial class Qmx_SDKAPI
{
    public const string ScreenshotFileName = "screenshot.png";

    /// <summary>Deflate level of captures and share pictures: fast, since they are made while the game runs.</summary>
    public const int CapturePngLevel = 1;

    /// <summary>The path of the last picture asked for.</summary>
    public static string imagePath
    {
        get => Pictures.imagePath;
        set => Pictures.imagePath = value;
    }

    /// <summary>Where screenshots and share pictures are written: the persistent data folder.</summary>
    public static string TargetDirectory => CurrentWorld.Device.PersistentDataPath;

    /// <summary>Reads the screen when the world's renderer cannot (tests of a headless world); null uses the renderer.</summary>
    internal static IScreenCapture? ScreenSource
    {
        get => Pictures.ScreenSource;
        set => Pictures.ScreenSource = value;
    }

    /// <summary>What the pictures part knows in one world.</summary>
    private sealed class PictureState
    {
        public string imagePath = "";
        public IScreenCapture? ScreenSource;
        public long LastTicks;
    }

    private static PictureState Pictures => WorldServices.Current.GetOrAdd<PictureState>();

    /// <summary>The path of the screenshot written at the end of this frame.</summary>
    public static string Qmx_ScreenCapture() => Qmx_ScreenCapture(null, 0, 0, 0, null);

    /// <summary>As <see cref="Qmx_ScreenCapture()"/>, with a QR code of the content in the bottom-left corner.</summary>
    public static string Qmx_ScreenCapture(string? content, int type, int width, int height, Texture? centerIcon)
    {
        string path = Path.Combine(TargetDirectory, ScreenshotFileName);
        imagePath = path;
        if (!Running(out var bridge))
            return path;
        var device = CurrentWorld.Device;
        bridge.StartRoutine(bridge.Qmx_CaptureByRect(new Rect(0, 0, device.ScreenWidth, device.ScreenHeight), path, content, type, width, height, centerIcon));
        return path;
    }

    /// <summary>
    /// Captures the rectangle (x, y, width, height in screen pixels from the bottom left) at the end
    /// of this frame into the file (a name in the data folder), with an optional QR code.
    /// </summary>
    public static Routine? Qmx_CaptureByRect(Vector4 mRect, string? mFileName, string? content, int type, int width, int height, Texture? centerIcon)
    {
        if (!Running(out var bridge))
            return null;
        if (DataFile(mFileName) is not { } path)
        {
            Log.Error($"Qmx_SDKAPI: refused to write the capture to \"{mFileName}\": only files in the data folder are written");
            return null;
        }
        imagePath = path;
        return bridge.StartRoutine(bridge.Qmx_CaptureByRect(new Rect(mRect.X, mRect.Y, mRect.Z, mRect.W), path, content, type, width, height, centerIcon));
    }

    /// <summary>The capture step: after the frame is drawn, read the rectangle, stamp the code, write the PNG.</summary>
    [ScriptHidden]
    public IEnumerator Qmx_CaptureByRect(Rect mRect, string mFileName, string? content, int type, int width, int height, Texture? centerIcon)
    {
        yield return WaitEndOfFrame.Instance;
        var screen = ScreenSource ?? World.Renderer as IScreenCapture;
        if (screen is null)
        {
            Log.Error($"Qmx_SDKAPI: no screen to capture into {mFileName} (the client runs without a window)");
            yield break;
        }
        var capture = screen.CaptureScreen(mRect);
        if (!string.IsNullOrEmpty(content) && QrCodeImages.OfKind(type, content, width, height, centerIcon) is { } code)
            PictureStamp.CopyFromBottomLeft(code, capture, 0, 0);
        WritePicture(mFileName, ImageCodec.EncodePng(ToPicture(capture), CapturePngLevel));
    }

    /// <summary>
    /// The share picture: a copy of imgBase with a QR code of the content at (posX, posY) from its
    /// bottom left, saved at the end of the frame to the data folder (the returned path) and to the gallery.
    /// </summary>
    public static string Qmx_SaveImageWithQRCode(string? content, Texture imgBase, int type, int width, int height, int posX, int posY, Texture? centerIcon)
    {
        ArgumentNullException.ThrowIfNull(imgBase);
        string path = Path.Combine(TargetDirectory, "shareImg" + UniqueTicks().ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
        imagePath = path;
        Log.Info("imagePath --- " + path);
        if (Running(out var bridge))
            bridge.StartRoutine(bridge.Qmx_CoSaveImageWithQRCode(path, imgBase, content, type, width, height, posX, posY, centerIcon));
        return path;
    }

    /// <summary>The compose-and-save step of the share picture.</summary>
    [ScriptHidden]
    public IEnumerator Qmx_CoSaveImageWithQRCode(string mFileName, Texture imgBase, string? content, int type, int width, int height, int posX, int posY, Texture? centerIcon)
    {
        yield return WaitEndOfFrame.Instance;
        var picture = ComposeSharePicture(imgBase, content, type, width, height, posX, posY, centerIcon);
        NativeCall.SavePhoto(picture, null, isShowToast: true);
        WritePicture(mFileName, ImageCodec.EncodePng(ToPicture(picture), CapturePngLevel));
        SaveImageToGallery(mFileName);
    }

    /// <summary>A copy of the base with the code of the kind stamped at (posX, posY) from the bottom left, clipped at the edges.</summary>
    public static Texture ComposeSharePicture(Texture imgBase, string? content, int type, int width, int height, int posX, int posY, Texture? centerIcon)
    {
        ArgumentNullException.ThrowIfNull(imgBase);
        var picture = Texture.FromRgba(imgBase.Width, imgBase.Height, imgBase.GetRawData().ToArray(), "shareImg");
        if (!string.IsNullOrEmpty(content) && QrCodeImages.OfKind(type, content, width, height, centerIcon) is { } code)
            PictureStamp.CopyFromBottomLeft(code, picture, posX, posY);
        return picture;
    }

    public static Texture Qmx_GenerateQRImageConstantSize(string? content, int width, int height) =>
        QrCodeImages.ConstantSize(content ?? "", width, height);

    public static Texture Qmx_GenerateQRImageFreeSize(string? content, int width, int height)
    {
        var code = QrCodeImages.FreeSize(content ?? "", width, height);
        Log.Info($"w={code.Width},h={code.Height}");
        return code;
    }

    public static Texture Qmx_GenerateQRImageWithIcon(string? content, int width, int height, Texture centerIcon) =>
        QrCodeImages.WithIcon(content ?? "", width, height, centerIcon);

    /// <summary>A copy of tex_base with tex_code written from (posX, posY), counted from the bottom left; outside pixels are skipped.</summary>
    public static Texture Qmx_MixImagAndQRCode(Texture tex_base, Texture tex_code, int posX, int posY)
    {
        ArgumentNullException.ThrowIfNull(tex_base);
        var mixed = Texture.FromRgba(tex_base.Width, tex_base.Height, tex_base.GetRawData().ToArray(), tex_base.Name);
        PictureStamp.CopyFromBottomLeft(tex_code, mixed, posX, posY);
        return mixed;
    }

    /// <summary>Writes the texture JPEG-encoded (whatever the name says: stored files rely on it) to a file in the data folder.</summary>
    public static void Qmx_SaveTextureCodeToPng(string? fileNameUrl, Texture tex)
    {
        ArgumentNullException.ThrowIfNull(tex);
        if (DataFile(fileNameUrl) is not { } path)
        {
            Log.Error($"Qmx_SDKAPI: refused to write the picture to \"{fileNameUrl}\": only files in the data folder are written");
            return;
        }
        WritePicture(path, ImageCodec.EncodeJpeg(ToPicture(tex), NativeCall.SavedJpegQuality));
    }

    /// <summary>The user's pictures folder (the phone's camera folder).</summary>
    public static string GetAlbumPath() => NativeCall.GalleryRoot ?? GalleryFolder.Pictures();

    /// <summary>The desktop has no media index to tell: picture viewers find new files themselves.</summary>
    public static void SaveImageToGallery(string? path) { }

    // ---- helpers ----

    /// <summary>The UTC time in ticks, never the same twice in a world: two share pictures asked for at once get two files.</summary>
    private static long UniqueTicks()
    {
        var state = Pictures;
        long now = DateTime.UtcNow.Ticks;
        state.LastTicks = now > state.LastTicks ? now : state.LastTicks + 1;
        return state.LastTicks;
    }

    private static bool Running(out Qmx_SDKAPI bridge)
    {
        bridge = Instance!;
        if (bridge is not null && !bridge.IsDestroyed)
            return true;
        Log.Warning("Qmx_SDKAPI: no bridge is registered; the picture is not made");
        return false;
    }

    /// <summary>A path in the data folder: a relative name goes under it, an absolute one must lie inside it.</summary>
    internal static string? DataFile(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return null;
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(TargetDirectory));
        if (Path.IsPathRooted(name))
        {
            string full = Path.GetFullPath(name);
            return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
        }
        return Bundles.ConfinedPath.TryResolve(root, name) is { } inside && inside != root ? inside : null;
    }

    private static PixelImage ToPicture(Texture tex) => new(tex.Width, tex.Height, tex.GetRawData());

    /// <summary>Replaces the file whole: a reader never sees half a picture.</summary>
    private static void WritePicture(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".part";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Qmx_SDKAPI: cannot write {path}: {e.Message}");
        }
    }
}
