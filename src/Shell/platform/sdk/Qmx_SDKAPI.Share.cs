using System.Collections;
using Qmx.Engine;

namespace Qmx.Shell.Platform;

public sealed partial class Qmx_SDKAPI
{
    /// <summary>
    /// Shares the screen: a screenshot with a QR code of <paramref name="link"/> in its bottom-left
    /// corner, written to the data folder at the end of this frame and copied into the gallery the
    /// frame after (with the saved notice). Returns the data-folder path.
    /// </summary>
    public static string ShareScreenshot(string? link, int size)
    {
        string path = Qmx_ScreenCapture(link, QrCodeImages.KindFreeSize, size, size, null);
        if (Running(out var bridge))
            bridge.StartRoutine(SaveToGalleryOnceWritten(path));
        return path;
    }

    private static IEnumerator SaveToGalleryOnceWritten(string path)
    {
        // The capture writes at the end of the frame it was asked in; the copy follows a frame later.
        yield return WaitEndOfFrame.Instance;
        yield return null;
        if (File.Exists(path))
            NativeCall.SavePhoto(path, null, isShowToast: true);
        else
            Log.Warning($"Qmx_SDKAPI: the screenshot {path} was not written; nothing goes to the gallery");
    }
}
