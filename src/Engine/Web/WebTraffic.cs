namespace Qmx.Engine.Web;

/// <summary>
/// Tells developer tools (the network inspector) of every web request and download as it starts.
/// Each world has its own listeners: a tool attached to one world hears only that world's traffic.
/// </summary>
public static class WebTraffic
{
    private sealed class Listeners
    {
        public Action<WebRequest>? RequestSent;
        public Action<FileDownload>? DownloadStarted;
    }

    private static Listeners Current => WorldServices.Current.GetOrAdd<Listeners>();

    /// <summary>Raised as a request of the current world is sent.</summary>
    public static event Action<WebRequest>? RequestSent
    {
        add => Current.RequestSent += value;
        remove => Current.RequestSent -= value;
    }

    /// <summary>Raised as a download of the current world starts.</summary>
    public static event Action<FileDownload>? DownloadStarted
    {
        add => Current.DownloadStarted += value;
        remove => Current.DownloadStarted -= value;
    }

    internal static void Sent(WebRequest request) => WorldServices.Current.Get<Listeners>()?.RequestSent?.Invoke(request);

    internal static void Started(FileDownload download) => WorldServices.Current.Get<Listeners>()?.DownloadStarted?.Invoke(download);
}
