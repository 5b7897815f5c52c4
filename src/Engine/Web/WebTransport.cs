using System.Net;
using System.Net.Http;

namespace Qmx.Engine.Web;

/// <summary>
/// The HTTP connection pool every request and download shares (and its twin that leaves redirects to the caller). Time-outs are per request
/// (the pool itself never times out), and certificates are validated in the standard way.
/// </summary>
internal static class WebTransport
{
    private static readonly Lazy<HttpClient> s_client = new(() => Create(followRedirects: true), LazyThreadSafetyMode.ExecutionAndPublication);

    public static HttpClient Client => s_client.Value;

    private static readonly Lazy<HttpClient> s_noRedirectClient = new(() => Create(followRedirects: false), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The same kind of pool for callers that follow redirects themselves (to know every host that answered).</summary>
    public static HttpClient NoRedirectClient => s_noRedirectClient.Value;

    public const int MaxRedirects = 10;

    /// <summary>The User-Agent the client presents.</summary>
    public const string UserAgent = "QmxHall/1.0";

    private static HttpClient Create(bool followRedirects)
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate | DecompressionMethods.Brotli,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
            ConnectTimeout = TimeSpan.FromSeconds(30),
            AllowAutoRedirect = followRedirects,
            MaxAutomaticRedirections = MaxRedirects,
            UseCookies = false,
        };
        var client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd(UserAgent);
        return client;
    }
}
