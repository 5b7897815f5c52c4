/*
 * Runs a web server inside the test process: StartAsync builds it, lets the test map its routes,
 * starts it and hands back an instance that knows its own address, and DisposeAsync shuts it down.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Qmx.Tests.Shared;

/// <summary>A real Kestrel server on 127.0.0.1 with a free port, its routes given by the test.</summary>
public sealed class LocalWebServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LocalWebServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    /// <summary>
    /// The base has no trailing slash, so the path must bring its own, as in "/a".
    /// </summary>
    public string Url(string path) => BaseUrl + path;

    public static async Task<LocalWebServer> StartAsync(Action<IEndpointRouteBuilder> routes)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o =>
        {
            o.Listen(IPAddress.Loopback, 0);
            o.Limits.MaxRequestBodySize = null;
        });
        var app = builder.Build();
        routes(app);
        await app.StartAsync();
        // Port 0 lets the system pick, so the real port is known only after StartAsync has bound
        // it.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LocalWebServer(app, address.TrimEnd('/'));
    }

    public async ValueTask DisposeAsync()
    {
        // Requests still running get five seconds before the stop turns forceful.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(stop.Token);
        await _app.DisposeAsync();
    }
}
