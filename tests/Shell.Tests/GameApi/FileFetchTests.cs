/*
 * Runs Qmx_GetFile against a local web server and checks what ends up in the data folder of a
 * GameStage. The server answers on its own threads, while the download is finished by a routine
 * that needs frames, so the tests step the world while they wait. They wait either for a file to
 * change or for the request count to rise. The last test checks only how the address is joined.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Qmx.Engine;
using Qmx.Shell.Game;
using Qmx.Shell.ScriptApi.Game;
using Qmx.Shell.Tests.Net.Http;

namespace Qmx.Shell.Tests.GameApi;

/// <summary><c>Qmx_GetFile</c> against a real local HTTP server.</summary>
public sealed class FileFetchTests : IAsyncLifetime
{
    private readonly GameStage _stage = new();
    private LocalWebServer _server = null!;
    /// <summary>
    /// Raised on server threads and read on the test thread, hence Interlocked and Volatile.
    /// </summary>
    private int _requests;

    public async Task InitializeAsync()
    {
        _server = await LocalWebServer.StartAsync(routes =>
        {
            // The catch-all parameter accepts slashes, so "dl/notice.txt" arrives as one name.
            routes.MapGet("/files/{**name}", (string name) =>
            {
                // Counted before the answer is made: a raised count means the request arrived, not
                // that the client has its body.
                Interlocked.Increment(ref _requests);
                return name switch
                {
                    "empty.bin" => Results.Bytes([], "application/octet-stream"),
                    "missing.bin" => Results.NotFound("no such file"),
                    _ => Results.Bytes(System.Text.Encoding.UTF8.GetBytes("body of " + name), "application/octet-stream"),
                };
            });
        });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _stage.Dispose();
    }

    private string DataFile(string name) => Path.Combine(_stage.DataPath, name);

    /// <summary>Steps frames until the server has answered and the routine had a frame to finish.</summary>
    private void StepUntil(Func<bool> condition)
    {
        var started = Environment.TickCount64;
        while (!condition())
        {
            if (Environment.TickCount64 - started > 20000)
                throw new TimeoutException("the download did not finish");
            _stage.Step();
            // Gives the server's threads time to work between frames.
            Thread.Sleep(2);
        }
    }

    private void FetchAndSettle(string url, string fileName, int expectedRequests = 1)
    {
        Qmx_GameAPI.Qmx_GetFile(url, fileName);
        StepUntil(() => Volatile.Read(ref _requests) >= expectedRequests);
        // Needed because the count rises before the answer is sent.
        _stage.Step(10); // the answer reaches the main thread, the routine ends
    }

    [Fact]
    public void The_body_is_written_under_the_data_directory_replacing_an_older_file()
    {
        Directory.CreateDirectory(Path.Combine(_stage.DataPath, "dl"));
        File.WriteAllText(DataFile("dl/notice.txt"), "old");

        Qmx_GameAPI.Qmx_GetFile(_server.Url("/files"), "dl/notice.txt");
        // No frame has been stepped yet, so the old text must still be there.
        Assert.Equal("old", File.ReadAllText(DataFile("dl/notice.txt"))); // returns at once
        // Ends on the first content that differs, so a half-written file would be caught by the
        // comparison below.
        StepUntil(() => File.ReadAllText(DataFile("dl/notice.txt")) != "old");

        Assert.Equal("body of dl/notice.txt", File.ReadAllText(DataFile("dl/notice.txt")));
        Assert.Empty(Directory.GetFiles(Path.Combine(_stage.DataPath, "dl"), "*.part"));
    }

    [Fact]
    public void A_trailing_slash_on_the_address_is_not_doubled_and_missing_folders_are_made()
    {
        Qmx_GameAPI.Qmx_GetFile(_server.Url("/files/"), "new/deep/a.txt");
        StepUntil(() => File.Exists(DataFile("new/deep/a.txt")));
        Assert.Equal("body of new/deep/a.txt", File.ReadAllText(DataFile("new/deep/a.txt")));
    }

    [Theory]
    [InlineData("missing.bin")]   // an error status: its body is no file
    [InlineData("empty.bin")]     // no body
    public void Nothing_is_written_when_the_request_fails_or_brings_nothing(string name)
    {
        File.WriteAllText(DataFile(name), "keep me");
        FetchAndSettle(_server.Url("/files"), name);
        Assert.Equal("keep me", File.ReadAllText(DataFile(name)));
        // The pattern also matches names with something added, such as "missing.bin.part", so only
        // the kept file may be there.
        Assert.Single(Directory.GetFiles(_stage.DataPath, name + "*"));
    }

    [Fact]
    public void An_unreachable_server_writes_nothing_and_raises_nothing()
    {
        using var log = new LogLines();
        Qmx_GameAPI.Qmx_GetFile("http://127.0.0.1:1/files", "x.txt");
        var started = Environment.TickCount64;
        // No server counts this request, so there is nothing to wait for; the world is stepped for
        // a fixed second instead.
        while (Environment.TickCount64 - started < 1000)
        {
            _stage.Step();
            Thread.Sleep(5);
        }
        Assert.False(File.Exists(DataFile("x.txt")));
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error);
    }

    /// <summary>
    /// The first two names both lead to the folder above the data directory, the second by going
    /// into "dl" and up twice; the empty one names no file.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("dl/../../outside.txt")]
    [InlineData("")]
    public void Names_that_leave_the_data_directory_are_refused_before_any_request(string name)
    {
        using var log = new LogLines();
        Qmx_GameAPI.Qmx_GetFile(_server.Url("/files"), name);
        // Gives a request time to go out, if one had been started, before the count is checked.
        _stage.Step(5);
        Assert.Equal(0, Volatile.Read(ref _requests));
        Assert.Contains(log.At(LogLevel.Warning), m => m.StartsWith("Qmx_GetFile: refused"));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_stage.DataPath)!, "outside.txt")));
    }

    [Fact]
    public void The_download_ends_with_main()
    {
        Qmx_GameAPI.Qmx_GetFile(_server.Url("/files"), "late.txt");
        // The download's routine ends with main, after the request was started but before any
        // frame could finish it.
        SceneObject.DestroyImmediate(_stage.Main);
        // Waits for the request to arrive, so the missing file is not merely due to nothing having
        // been sent.
        StepUntil(() => Volatile.Read(ref _requests) >= 1);
        _stage.Step(10);
        Assert.False(File.Exists(DataFile("late.txt")));
    }

    [Theory]
    [InlineData("http://h/files", "a.txt", "http://h/files/a.txt")]
    [InlineData("http://h/files/", "a.txt", "http://h/files/a.txt")]
    [InlineData("http://h/files", "sub/a.txt", "http://h/files/sub/a.txt")]
    [InlineData("http://h/files", "/a.txt", "/a.txt")]
    [InlineData("", "a.txt", "a.txt")]
    [InlineData(null, "a.txt", "a.txt")]
    public void The_address_joins_url_and_name_with_one_slash(string? url, string fileName, string expected)
    {
        Assert.Equal(expected, FileFetch.JoinAddress(url, fileName));
    }
}
