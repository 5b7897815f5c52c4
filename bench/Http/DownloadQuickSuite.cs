using System.Diagnostics;
using Qmx.Bench.Harness;
using Qmx.Engine.Web;

namespace Qmx.Bench.Http;

/// <summary>
/// Download throughput of the engine's file download against a bare HttpClient copying the
/// same response into a file, both from Kestrel on loopback. Runs alternate so that a busy
/// machine weighs on both alike; the ratio is of the best runs.
/// </summary>
public sealed class DownloadQuickSuite : IQuickSuite
{
    private const int PayloadBytes = 50 * 1024 * 1024;
    private const int Rounds = 5;

    public IEnumerable<Figure> Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task<IEnumerable<Figure>> RunAsync()
    {
        var payload = new byte[PayloadBytes];
        new Random(5).NextBytes(payload);
        await using var server = await BenchWebServer.StartAsync(payload, pacedBytesPerSecond: 1);
        string dir = Path.Combine(Path.GetTempPath(), "qmx-bench-dl-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string url = server.BaseUrl + "/file";
            using var baseline = new HttpClient();

            // Warm both paths (connections, JIT) before measuring.
            await DownloadWithFacility(url, Path.Combine(dir, "warm-a"));
            await CopyWithHttpClient(baseline, url, Path.Combine(dir, "warm-b"));

            double bestOurs = double.MaxValue, bestBase = double.MaxValue;
            for (int i = 0; i < Rounds; i++)
            {
                bestOurs = Math.Min(bestOurs, await DownloadWithFacility(url, Path.Combine(dir, "ours")));
                bestBase = Math.Min(bestBase, await CopyWithHttpClient(baseline, url, Path.Combine(dir, "base")));
            }
            if (new FileInfo(Path.Combine(dir, "ours")).Length != PayloadBytes)
                throw new InvalidOperationException("the facility's file is not the whole payload");

            double mib = PayloadBytes / (1024.0 * 1024.0);
            return
            [
                new Figure("download-mib-per-s", mib / bestOurs),
                new Figure("httpclient-mib-per-s", mib / bestBase),
                new Figure("download-vs-httpclient-ratio", bestBase / bestOurs),
            ];
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static async Task<double> DownloadWithFacility(string url, string target)
    {
        var clock = Stopwatch.StartNew();
        using var download = new FileDownload(url, target).Start();
        await download.Completion;
        clock.Stop();
        if (download.State != DownloadState.Succeeded)
            throw new InvalidOperationException($"download failed: {download.Error}");
        return clock.Elapsed.TotalSeconds;
    }

    private static async Task<double> CopyWithHttpClient(HttpClient client, string url, string target)
    {
        var clock = Stopwatch.StartNew();
        using (var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead))
        {
            response.EnsureSuccessStatusCode();
            // The strongest plain copy: unbuffered async file, the same slice size as the facility.
            await using var file = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous);
            await using var body = await response.Content.ReadAsStreamAsync();
            await body.CopyToAsync(file, 128 * 1024);
        }
        clock.Stop();
        return clock.Elapsed.TotalSeconds;
    }
}
