/*
 * Checks that a scene routine can wait on a web request and then on a file download by yielding
 * each one. InitializeAsync starts a loopback server with one text route and one 70,000-byte
 * route. The test then starts Fetcher.Fetch in a headless world and steps the main loop until both
 * outcomes are in Seen. DisposeAsync takes down the server, the world and the temporary folder.
 */
using System.Collections;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Qmx.Engine.Web;
using WebRequest = Qmx.Engine.Web.WebRequest;

namespace Qmx.Engine.Tests.Web;

/// <summary>Requests and downloads as operations a routine waits on.</summary>
public sealed class WebRoutineTests : IAsyncLifetime
{
    private LocalWebServer _server = null!;
    // Made in the constructor, so the test runs in the flow of work that owns it.
    private readonly World _world = World.CreateHeadless();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qmx-rt-" + Guid.NewGuid().ToString("N"));

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir);
        _server = await LocalWebServer.StartAsync(app =>
        {
            app.MapGet("/word", () => Results.Text("routine"));
            app.MapGet("/blob", () => Results.Bytes(new byte[70_000]));
        });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _world.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private sealed class Fetcher : Component
    {
        public readonly List<string> Seen = [];

        public IEnumerator Fetch(string url, string file)
        {
            using var request = WebRequest.Get(url);
            yield return request.Send();
            Seen.Add($"{request.Result} {request.Text}");

            // One url argument serves both routes, because the blob address is the word address
            // with its path swapped.
            using var download = new FileDownload(url.Replace("/word", "/blob"), file);
            yield return download.Start();
            Seen.Add($"{download.State} {new FileInfo(file).Length}");
        }
    }

    [Fact]
    public void Routine_resumes_once_the_request_and_then_the_download_are_done()
    {
        var fetcher = new SceneObject("fetcher").AddComponent<Fetcher>();
        fetcher.StartRoutine(fetcher.Fetch(_server.Url("/word"), Path.Combine(_dir, "blob.bin")));

        // The second entry is added only after the download's yield has returned, so a count of 2
        // means both waits are over.
        MainLoop.StepUntil(_world, () => fetcher.Seen.Count == 2, "the routine");
        Assert.Equal(["Success routine", "Succeeded 70000"], fetcher.Seen);
    }
}
