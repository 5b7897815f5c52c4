/*
 * Runs the download manager against a loopback web server whose routes send too much, send slowly
 * or redirect. Setup points the data folder at the test's own directory and names a script
 * function for results; a test then starts a task, and Result steps the world until that function
 * has been called. Limits come from the task's own size argument, from a guide analysed beforehand
 * or from UpgradeSettings.Current, so these must be in place before the task starts.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qmx.Engine;
using Qmx.Shell.Bundles;
using Qmx.Shell.Net;
using Qmx.Shell.Tests.Net.Http;
using Qmx.Tests.Shared;

namespace Qmx.Shell.Tests.Bundles;

/// <summary>
/// Downloads of an update against a real server that lies about sizes, trickles or redirects: none
/// may run past what is expected of it, crawl for ever, or pass off another machine's guide as this one's.
/// </summary>
public sealed class UpdateDownloadTests : NetWorld
{
    /// <summary>
    /// The script function the manager calls with an outcome; Result counts its calls.
    /// </summary>
    private const string Done = "on_update_done";
    /// <summary>
    /// 256 × 1,048,576 = 268,435,456 bytes, the figure that the expected error messages quote.
    /// </summary>
    private const long Claim = 256L << 20;
    /// <summary>
    /// Its length, 24,304, is the size the guide states and the TotalSize that analysing the guide
    /// reports.
    /// </summary>
    private static readonly byte[] Payload = new byte[24_304];
    private Qmx_DownloadManage _manager = null!;

    private static string OtherName => LoopbackNames.Other;

    protected override void Routes(IEndpointRouteBuilder app)
    {
        app.MapGet("/file", () => Results.Bytes(Payload, "application/octet-stream"));
        // Size and checksum are computed from Payload, so the guide stays true if the payload
        // changes.
        app.MapGet("/guide.xml", () => Results.Text($"""<G version="1.0.1"><UpgradeItems><File path="a.bin" checksum="{Digests.Sha1Hex(Payload)}" size="{Payload.Length}" /></UpgradeItems></G>""", "text/xml"));
        // Far more bytes than the file has: under a claimed length, or with none at all.
        app.MapGet("/liar", (HttpContext c) => Flood(c, Claim));
        // With no length given, the client can notice the excess only by counting what arrives.
        app.MapGet("/endless", (HttpContext c) => Flood(c, null));
        // 2000 bytes a second, steadily: never quiet, always slow.
        app.MapGet("/trickle", async (HttpContext c) =>
        {
            // 4,000 writes of 100 bytes make up the announced 400,000. With 50 ms between them
            // that takes at least 200 seconds, far longer than the tests watch it.
            c.Response.ContentLength = 400_000;
            for (int i = 0; i < 4000 && !c.RequestAborted.IsCancellationRequested; i++)
            {
                await c.Response.Body.WriteAsync(Payload.AsMemory(0, 100), c.RequestAborted);
                // Without the flush, small writes could gather in the server's buffer and arrive
                // in bursts instead of a steady trickle.
                await c.Response.Body.FlushAsync(c.RequestAborted);
                await Task.Delay(50, c.RequestAborted);
            }
        });
        // The guide's file, 100 bytes at a time.
        app.MapGet("/slow-file", async (HttpContext c) =>
        {
            c.Response.ContentLength = Payload.Length;
            // 24,304 bytes take 244 writes and so about 12 seconds, which leaves time to close the
            // client halfway.
            for (int at = 0; at < Payload.Length && !c.RequestAborted.IsCancellationRequested; at += 100)
            {
                // The last write starts at 24,300 and has 4 bytes left, so Min keeps the slice
                // inside the payload.
                await c.Response.Body.WriteAsync(Payload.AsMemory(at, Math.Min(100, Payload.Length - at)), c.RequestAborted);
                await c.Response.Body.FlushAsync(c.RequestAborted);
                await Task.Delay(50, c.RequestAborted);
            }
        });
        // Sends the client on to the same port under the host name in the path, so a test chooses
        // which machine the answer seems to come from.
        app.MapGet("/via/{host}/{*rest}", (string host, string rest, HttpContext c) =>
            Results.Redirect($"http://{host}:{c.Connection.LocalPort}/{rest}"));
    }

    /// <summary>
    /// Writes 256 MiB in 64 KiB chunks, 4,096 in all, unless the client hangs up first. Hanging up
    /// is what the tests expect, so the exceptions it causes end the flood quietly.
    /// </summary>
    private async Task Flood(HttpContext c, long? claim)
    {
        if (claim is { } length)
            c.Response.ContentLength = length;
        var chunk = new byte[64 * 1024];
        try
        {
            for (long sent = 0; sent < Claim && !c.RequestAborted.IsCancellationRequested; sent += chunk.Length)
                await c.Response.Body.WriteAsync(chunk, c.RequestAborted);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or Microsoft.AspNetCore.Connections.ConnectionResetException)
        {
        }
    }

    protected override void Setup()
    {
        // Relative targets such as "dl/f.bin" are resolved against this path, which is why InData
        // looks in the same folder.
        ContentLocations.PersistentDataPath = DataDir;
        // Two attempts keep failing tests short and explain the "(after 2 attempt(s))" in the
        // expected log lines.
        UpgradeSettings.Current = UpgradeSettings.Default with { Attempts = 2 };
        _manager = new SceneObject("downloads").AddComponent<Qmx_DownloadManage>();
        Qmx_DownloadManageAPI.Qmx_SetOption("COMPLETE_FUNC", Done);
    }

    /// <summary>
    /// Steps the world until the result function has been called count times in this test, then
    /// returns the fourth argument of that call, the outcome word. The count runs over the whole
    /// test, so a second download must ask for Result(2) or it would read the first one's outcome
    /// again.
    /// </summary>
    private string Result(int count = 1)
    {
        StepUntil(() => Scripts.Named(Done).Count() >= count, "the result");
        return (string)Scripts.Named(Done).ElementAt(count - 1).Args[3]!;
    }

    private string InData(string file) => Path.Combine(DataDir, file);

    /// <summary>
    /// Part files lie beside their targets, so the search goes through every subfolder.
    /// </summary>
    private string[] LeftOvers() => Directory.GetFiles(DataDir, "*.part*", SearchOption.AllDirectories);

    [Theory]
    [InlineData("/liar", "Size exceeded: the server announces 268435456 bytes, at most 10000 expected")]
    [InlineData("/endless", "Size exceeded: more than 10000 bytes arrived, at most 10000 expected")]
    public void A_download_stops_the_moment_it_passes_the_size_the_script_expects(string route, string error)
    {
        // The last argument is the largest size the script accepts. "/liar" breaks it in its
        // header and "/endless" only in its body, hence the two different messages.
        Qmx_DownloadManageAPI.Qmx_NewTask("big", Server.Url(route), "dl/f.bin", "m", null, 10_000L);
        Assert.Equal("Fail", Result());
        Assert.Contains(LogLines, l => l.EndsWith($"Task[big]: {error} (after 2 attempt(s))", StringComparison.Ordinal));
        Assert.False(File.Exists(InData("dl/f.bin")));
        Assert.Empty(LeftOvers());
        // Not a byte past the limit was taken in (an announced length is refused before the body is read).
        Assert.True(_manager.m_TasksTable["big"].lReceivedBytes <= 10_000, $"{_manager.m_TasksTable["big"].lReceivedBytes} bytes taken in");
    }

    [Fact]
    public void A_file_of_the_analysed_guide_stops_at_the_guide_size()
    {
        // The guide has to be downloaded and analysed first: the analysis is what ties
        // "upgrade/files/a.bin" to 24,304 bytes.
        Qmx_DownloadManageAPI.Qmx_NewTask("guide", Server.Url("/guide.xml"), "upgrade/guide.xml", "m", null);
        Assert.Equal("Success", Result());
        Assert.Contains("\"TotalSize\":24304", Qmx_HotUpgradeAPI.Qmx_Analyse("upgrade/guide.xml", ""), StringComparison.Ordinal);

        // No size is passed, so the limit can come only from the guide. A guide size is exact, so
        // the error says "mismatch" where a script's upper limit gives "exceeded".
        Qmx_DownloadManageAPI.Qmx_NewTask("a", Server.Url("/liar"), "upgrade/files/a.bin", "m", null);
        Assert.Equal("Fail", Result(2));
        Assert.Contains(LogLines, l => l.EndsWith("Task[a]: Size mismatch: the server announces 268435456 bytes, expected 24304 (after 2 attempt(s))", StringComparison.Ordinal));
        Assert.Empty(LeftOvers());
    }

    [Fact]
    public void A_file_of_the_guide_on_its_way_when_the_client_closes_keeps_its_part_for_the_next_start()
    {
        Qmx_DownloadManageAPI.Qmx_NewTask("guide", Server.Url("/guide.xml"), "upgrade/guide.xml", "m", null);
        Assert.Equal("Success", Result());
        Qmx_HotUpgradeAPI.Qmx_Analyse("upgrade/guide.xml", "");
        Qmx_DownloadManageAPI.Qmx_NewTask("a", Server.Url("/slow-file"), "upgrade/files/a.bin", "m", null);
        // The part file stands in the target's folder under the target's name, with a dot before
        // it and ".part" after it.
        string part = InData("upgrade/files/.a.bin.part");
        // Closing before any byte is on disk would prove nothing about keeping the part.
        StepUntil(() => File.Exists(part) && new FileInfo(part).Length > 0, "the first bytes");

        // The transfer is fetched before the manager is destroyed, because the test must still be
        // able to wait for its end.
        var transfer = _manager.m_TasksTable["a"].client!;
        SceneObject.DestroyImmediate(_manager.SceneObject);
        // The files are checked only once the transfer has ended, since its closing steps could
        // still remove or rename the part.
        StepUntil(() => transfer.Completion.IsCompleted, "the transfer to end");
        Assert.True(File.Exists(part));
        Assert.False(File.Exists(InData("upgrade/files/a.bin")));
    }

    [Fact]
    public void A_transfer_under_the_speed_floor_counts_as_a_stall()
    {
        // The trickle brings at most 100 bytes each 50 ms, or 2,000 a second, which is under the
        // floor of 4,096. It is never silent for the whole one-second window, so only the floor
        // can end it.
        UpgradeSettings.Current = UpgradeSettings.Current with { StallTimeout = TimeSpan.FromSeconds(1), MinBytesPerSecond = 4096, Attempts = 1 };
        Qmx_DownloadManageAPI.Qmx_NewTask("slow", Server.Url("/trickle"), "dl/slow.bin", "m", null);
        Assert.Equal("Fail", Result());
        Assert.Contains(LogLines, l => l.Contains("Task[slow]: Transfer too slow: ", StringComparison.Ordinal) && l.Contains("under 4096 bytes/s", StringComparison.Ordinal));
        Assert.False(File.Exists(InData("dl/slow.bin")));
    }

    [Fact]
    public void The_speed_floor_can_be_turned_off()
    {
        // A window long enough that a busy machine's pauses between the trickle's writes never fill it:
        // only the speed floor, which is off, could end this transfer.
        UpgradeSettings.Current = UpgradeSettings.Current with { StallTimeout = TimeSpan.FromSeconds(3), MinBytesPerSecond = 0, Attempts = 1 };
        Qmx_DownloadManageAPI.Qmx_NewTask("slow", Server.Url("/trickle"), "dl/slow.bin", "m", null);
        // Well past a window of the stall time, the trickle still runs.
        var started = DateTime.UtcNow;
        // 4.5 seconds is one and a half windows of 3 seconds, while the trickle itself lasts at
        // least 200, so the transfer is neither stalled nor finished here.
        StepUntil(() => DateTime.UtcNow - started > TimeSpan.FromSeconds(4.5), "one and a half windows");
        Assert.Empty(Scripts.Named(Done));
        // Cancelling ends the long transfer and still reports an outcome to the script.
        _manager.CancelTask("slow");
        Assert.Equal("Cancel", Result());
    }

    [Fact]
    public void An_unsigned_guide_is_taken_only_when_every_answer_came_from_this_machine()
    {
        // The test depends on the machine's hosts file, so a missing second name fails here with a
        // clear reason.
        Assert.True(OtherName.Length > 0, "the hosts file names no other name for 127.0.0.1");
        Qmx_DownloadManageAPI.Qmx_NewTask("near", Server.Url("/via/localhost/guide.xml"), "upgrade/guide.xml", "m", null);
        Assert.Equal("Success", Result());
        // Null means that no answer on the way, the redirect included, came from another machine.
        Assert.Null(_manager.ForeignSource(InData("upgrade/guide.xml")));
        Assert.Contains("\"TotalSize\":24304", Qmx_HotUpgradeAPI.Qmx_Analyse("upgrade/guide.xml", ""), StringComparison.Ordinal);

        // This overwrites the same guide file, so the recorded source must change with the new
        // download.
        Qmx_DownloadManageAPI.Qmx_NewTask("far", Server.Url($"/via/{OtherName}/guide.xml"), "upgrade/guide.xml", "m", null);
        Assert.Equal("Success", Result(2));
        Assert.Equal(OtherName, _manager.ForeignSource(InData("upgrade/guide.xml")));
        // A refused guide gives the script an empty JSON object and a log line, not an exception.
        Assert.Equal("{}", Qmx_HotUpgradeAPI.Qmx_Analyse("upgrade/guide.xml", ""));
        Assert.Contains($"HotUpgrade: guide \"upgrade/guide.xml\" refused: it is not signed and came from {OtherName}, not from this machine", LogLines);

        // Signed, the signature alone decides where a guide may come from.
        var (privateKey, publicKey) = GuideSignature.NewKeyPair();
        UpgradeSettings.Current = UpgradeSettings.Current with { PublicKey = publicKey };
        // The signature covers the exact bytes of the guide and lies beside it with ".sig" added
        // to the name. The guide is still the one from the other host, so its acceptance below
        // rests on the signature.
        File.WriteAllText(InData("upgrade/guide.xml.sig"), GuideSignature.Sign(File.ReadAllBytes(InData("upgrade/guide.xml")), privateKey));
        Assert.Contains("\"TotalSize\":24304", Qmx_HotUpgradeAPI.Qmx_Analyse("upgrade/guide.xml", ""), StringComparison.Ordinal);
    }
}
