/*
 * Steps a headless world against a paced local server until the download manager reports an end,
 * then turns the callback count and elapsed time into figures. RunAsync sets the options by
 * callback name and queues one task; CountingScripts receives those calls and is the only channel
 * back to the loop, which polls its Result after each step. The target and both option names are
 * set before the task is queued, so its reports have somewhere to go.
 */
using System.Diagnostics;
using Qmx.Bench.Harness;
using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Scripting;
using Qmx.Shell.Net;

namespace Qmx.Bench.Http;

/// <summary>
/// A 50 MB download through the scripts' download manager, with the main loop stepped in real
/// time the way the client runs it: how often the progress callback comes per second of the
/// transfer (the manager promises one every half second), and whether the result is whole.
/// The server paces the body so the transfer lasts a few seconds.
/// </summary>
public sealed class DownloadProgressQuickSuite : IQuickSuite
{
    private const int PayloadBytes = 50 * 1000 * 1000;
    /// <summary>
    /// At this pace 50,000,000 bytes take about 3.1 s, so one report every half second gives
    /// roughly six.
    /// </summary>
    private const long PacedBytesPerSecond = 16 * 1000 * 1000;

    public IEnumerable<Figure> Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task<IEnumerable<Figure>> RunAsync()
    {
        var payload = new byte[PayloadBytes];
        new Random(9).NextBytes(payload);
        await using var server = await BenchWebServer.StartAsync(payload, PacedBytesPerSecond);
        string dir = Path.Combine(Path.GetTempPath(), "qmx-bench-progress-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var scripts = new CountingScripts();
        try
        {
            using var device = new HeadlessDeviceFacts(dir);
            using var world = World.CreateHeadless(new WorldOptions { Device = device });
            ScriptCallbacks.Target = scripts;
            new SceneObject("downloads").AddComponent<Qmx_DownloadManage>();
            Qmx_DownloadManageAPI.Qmx_SetOption("PROGRESS_FUNC", "on_progress");
            Qmx_DownloadManageAPI.Qmx_SetOption("COMPLETE_FUNC", "on_done");
            Qmx_DownloadManageAPI.Qmx_NewTask("big", server.BaseUrl + "/paced", "big.bin", "bench", null);

            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed;
            while (scripts.Result is null)
            {
                // Checked between steps only, so a step that blocks is not cut short.
                if (clock.Elapsed > TimeSpan.FromMinutes(2))
                    throw new TimeoutException("the 50 MB download did not finish");
                Thread.Sleep(16);
                var now = clock.Elapsed;
                // Passing the measured gap, sleep and previous step included, keeps world time
                // level with the wall clock that paces the server.
                world.Step((now - last).TotalSeconds);
                last = now;
            }
            double seconds = clock.Elapsed.TotalSeconds;
            // Any result but "Success" throws before the file is looked up; wholeness is judged by
            // length, not content.
            if (scripts.Result != "Success" || new FileInfo(Path.Combine(dir, "big.bin")).Length != PayloadBytes)
                throw new InvalidOperationException($"the download ended with {scripts.Result}");
            return
            [
                new Figure("download-50mb-seconds", seconds),
                new Figure("download-50mb-progress-reports", scripts.ProgressCalls),
                new Figure("download-50mb-progress-per-second", scripts.ProgressCalls / seconds),
            ];
        }
        finally
        {
            // The world and device are disposed on leaving the try block, before their folder is
            // deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    private sealed class CountingScripts : IScriptCallbackTarget
    {
        public int ProgressCalls;
        public string? Result;

        public bool HasFunction(string name) => true;

        public void Call(string name, ReadOnlySpan<object?> args)
        {
            // Other names are ignored. A null fourth argument would leave the loop waiting until
            // its time limit.
            if (name == "on_progress")
                ProgressCalls++;
            else if (name == "on_done")
                Result = (string?)args[3];
        }
    }
}
