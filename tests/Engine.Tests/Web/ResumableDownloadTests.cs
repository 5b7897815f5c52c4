/*
 * Checks how FileDownload resumes, retries, times out and verifies, using a single /file endpoint
 * whose behaviour the tests set through fields. A test sets _cutsLeft, _stallsLeft, _ignoreRanges
 * or _version before it calls Download, and the handler reads them on each request. A request uses
 * up a stall first, then a cut, and otherwise gets the whole file or the range it asked for.
 * Download steps the world until the transfer ends, whether it succeeded or not. _bytesServed adds
 * up what the server sent, so that a test can measure how much was sent twice.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;
using Qmx.Engine.Web;

namespace Qmx.Engine.Tests.Web;

/// <summary>Downloads that survive bad connections: resumed parts, stalls, retries and files checked before they land.</summary>
public sealed class ResumableDownloadTests : IAsyncLifetime
{
    private static readonly byte[] Payload = MakePayload(2_000_000, seed: 5);
    /// <summary>
    /// Same length as Payload but other bytes, so a file that mixes the two has the right size and
    /// is caught only by its content.
    /// </summary>
    private static readonly byte[] Changed = MakePayload(2_000_000, seed: 6);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qmx-resume-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Cancelled in DisposeAsync to end stalled answers, which otherwise wait without limit.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    private LocalWebServer _server = null!;
    private World _world = null!;
    private int _cutsLeft;          // answers of /file that break off at half the body
    private int _stallsLeft;        // answers of /file that go quiet after the first bytes
    private bool _ignoreRanges;     // /file answers every request with the whole body
    private string _version = "v1"; // which file /file serves (its entity tag)
    /// <summary>
    /// Added to on server threads and read by the tests, hence the Interlocked calls.
    /// </summary>
    private long _bytesServed;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir);
        _world = World.CreateHeadless();
        _server = await LocalWebServer.StartAsync(app =>
        {
            app.MapGet("/file", async (HttpContext c) =>
            {
                var body = _version == "v1" ? Payload : Changed;
                var tag = new EntityTagHeaderValue($"\"{_version}\"");
                // Decrement returns the new value: a counter of 1 becomes 0 and this request
                // stalls, the next gets -1 and passes on. Tests assign the counter afresh, so it
                // does not matter how far it falls below zero.
                if (Interlocked.Decrement(ref _stallsLeft) >= 0)
                {
                    c.Response.ContentLength = body.Length;
                    await c.Response.Body.WriteAsync(body.AsMemory(0, 1000));
                    await c.Response.Body.FlushAsync();
                    Interlocked.Add(ref _bytesServed, 1000);
                    // The empty continuation absorbs the cancellation, so the await does not throw
                    // and the handler goes on to Abort.
                    await Task.Delay(Timeout.Infinite, _stop.Token).ContinueWith(_ => { });
                    c.Abort();
                    return;
                }
                if (Interlocked.Decrement(ref _cutsLeft) >= 0)
                {
                    // The client needs this tag to name its version in If-Range when it asks for
                    // the rest.
                    c.Response.Headers.ETag = tag.ToString();
                    c.Response.ContentLength = body.Length;
                    await c.Response.Body.WriteAsync(body.AsMemory(0, body.Length / 2));
                    await c.Response.Body.FlushAsync();
                    Interlocked.Add(ref _bytesServed, body.Length / 2);
                    await Task.Delay(300); // the half that was sent arrives before the connection drops
                    c.Abort();
                    return;
                }
                long from = 0;
                var range = c.Request.GetTypedHeaders().Range;
                string? ifRange = c.Request.Headers.IfRange;
                // A partial answer needs exactly one range with a start, and an If-Range equal to
                // the current tag. Otherwise from stays 0 and the whole body goes out with status
                // 200, as when a client holding "v1" asks after the switch to "v2".
                if (!_ignoreRanges && range is { Ranges.Count: 1 } && range.Ranges.First().From is { } start && ifRange == tag.ToString())
                {
                    from = start;
                    c.Response.StatusCode = 206;
                    // The end of the range is inclusive. A start of 1,000,000 gives "bytes
                    // 1000000-1999999/2000000" and a Content-Length of 1,000,000.
                    c.Response.Headers.ContentRange = $"bytes {from}-{body.Length - 1}/{body.Length}";
                }
                c.Response.Headers.ETag = tag.ToString();
                c.Response.ContentLength = body.Length - from;
                await c.Response.Body.WriteAsync(body.AsMemory((int)from));
                Interlocked.Add(ref _bytesServed, body.Length - from);
            });
        });
    }

    public async Task DisposeAsync()
    {
        // Must come before the server is disposed, so that stalled handlers can finish.
        _stop.Cancel();
        await _server.DisposeAsync();
        _world.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private static byte[] MakePayload(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private string Target => Path.Combine(_dir, "bundle@android");

    /// <summary>
    /// Setup runs after the defaults and before Start, so it can override them. A test that wants
    /// retries has to raise MaxAttempts, as by default one cut ends the download as Failed.
    /// </summary>
    private FileDownload Download(Action<FileDownload>? setup = null)
    {
        var download = new FileDownload(_server.Url("/file"), Target) { Resume = true, RetryDelay = TimeSpan.FromMilliseconds(20) };
        setup?.Invoke(download);
        download.Start();
        MainLoop.StepUntil(_world, () => download.IsDone, download.Url);
        return download;
    }

    /// <summary>
    /// Part files have names that start with a dot and the target's name has no dot, so the target
    /// itself is not listed.
    /// </summary>
    private string[] Leftovers() => Directory.GetFiles(_dir, ".*", SearchOption.AllDirectories);

    [Fact]
    public void A_cut_download_resumes_from_its_part_and_sends_only_the_rest_again()
    {
        _cutsLeft = 1;
        using var first = Download();
        Assert.Equal(DownloadState.Failed, first.State);
        Assert.False(File.Exists(Target));
        Assert.NotEmpty(Leftovers()); // the part is kept

        // Taken after the first download, so that the difference below counts only what the second
        // one caused.
        long servedBefore = Interlocked.Read(ref _bytesServed);
        using var second = Download();
        Assert.Equal(DownloadState.Succeeded, second.State);
        Assert.Equal(Payload, File.ReadAllBytes(Target));
        Assert.True(second.ResumedFrom >= Payload.Length / 4, $"resumed from {second.ResumedFrom}");
        // Resuming at half gives about 0.5. Staying under 0.6 needs a resume point past 800,000
        // bytes, which is stricter than the quarter asked for above.
        double resent = (double)(Interlocked.Read(ref _bytesServed) - servedBefore) / Payload.Length;
        Assert.True(resent < 0.6, $"{resent:P0} of the file was sent again");
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void Retries_within_one_download_continue_the_part()
    {
        _cutsLeft = 2;
        using var download = Download(d => d.MaxAttempts = 4);
        Assert.Equal(DownloadState.Succeeded, download.State);
        Assert.Equal(2, download.Retries);
        Assert.Equal(Payload, File.ReadAllBytes(Target));
        // A cut answer ignores the range and starts at byte 0, so two cuts cost half a body each
        // and the third attempt brings the missing half: 1.5 bodies in all. Starting over on the
        // third attempt would cost 2.
        Assert.True(download.TransferredBytes < Payload.Length * 1.6, $"{download.TransferredBytes} bytes came over the network");
    }

    [Theory]
    [InlineData(false)] // the server ignores the range
    [InlineData(true)]  // the file changed on the server since the part was kept
    public void A_part_that_cannot_be_continued_is_fetched_again_from_the_first_byte(bool fileChanged)
    {
        _cutsLeft = 1;
        // Fails at the cut and is disposed at once; only the part it leaves on disk matters.
        using (Download()) { }
        if (fileChanged) _version = "v2";
        else _ignoreRanges = true;

        using var again = Download();
        Assert.Equal(DownloadState.Succeeded, again.State);
        Assert.Equal(0, again.ResumedFrom);
        Assert.Equal(fileChanged ? Changed : Payload, File.ReadAllBytes(Target));
    }

    [Fact]
    public void A_stalled_transfer_is_ended_by_the_watchdog_and_a_retry_gets_the_file()
    {
        _stallsLeft = 1;
        using var stalled = Download(d => d.StallTimeout = TimeSpan.FromMilliseconds(300));
        Assert.Equal(DownloadState.Failed, stalled.State);
        Assert.Equal(TransferStatus.Timeout, stalled.TransferStatus);
        Assert.StartsWith("Transfer stalled", stalled.Error);

        // The first download used up the stall, so it is set again. Attempt one stalls and attempt
        // two gets the file, which makes one retry although three attempts are allowed.
        _stallsLeft = 1;
        using var retried = Download(d => { d.StallTimeout = TimeSpan.FromMilliseconds(300); d.MaxAttempts = 3; });
        Assert.Equal(DownloadState.Succeeded, retried.State);
        Assert.Equal(1, retried.Retries);
        Assert.Equal(Payload, File.ReadAllBytes(Target));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_file_that_is_not_the_expected_one_never_lands_and_leaves_no_part(bool wrongSize, bool wrongSha1)
    {
        File.WriteAllText(Target, "the old file");
        using var download = Download(d =>
        {
            // Each row makes one expectation wrong and keeps the other right, so the error has to
            // name the check that failed.
            d.ExpectedSize = wrongSize ? Payload.Length - 1 : Payload.Length;
            d.ExpectedSha1 = wrongSha1 ? new string('0', 40) : Convert.ToHexStringLower(System.Security.Cryptography.SHA1.HashData(Payload));
        });
        Assert.Equal(DownloadState.Failed, download.State);
        Assert.Equal(TransferStatus.VerificationFailure, download.TransferStatus);
        Assert.Contains(wrongSize ? "Size mismatch" : "Checksum mismatch", download.Error);
        Assert.Equal("the old file", File.ReadAllText(Target));
        // The part is removed even though Resume is on, so a later download does not continue from
        // rejected bytes.
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void A_resumed_file_is_checked_whole_against_its_sha1()
    {
        _cutsLeft = 1;
        string sha1 = Convert.ToHexStringLower(System.Security.Cryptography.SHA1.HashData(Payload));
        // The second attempt fetches only the rest, so the checksum matches only if it covers the
        // kept bytes as well as the new ones.
        using var download = Download(d => { d.MaxAttempts = 2; d.ExpectedSize = Payload.Length; d.ExpectedSha1 = sha1; });
        Assert.Equal(DownloadState.Succeeded, download.State);
        Assert.True(download.ResumedFrom > 0);
        Assert.Equal(Payload, File.ReadAllBytes(Target));
    }

    [Fact]
    public void The_expected_file_lands()
    {
        using var download = Download(d =>
        {
            d.ExpectedSize = Payload.Length;
            // ToHexString gives upper-case digits, while the resumed test passes lower-case ones.
            d.ExpectedSha1 = Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(Payload)); // either case
        });
        Assert.Equal(DownloadState.Succeeded, download.State);
        Assert.Equal(Payload, File.ReadAllBytes(Target));
    }
}
