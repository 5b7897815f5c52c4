/*
 * Runs FileDownload against a local web server and checks the reported state, the target file and
 * any part files left on disk. InitializeAsync makes a temporary folder and maps endpoints that
 * answer in full, in chunks, with 404 or with a broken body. The tests step a headless world until
 * the download is done, because its outcome is handed over by that loop. The /broken endpoint
 * holds its connection open until _release is signalled, which lets a test act in the middle of a
 * transfer.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Qmx.Engine.Web;

namespace Qmx.Engine.Tests.Web;

public sealed class FileDownloadTests : IAsyncLifetime
{
    private static readonly byte[] Payload = MakePayload(1_500_000);
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives every test a folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qmx-dl-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Starts at zero, so /broken waits until a test or DisposeAsync releases it.
    /// </summary>
    private readonly SemaphoreSlim _release = new(0);
    private LocalWebServer _server = null!;
    // Made in the constructor, so the test runs in the flow of work that owns it.
    private readonly World _world = World.CreateHeadless();

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir);
        _server = await LocalWebServer.StartAsync(app =>
        {
            app.MapGet("/file", () => Results.Bytes(Payload, "application/octet-stream"));
            app.MapGet("/chunked", async (HttpContext c) =>
            {
                // No Content-Length: the body arrives in chunks.
                for (int i = 0; i < Payload.Length; i += 100_000)
                {
                    await c.Response.Body.WriteAsync(Payload.AsMemory(i, Math.Min(100_000, Payload.Length - i)));
                    await c.Response.Body.FlushAsync();
                }
            });
            app.MapGet("/missing", () => Results.NotFound("no such file"));
            app.MapGet("/broken", async (HttpContext c) =>
            {
                // Announces the whole payload, sends part of it, then drops the connection.
                c.Response.ContentLength = Payload.Length;
                // The flush after this write pushes the headers and 200,000 bytes out, so the
                // client can count them before the connection drops.
                await c.Response.Body.WriteAsync(Payload.AsMemory(0, 200_000));
                await c.Response.Body.FlushAsync();
                // The bound ends the handler even if nobody releases it.
                await _release.WaitAsync(TimeSpan.FromSeconds(30));
                c.Abort();
            });
        });
    }

    public async Task DisposeAsync()
    {
        // Comes before the server stops, because the cancel test leaves a /broken handler waiting.
        // The count only has to cover the handlers still blocked.
        _release.Release(100);
        await _server.DisposeAsync();
        _world.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private static byte[] MakePayload(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on each run, and random content makes a lost or
        // misplaced piece show up in the comparison.
        new Random(11).NextBytes(bytes);
        return bytes;
    }

    private string Target(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Returns on any outcome, failure included, so the caller must check State. StepUntil throws
    /// if the download is not done within its time bound.
    /// </summary>
    private FileDownload Run(FileDownload download)
    {
        download.Start();
        MainLoop.StepUntil(_world, () => download.IsDone, download.Url);
        return download;
    }

    private string[] LeftOvers() => Directory.GetFiles(_dir, "*.part", SearchOption.AllDirectories);

    [Fact]
    public void Download_writes_the_whole_body_and_reports_progress_on_the_main_thread()
    {
        var notices = new List<(long Received, long Total, int Thread)>();
        using var download = new FileDownload(_server.Url("/file"), Target("a.bin"));
        // Subscribed before Start so that no notice is missed.
        download.ProgressChanged += d => notices.Add((d.ReceivedBytes, d.TotalBytes, Environment.CurrentManagedThreadId));
        Run(download);

        Assert.Equal(DownloadState.Succeeded, download.State);
        Assert.Null(download.Error);
        Assert.Equal(200, download.StatusCode);
        Assert.Equal(Payload, File.ReadAllBytes(Target("a.bin")));
        Assert.NotEmpty(notices);
        Assert.All(notices, n => Assert.Equal(Payload.Length, n.Total));
        // The test steps the world on its own thread, so notices raised by the loop carry this
        // thread's id.
        Assert.All(notices, n => Assert.Equal(Environment.CurrentManagedThreadId, n.Thread));
        Assert.Equal(Payload.Length, notices[^1].Received);
        // Sorting leaves the list unchanged only if the received count never went down.
        Assert.Equal(notices.Select(n => n.Received).Order(), notices.Select(n => n.Received));
        Assert.Empty(LeftOvers());
    }

    [Fact]
    public void Body_without_length_reports_an_unknown_total()
    {
        using var download = Run(new FileDownload(_server.Url("/chunked"), Target("c.bin")));

        Assert.Equal(DownloadState.Succeeded, download.State);
        // Without a Content-Length the total is -1, while ReceivedBytes still counts up to the
        // full 1,500,000.
        Assert.Equal(-1, download.TotalBytes);
        Assert.Equal(Payload.Length, download.ReceivedBytes);
        Assert.Equal(Payload, File.ReadAllBytes(Target("c.bin")));
    }

    [Fact]
    public void Error_status_fails_with_the_response_and_writes_nothing()
    {
        using var download = Run(new FileDownload(_server.Url("/missing"), Target("m.bin")));

        Assert.Equal(DownloadState.Failed, download.State);
        // Tells an error answer from the server apart from a transfer that broke; the broken
        // transfer below expects false here.
        Assert.True(download.FailedWithResponse);
        Assert.Equal(404, download.StatusCode);
        Assert.Equal("NotFound", StatusNames.Name(download.StatusCode));
        Assert.Equal("HTTP/1.1 404 Not Found", download.Error);
        Assert.False(File.Exists(Target("m.bin")));
        Assert.Empty(LeftOvers());
    }

    [Fact]
    public void Broken_transfer_keeps_the_older_file_and_leaves_no_part()
    {
        File.WriteAllText(Target("b.bin"), "the previous version");
        // Started without Run, because the test has to wait for the first 200,000 bytes and only
        // then let the server drop the connection.
        using var download = new FileDownload(_server.Url("/broken"), Target("b.bin")).Start();
        MainLoop.StepUntil(_world, () => download.ReceivedBytes >= 200_000, "first part");
        _release.Release();
        MainLoop.StepUntil(_world, () => download.IsDone, "broken end");

        Assert.Equal(DownloadState.Failed, download.State);
        Assert.False(download.FailedWithResponse);
        Assert.Equal(TransferStatus.ReceiveFailure, download.TransferStatus);
        Assert.Equal("the previous version", File.ReadAllText(Target("b.bin")));
        Assert.Empty(LeftOvers());
    }

    [Fact]
    public void Cancelled_download_leaves_nothing_under_the_target_name()
    {
        using var download = new FileDownload(_server.Url("/broken"), Target("x.bin")).Start();
        MainLoop.StepUntil(_world, () => download.ReceivedBytes >= 200_000, "first part");
        // The server is still holding the connection at this point, so the end comes from the
        // cancel and not from a break.
        download.Cancel();
        MainLoop.StepUntil(_world, () => download.IsDone, "cancel");

        Assert.Equal(DownloadState.Cancelled, download.State);
        Assert.Equal(TransferStatus.RequestCanceled, download.TransferStatus);
        Assert.False(File.Exists(Target("x.bin")));
        Assert.Empty(LeftOvers());
    }

    [Fact]
    public void Missing_folder_is_a_write_failure()
    {
        // The download does not create the folders "no" and "such", so the failure is one of
        // writing and not of the network.
        using var download = Run(new FileDownload(_server.Url("/file"), Path.Combine(_dir, "no", "such", "f.bin")));

        Assert.Equal(DownloadState.Failed, download.State);
        Assert.Equal(TransferStatus.WriteFailure, download.TransferStatus);
        Assert.StartsWith("Failed writing received data to disk", download.Error);
    }

    [Fact]
    public void Existing_target_is_replaced_on_success()
    {
        File.WriteAllText(Target("r.bin"), "old");
        using var download = Run(new FileDownload(_server.Url("/file"), Target("r.bin")));
        // Comparing all bytes shows that the old text was replaced, not added to.
        Assert.Equal(Payload, File.ReadAllBytes(Target("r.bin")));
    }
}
