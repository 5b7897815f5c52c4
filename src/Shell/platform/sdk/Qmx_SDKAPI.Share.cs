using System.Collections;
using Qmx.Engine;
using Qmx.Engine.Imaging;
using Qmx.Scripting;

namespace Qmx.Shell.Platform;

public sealed partial class Qmx_SDKAPI
{
    /// <summary>
    /// Shares the screen: a screenshot with a band under it carrying a QR code of
    /// <paramref name="link"/>, written to the data folder at the end of this frame and copied into
    /// the gallery the frame after (with the saved notice). Returns the data-folder path.
    /// </summary>
    public static string ShareScreenshot(string? link, int size) => ShareScreenshot(link, size, null);

    /// <summary>
    /// As <see cref="ShareScreenshot(string?, int)"/>; once the picture is in the gallery the script
    /// function <paramref name="doneFunc"/> is called with its path. A notice the scripts show from
    /// there cannot end up in the picture, which was taken before it.
    /// </summary>
    public static string ShareScreenshot(string? link, int size, string? doneFunc)
    {
        string path = Path.Combine(TargetDirectory, ScreenshotFileName);
        imagePath = path;
        if (Running(out var bridge))
            bridge.StartRoutine(bridge.ShareScreen(path, link, size, doneFunc));
        return path;
    }

    private IEnumerator ShareScreen(string path, string? link, int size, string? doneFunc)
    {
        yield return WaitEndOfFrame.Instance;
        if ((ScreenSource ?? World.Renderer as IScreenCapture) is not { } screen)
        {
            Log.Error($"Qmx_SDKAPI: no screen to capture into {path} (the client runs without a window)");
            yield break;
        }
        var device = CurrentWorld.Device;
        var capture = screen.CaptureScreen(new Rect(0, 0, device.ScreenWidth, device.ScreenHeight));
        var code = string.IsNullOrEmpty(link) ? null : QrCodeImages.OfKind(QrCodeImages.KindFreeSize, link, size, size, null);
        WritePicture(path, ImageCodec.EncodePng(ToPicture(SharePicture.WithCodeBand(capture, code)), CapturePngLevel));
        // The gallery's copy, and its notice, come a frame after the picture was taken.
        yield return null;
        if (!File.Exists(path))
        {
            Log.Warning($"Qmx_SDKAPI: the screenshot {path} was not written; nothing goes to the gallery");
            yield break;
        }
        NativeCall.SavePhoto(path, null, isShowToast: true);
        if (!string.IsNullOrEmpty(doneFunc))
            ScriptCallbacks.Call(doneFunc, path);
    }
}
