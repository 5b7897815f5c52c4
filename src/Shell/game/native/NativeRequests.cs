using Qmx.Engine;
using Qmx.Shell.Platform;

namespace Qmx.Shell.Game;

/// <summary>
/// Requests the hall makes of the app's own side: through the native event receiver on "main", and
/// web addresses opened in the browser.
/// </summary>
public static class NativeRequests
{
    /// <summary>The native event receiver on "main", or null (logged) when the scene has none.</summary>
    public static Qmx_CallEvent? Receiver()
    {
        var receiver = World.Current?.Scene.Find(Qmx_CallEvent.HostObject)?.GetComponent<Qmx_CallEvent>();
        if (receiver is null || receiver.IsDestroyed)
        {
            Log.Error($"Qmx_GameAPI: no {nameof(Qmx_CallEvent)} on \"{Qmx_CallEvent.HostObject}\"; the native call is dropped");
            return null;
        }
        return receiver;
    }

    /// <summary>Opens an http or https address in the default browser; anything else is refused with a log line.</summary>
    public static void OpenUrl(string url)
    {
        var open = NativeActivity.Current is DesktopNativeActivity desktop ? desktop.Options.OpenUrl : UrlLauncher.OpenInBrowser;
        UrlLauncher.TryOpen(url, open);
    }
}
