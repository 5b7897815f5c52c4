using System.Collections;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Imaging;
using Qmx.Scripting;
using Qmx.Shell.Boot;

namespace Qmx.Shell.Platform;

/// <summary>
/// Captures the whole screen with the built-in stamp "Texture/qrcode" turned half a turn into its
/// top-right corner, and writes "Capture.png". The file goes to the data folder: the package's
/// content folder is read-only.
/// </summary>
[ScriptFacing]
public sealed class MergePictures : Component
{
    public const string StampResource = "Texture/qrcode";
    public const string FileName = "Capture.png";

    /// <summary>Reads the screen when the world's renderer cannot (tests of a headless world); per world.</summary>
    internal static IScreenCapture? ScreenSource
    {
        get => WorldServices.Current.Get<IScreenCapture>();
        set => WorldServices.Current.Set(value);
    }

    /// <summary>Where the capture is written.</summary>
    [ScriptFacing]
    public string CapturePath => Path.Combine(World.Device.PersistentDataPath, FileName);

    [ScriptFacing]
    public void CaptureScreenShot() => StartRoutine(Capture());

    private IEnumerator Capture()
    {
        yield return WaitEndOfFrame.Instance;
        var screen = ScreenSource ?? World.Renderer as IScreenCapture;
        if (screen is null)
        {
            Log.Error("MergePictures: no screen to capture (the client runs without a window)");
            yield break;
        }
        var picture = screen.CaptureScreen();
        if (Stamp() is { } stamp)
            PictureStamp.CopyMirroredToTopRight(stamp, picture);
        else
            Log.Warning($"MergePictures: the built-in picture {StampResource} is missing; the capture has no stamp");
        try
        {
            File.WriteAllBytes(CapturePath, ImageCodec.EncodePng(new PixelImage(picture.Width, picture.Height, picture.GetRawData()), Qmx_SDKAPI.CapturePngLevel));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"MergePictures: cannot write {CapturePath}: {e.Message}");
        }
    }

    private static Texture? Stamp()
    {
        var bytes = BuiltInResources.LoadBytes(StampResource);
        if (bytes is null)
            return null;
        try
        {
            var image = ImageCodec.Decode(bytes, StampResource);
            return Texture.FromRgba(image.Width, image.Height, image.Rgba, StampResource);
        }
        catch (ImageDecodeException e)
        {
            Log.Warning($"MergePictures: {StampResource} is not a picture: {e.Message}");
            return null;
        }
    }
}
