namespace Qmx.Engine.Web;

/// <summary>Tells developer tools (the network inspector) of every web request and download as it starts.</summary>
public static class WebTraffic
{
    public static event Action<WebRequest>? RequestSent;
    public static event Action<FileDownload>? DownloadStarted;

    internal static void Sent(WebRequest request) => RequestSent?.Invoke(request);

    internal static void Started(FileDownload download) => DownloadStarted?.Invoke(download);
}
