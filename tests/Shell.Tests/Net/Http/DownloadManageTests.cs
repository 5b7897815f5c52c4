/*
 * Drives Qmx_DownloadManage through its script-facing API against a local server and checks files,
 * log lines and script callbacks. NewTask starts or queues a transfer, and progress and results
 * reach the recorder only while the test steps the world. Gated routes send half the payload and
 * then hold, which lets a test look at a transfer in mid-flight before it calls Open. WaitFor
 * watches the server without stepping; StepUntil steps until a result has been delivered. Setup
 * must name both callbacks before a task is made, since results without a callback name are
 * dropped.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qmx.Engine;
using Qmx.Shell.Net;

namespace Qmx.Shell.Tests.Net.Http;

public sealed class DownloadManageTests : NetWorld
{
    private const string Progress = "on_dl_progress";
    private const string Done = "on_dl_done";
    private static readonly byte[] Payload = MakePayload(400_000);
    private Qmx_DownloadManage _manager = null!;

    private static byte[] MakePayload(int n)
    {
        var bytes = new byte[n];
        // The fixed seed gives the same bytes on each run, and the varied content lets a byte
        // comparison catch misplaced or repeated chunks.
        new Random(3).NextBytes(bytes);
        return bytes;
    }

    protected override void Routes(IEndpointRouteBuilder app)
    {
        app.MapGet("/file", () => Results.Bytes(Payload, "application/octet-stream"));
        app.MapGet("/missing", () => Results.NotFound());
        app.MapGet("/chunked", async (HttpContext c) =>
        {
            // Flushing the first 1000 bytes sends the headers before a length is known, so the
            // client gets a body without Content-Length.
            await c.Response.Body.WriteAsync(Payload.AsMemory(0, 1000));
            await c.Response.Body.FlushAsync();
            await c.Response.Body.WriteAsync(Payload.AsMemory(1000));
        });
        app.MapGet("/gated/{key}", async (string key, HttpContext c) =>
        {
            // Half the payload, then wait for the test, then the rest.
            c.Response.ContentLength = Payload.Length;
            await c.Response.Body.WriteAsync(Payload.AsMemory(0, Payload.Length / 2));
            await c.Response.Body.FlushAsync();
            // Counted only after the flush, so a hit means the first half has left the handler. It
            // does not mean that the client has read it.
            Hit("gated/" + key);
            // Passing RequestAborted lets the handler end when the client drops the connection, as
            // after a cancel, instead of waiting for a gate that is not opened.
            await Gate(key, c.RequestAborted);
            await c.Response.Body.WriteAsync(Payload.AsMemory(Payload.Length / 2));
        });
    }

    protected override void Setup()
    {
        _manager = new SceneObject("downloads").AddComponent<Qmx_DownloadManage>();
        Qmx_DownloadManageAPI.Qmx_SetOption("PROGRESS_FUNC", Progress);
        Qmx_DownloadManageAPI.Qmx_SetOption("COMPLETE_FUNC", Done);
    }

    /// <summary>
    /// Copied into a new list on each access, so a test reads a settled set of calls; the trailing
    /// underscore keeps the name apart from the Results class used in Routes.
    /// </summary>
    private List<ScriptRecorder.Call> Results_ => Scripts.Named(Done).ToList();
    private List<ScriptRecorder.Call> Reports => Scripts.Named(Progress).ToList();

    private string InData(string file) => Path.Combine(DataDir, file);

    /// <summary>
    /// Searches subfolders too, because targets such as dl/pack.bin lie below the data directory.
    /// An empty answer means no partial file was left behind.
    /// </summary>
    private string[] LeftOvers() => Directory.GetFiles(DataDir, "*.part", SearchOption.AllDirectories);

    [Fact]
    public void Download_lands_in_the_data_directory_and_reports_success()
    {
        Qmx_DownloadManageAPI.Qmx_NewTask("pack", Server.Url("/file"), "dl/pack.bin", "hall", 5);
        StepUntil(() => Results_.Count == 1, "the result");

        // The completion arguments are module, task name, total bytes, result name and the
        // caller's own param. The total must be a long, as the boxed values are compared by type
        // as well.
        Assert.Equal(["hall", "pack", (long)Payload.Length, "Success", 5], Results_[0].Args);
        Assert.Equal(Payload, File.ReadAllBytes(InData("dl/pack.bin")));
        Assert.Contains($"DownloadManager: NewTask {Server.Url("/file")} {InData("dl/pack.bin")}", LogLines);
        Assert.Contains("DownloadManager Task[pack],文件下载完成", LogLines);
        Assert.Empty(LeftOvers());
    }

    [Fact]
    public void Target_in_a_missing_folder_creates_the_folder()
    {
        Assert.False(Directory.Exists(InData("a/b/c")));
        Qmx_DownloadManageAPI.Qmx_NewTask("deep", Server.Url("/file"), "a/b/c/f.bin", "m", null);
        StepUntil(() => Results_.Count == 1, "the result");

        Assert.Equal("Success", Results_[0].Args[3]);
        Assert.True(File.Exists(InData("a/b/c/f.bin")));
    }

    [Fact]
    public void Not_found_fails_with_the_status_name_and_leaves_no_file()
    {
        Qmx_DownloadManageAPI.Qmx_NewTask("gone", Server.Url("/missing"), "gone.bin", "m", null);
        StepUntil(() => Results_.Count == 1, "the result");

        Assert.Equal("Fail", Results_[0].Args[3]);
        Assert.Contains("DownloadManager Task[gone],文件失败 rsp status = NotFound", LogLines);
        Assert.False(File.Exists(InData("gone.bin")));
        Assert.Empty(LeftOvers());
    }

    [Fact]
    public void Refused_connection_fails_with_the_transfer_status_name()
    {
        // Binding to port 0 makes the system pick a free port. Stopping the listener leaves that
        // port with nobody behind it, so the connection is refused at once rather than timing out.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        Qmx_DownloadManageAPI.Qmx_NewTask("down", $"http://127.0.0.1:{port}/f", "down.bin", "m", null);
        StepUntil(() => Results_.Count == 1, "the result");

        Assert.Equal("Fail", Results_[0].Args[3]);
        Assert.Contains("DownloadManager Task[down],文件失败 we status = ConnectFailure", LogLines);
    }

    [Fact]
    public void Body_without_length_reports_the_low_32_bits_of_an_unknown_total()
    {
        Qmx_DownloadManageAPI.Qmx_NewTask("nolen", Server.Url("/chunked"), "nolen.bin", "m", null);
        StepUntil(() => Results_.Count == 1, "the result");

        // An unknown length is -1, and its low 32 bits read as unsigned give 0xFFFFFFFF =
        // 4294967295. Scripts see that number as the total although the download itself succeeds.
        Assert.Equal(4294967295L, Results_[0].Args[2]);
        Assert.Equal("Success", Results_[0].Args[3]);
        Assert.Equal(Payload, File.ReadAllBytes(InData("nolen.bin")));
    }

    /// <summary>
    /// The cases cover a rooted path, which Path.Combine would take instead of the data directory,
    /// a direct climb, and a climb hidden behind a subfolder: dl/../../outside.bin cancels dl and
    /// then goes one level up.
    /// </summary>
    [Theory]
    [InlineData("/etc/qmx-evil.bin")]
    [InlineData("../outside.bin")]
    [InlineData("dl/../../outside.bin")]
    [InlineData("")]
    public void Target_outside_the_data_directory_is_refused_with_fail(string file)
    {
        Qmx_DownloadManageAPI.Qmx_NewTask("evil", Server.Url("/file"), file, "m", null);
        // A refusal needs no network, so a few steps are enough to deliver it. The single result
        // below also shows that it is not reported twice.
        Frames(3);

        Assert.Single(Results_);
        Assert.Equal("Fail", Results_[0].Args[3]);
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("outside the data directory"));
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(DataDir, "..", "outside.bin"))));
        Assert.False(File.Exists("/etc/qmx-evil.bin"));
    }

    [Fact]
    public void Busy_name_is_refused_with_the_log_line_and_accepted_once_idle()
    {
        Qmx_DownloadManageAPI.Qmx_NewTask("same", Server.Url("/gated/s"), "s1.bin", "m", 1);
        Qmx_DownloadManageAPI.Qmx_NewTask("same", Server.Url("/file"), "s2.bin", "m", 2);
        // Checked without stepping a frame, so the refusal has to be logged inside the NewTask
        // call. The gate keeps the first task busy until then.
        Assert.Contains("DownloadManager: NewTask fail ,task same is not idle.", LogLines);

        Open("s");
        StepUntil(() => Results_.Count == 1, "the first result");
        Qmx_DownloadManageAPI.Qmx_NewTask("same", Server.Url("/file"), "s2.bin", "m", 2);
        StepUntil(() => Results_.Count == 2, "the second result");

        // The refused call adds no result of its own: only the params of the first task and of the
        // later, accepted one arrive.
        Assert.Equal([1, 2], Results_.Select(r => r.Args[4]));
        Assert.True(File.Exists(InData("s2.bin")));
    }

    [Fact]
    public void Busy_tasks_report_progress_in_the_same_pass_and_idle_ones_do_not()
    {
        Qmx_DownloadManageAPI.Qmx_NewTask("done", Server.Url("/file"), "done.bin", "m", null);
        StepUntil(() => Results_.Count == 1, "the quick one");

        Qmx_DownloadManageAPI.Qmx_NewTask("one", Server.Url("/gated/p1"), "p1.bin", "m", null);
        Qmx_DownloadManageAPI.Qmx_NewTask("two", Server.Url("/gated/p2"), "p2.bin", "m", null);
        WaitFor(() => Hits("gated/p1") == 1 && Hits("gated/p2") == 1, "both halves sent");
        // The server's hit only proves that the bytes were sent. The exact figures below need the
        // client to have counted its 200,000 bytes, so the world is stepped until both tasks have.
        StepUntil(() => _manager.m_TasksTable["one"].lReceivedBytes >= Payload.Length / 2
                        && _manager.m_TasksTable["two"].lReceivedBytes >= Payload.Length / 2, "both halves received");
        int before = Reports.Count;
        Frames(25); // half a second of fixed steps: at least one pass

        // Grouping by step number isolates one reporting pass, and both busy tasks must be in it.
        // Names are sorted because the order within a pass is not part of the check.
        var pass = Reports.Skip(before).GroupBy(r => r.At).First().ToList();
        Assert.Equal(["one", "two"], pass.Select(r => (string?)r.Args[1]).Order());
        Assert.All(pass, r => Assert.Equal((long)Payload.Length, r.Args[2]));
        Assert.All(pass, r => Assert.Equal((long)Payload.Length / 2, r.Args[3]));
        Assert.DoesNotContain(Reports, r => (string?)r.Args[1] == "done");

        // The next pass reports only what came since.
        int afterFirst = Reports.Count;
        Frames(25);
        // Args[4] is the number of bytes since the last report. Both transfers are held at their
        // gates, so it has to be 0 while the received total stays at half.
        Assert.All(Reports.Skip(afterFirst), r => Assert.Equal(0L, r.Args[4]));
        Open("p1");
        Open("p2");
        StepUntil(() => Results_.Count == 3, "both results");
    }

    [Fact]
    public void Progress_comes_every_half_second_of_fixed_steps()
    {
        Qmx_DownloadManageAPI.Qmx_NewTask("slow", Server.Url("/gated/slow"), "slow.bin", "m", null);
        WaitFor(() => Hits("gated/slow") == 1, "half sent");
        int start = Steps.Count;
        Frames(100); // two seconds
        var at = Reports.Select(r => r.At).ToArray();
        // 100 steps hold four periods of 25. The range allows one either way, because the timer
        // may already be part of the way through a period when counting starts.
        Assert.InRange(at.Length, 3, 5);
        for (int i = 1; i < at.Length; i++)
            Assert.Equal(25, at[i] - at[i - 1]);
        Open("slow");
        StepUntil(() => Results_.Count == 1, "the result");
        Assert.True(Steps.Count > start);
    }

    [Fact]
    public void Cancelled_task_reports_cancel_and_leaves_no_file()
    {
        Qmx_DownloadManageAPI.Qmx_NewTask("stop", Server.Url("/gated/stop"), "stop.bin", "m", null);
        WaitFor(() => Hits("gated/stop") == 1, "half sent");
        // The server still holds the second half, so the cancel is certain to hit an unfinished
        // transfer and not one that has just completed.
        _manager.CancelTask("stop");
        StepUntil(() => Results_.Count == 1, "the result");

        Assert.Equal("Cancel", Results_[0].Args[3]);
        Assert.Contains("DownloadManager Task[stop],文件被取消", LogLines);
        Assert.False(File.Exists(InData("stop.bin")));
        Assert.Empty(LeftOvers());
    }

    [Fact]
    public void Results_are_delivered_one_per_fixed_step_and_dropped_without_a_callback_name()
    {
        Qmx_DownloadManageAPI.Qmx_SetOption("COMPLETE_FUNC", "");
        Qmx_DownloadManageAPI.Qmx_NewTask("lost", Server.Url("/file"), "lost.bin", "m", null);
        // Both conditions matter: the task must have ended and its queued result must have been
        // taken out. Otherwise the result could still be waiting when the callback name is set
        // again below, and would be delivered after all.
        StepUntil(() => _manager.m_TasksTable["lost"].bTaskIdle && _manager.m_PackageQueue.Count == 0, "the lost one");
        Assert.Empty(Results_);

        Qmx_DownloadManageAPI.Qmx_SetOption("COMPLETE_FUNC", Done);
        Qmx_DownloadManageAPI.Qmx_NewTask("x", Server.Url("/file"), "x.bin", "m", null);
        Qmx_DownloadManageAPI.Qmx_NewTask("y", Server.Url("/file"), "y.bin", "m", null);
        StepUntil(() => Results_.Count == 2, "two results");
        // At is the fixed-step number of the call. Different numbers show that one step delivers
        // one result, even when two are ready together.
        Assert.NotEqual(Results_[0].At, Results_[1].At);
    }

    [Fact]
    public void Tasks_beyond_the_running_limit_wait_and_start_as_soon_as_a_transfer_ends()
    {
        _manager.MaxRunningTasks = 2;
        foreach (var key in new[] { "q1", "q2", "q3", "q4" })
            Qmx_DownloadManageAPI.Qmx_NewTask(key, Server.Url("/gated/" + key), key + ".bin", "m", null);
        WaitFor(() => Hits("gated/q1") == 1 && Hits("gated/q2") == 1, "the first two under way");
        // Gives a start that ignored the limit ten steps in which to show itself; q1 and q2 stay
        // gated, so no place can come free meanwhile.
        Frames(10);
        Assert.Equal(0, Hits("gated/q3") + Hits("gated/q4")); // the others wait their turn
        // A waiting task already counts as busy, so its name cannot be reused before it has run.
        Assert.False(_manager.m_TasksTable["q3"].bTaskIdle);

        // The waiting one that is cancelled ends without a request; the freed place goes to the next.
        _manager.CancelTask("q4");
        Open("q1");
        // The third starts when the first transfer ends, before its result has reached the scripts.
        WaitFor(() => { Frame(); return Hits("gated/q3") == 1; }, "the third under way");
        Open("q2");
        Open("q3");
        StepUntil(() => Results_.Count == 4, "every result");
        Assert.Equal(0, Hits("gated/q4"));
        // Results are looked up by task name, since the order in which the transfers finish is not
        // fixed.
        Assert.Equal(["Success", "Success", "Success", "Cancel"],
            new[] { "q1", "q2", "q3", "q4" }.Select(k => (string?)Results_.Single(r => (string?)r.Args[1] == k).Args[3]));
        Assert.Equal(Payload, File.ReadAllBytes(InData("q3.bin")));
    }
}
