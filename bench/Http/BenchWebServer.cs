using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Qmx.Bench.Http;

/// <summary>
/// Kestrel on 127.0.0.1 serving one payload from memory: "/file" as fast as it can go,
/// "/paced" at a set rate so that a download lasts long enough to watch its progress.
/// </summary>
internal sealed class BenchWebServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private BenchWebServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public static async Task<BenchWebServer> StartAsync(byte[] payload, long pacedBytesPerSecond)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.MapGet("/file", async (HttpContext c) =>
        {
            c.Response.ContentLength = payload.Length;
            await c.Response.Body.WriteAsync(payload, c.RequestAborted);
        });
        app.MapGet("/paced", async (HttpContext c) =>
        {
            c.Response.ContentLength = payload.Length;
            const int slice = 256 * 1024;
            var started = System.Diagnostics.Stopwatch.StartNew();
            for (int sent = 0; sent < payload.Length; sent += slice)
            {
                int n = Math.Min(slice, payload.Length - sent);
                await c.Response.Body.WriteAsync(payload.AsMemory(sent, n), c.RequestAborted);
                double due = (double)(sent + n) / pacedBytesPerSecond;
                var wait = TimeSpan.FromSeconds(due) - started.Elapsed;
                if (wait > TimeSpan.Zero)
                    await Task.Delay(wait, c.RequestAborted);
            }
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new BenchWebServer(app, address.TrimEnd('/'));
    }

    public async ValueTask DisposeAsync()
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(stop.Token);
        await _app.DisposeAsync();
    }
}
