using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Qmx.Tests.Shared;

namespace Qmx.Bench.Http;

/// <summary>
/// The tests' local Kestrel server serving one payload from memory: "/file" as fast as it can go,
/// "/paced" at a set rate so that a download lasts long enough to watch its progress.
/// </summary>
internal static class BenchWebServer
{
    public static Task<LocalWebServer> StartAsync(byte[] payload, long pacedBytesPerSecond) => LocalWebServer.StartAsync(app =>
    {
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
    });
}
