using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Qmx.Bench.Harness;
using Qmx.Bundler.Guide;
using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Engine.Web;
using Qmx.GameServer.Updates;
using Qmx.Scripting;
using Qmx.Shell.Boot;
using Qmx.Shell.Bundles;
using Qmx.Shell.Net;

namespace Qmx.Bench.Update;

/// <summary>
/// A content update as the client runs it, against the project's update server on loopback.
/// update-50mb-vs-httpclient-ratio: throughput of the whole update path for 50 MB of bundles (the
/// guide fetched and analysed, every file downloaded by the scripts' download manager with its size
/// and SHA-1 checked, the new content staged and switched in) over a plain HttpClient download of
/// the same files in the same run (goal: at least 0.8). update-rate-limited-vs-httpclient-ratio: the
/// same against the server holding each answer to 20 MB/s (goal: at least 0.95; the hold is per
/// answer, so transfers side by side each get it). resume-resent-fraction: a 20 MB download cut
/// at half and resumed: the bytes the server sent after the cut, over the file's size (0.5 is a
/// perfect resume, 1.0 a restart; goal: at most 0.55).
/// </summary>
public sealed class UpdateQuickSuite : IQuickSuite
{
    private const int Files = 10;
    private const int FileBytes = 5 * 1000 * 1000;
    private const int ResumeBytes = 20 * 1000 * 1000;
    private const long HeldBytesPerSecond = 20 * 1000 * 1000;

    public IEnumerable<Figure> Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task<IEnumerable<Figure>> RunAsync()
    {
        string root = Path.Combine(Path.GetTempPath(), "qmx-bench-update-" + Guid.NewGuid().ToString("N"));
        string served = Path.Combine(root, "served");
        Directory.CreateDirectory(served);
        var random = new Random(3);
        for (int i = 0; i < Files; i++)
        {
            var bytes = new byte[FileBytes];
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(served, $"B{i:D2}@android"), bytes);
        }
        string guide = Path.Combine(served, GuideWriter.DefaultFileName);
        GuideWriter.Write(GuideWriter.Create(served, "2.0.0", [], null, skipFile: guide), guide);
        try
        {
            var (plain, update) = await Compare(new UpdateServerOptions { Folder = served }, Path.Combine(root, "fast"), rounds: 3);
            var (heldPlain, heldUpdate) = await Compare(new UpdateServerOptions { Folder = served, BytesPerSecond = HeldBytesPerSecond }, Path.Combine(root, "held"), rounds: 1);
            double resent = await ResentFraction(Path.Combine(root, "resume"));
            return
            [
                new Figure("update-50mb-vs-httpclient-ratio", plain / update),
                new Figure("update-50mb-seconds", update),
                new Figure("httpclient-50mb-seconds", plain),
                new Figure("update-rate-limited-vs-httpclient-ratio", heldPlain / heldUpdate),
                new Figure("update-rate-limited-seconds", heldUpdate),
                new Figure("httpclient-rate-limited-seconds", heldPlain),
                new Figure("resume-resent-fraction", resent),
            ];
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // The best of a few rounds of each, taken in turns so both see the same machine.
    private static async Task<(double Plain, double Update)> Compare(UpdateServerOptions options, string folder, int rounds)
    {
        await using var server = await UpdateServer.StartAsync(options);
        double plain = double.MaxValue, update = double.MaxValue;
        for (int round = 0; round < rounds; round++)
        {
            plain = Math.Min(plain, await PlainDownloadSeconds(server, Path.Combine(folder, "plain" + round)));
            update = Math.Min(update, UpdateSeconds(server, Path.Combine(folder, "data" + round)));
        }
        return (plain, update);
    }

    private static async Task<double> PlainDownloadSeconds(UpdateServer server, string folder)
    {
        Directory.CreateDirectory(folder);
        using var client = new HttpClient();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Files; i++)
        {
            await using var body = await client.GetStreamAsync(server.Url($"B{i:D2}@android"));
            await using var file = File.Create(Path.Combine(folder, $"B{i:D2}@android"));
            await body.CopyToAsync(file);
        }
        return clock.Elapsed.TotalSeconds;
    }

    // The update path of the client, the main loop stepped in real time as the client runs it.
    private static double UpdateSeconds(UpdateServer server, string data)
    {
        string package = Path.Combine(data, "package");
        Directory.CreateDirectory(package);
        var previous = ScriptCallbacks.Target;
        var scripts = new Results();
        using var device = new HeadlessDeviceFacts(data) { PackagePath = package };
        using var world = World.CreateHeadless(new WorldOptions
        {
            Device = device,
            Configuration = new ShellConfiguration { PersistentDataPath = data, PackageStreamingAssetsPath = package },
        });
        ScriptCallbacks.Target = scripts;
        try
        {
            new SceneObject("downloads").AddComponent<Qmx_DownloadManage>();
            Qmx_DownloadManageAPI.Qmx_SetOption("COMPLETE_FUNC", "on_done");
            var clock = Stopwatch.StartNew();
            Fetch(world, scripts, server.Url(GuideWriter.DefaultFileName), "upgrade/guide.xml");
            if (!Qmx_HotUpgradeAPI.Qmx_Analyse("upgrade/guide.xml", "").Contains("UpgradeItems", StringComparison.Ordinal))
                throw new InvalidOperationException("the guide listed nothing to download");
            // Every file handed over at once, as the demo hall's update script does (the manager keeps a few on their way).
            scripts.Done.Clear();
            for (int i = 0; i < Files; i++)
                Qmx_DownloadManageAPI.Qmx_NewTask($"f{i}", server.Url($"B{i:D2}@android"), $"upgrade/files/B{i:D2}@android", "bench", null);
            var stepping = Stopwatch.StartNew();
            var last = stepping.Elapsed;
            while (scripts.Done.Count < Files)
            {
                if (stepping.Elapsed > TimeSpan.FromMinutes(2))
                    throw new TimeoutException("the update's files did not arrive");
                Thread.Sleep(1);
                var now = stepping.Elapsed;
                world.Step((now - last).TotalSeconds);
                last = now;
            }
            if (scripts.Done.Any(r => r != "Success"))
                throw new InvalidOperationException("a file of the update failed: " + string.Join(", ", scripts.Done));
            if (Qmx_HotUpgradeAPI.Qmx_ApplyUpgrade("upgrade/files", "") != 0)
                throw new InvalidOperationException("the update did not land");
            return clock.Elapsed.TotalSeconds;
        }
        finally
        {
            ScriptCallbacks.Target = previous;
        }
    }

    private static void Fetch(World world, Results scripts, string url, string target)
    {
        scripts.Result = null;
        Qmx_DownloadManageAPI.Qmx_NewTask("t", url, target, "bench", null);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (scripts.Result is null)
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(2))
                throw new TimeoutException($"{url} did not arrive");
            Thread.Sleep(1);
            var now = clock.Elapsed;
            world.Step((now - last).TotalSeconds);
            last = now;
        }
        if (scripts.Result != "Success")
            throw new InvalidOperationException($"{url} ended with {scripts.Result}");
    }

    private static async Task<double> ResentFraction(string folder)
    {
        Directory.CreateDirectory(folder);
        var body = new byte[ResumeBytes];
        new Random(4).NextBytes(body);
        File.WriteAllBytes(Path.Combine(folder, "big@android"), body);
        long afterCut = 0;
        UpdateServer? server = null;
        server = await UpdateServer.StartAsync(new UpdateServerOptions
        {
            Folder = folder,
            Faults = UpdateFaults.CutFirstAnswer,
            BeforeFiles = app => app.Use(async (HttpContext context, RequestDelegate next) =>
            {
                // Only the answers after the cut count: they continue (or restart) the file.
                if (!context.Request.Headers.Range.Any() && Interlocked.Increment(ref _firstAnswers) == 1)
                {
                    await next(context);
                    return;
                }
                long before = server!.BytesSent;
                await next(context);
                Interlocked.Add(ref afterCut, server.BytesSent - before);
            }),
        });
        await using var _ = server;
        using var world = World.CreateHeadless();
        using var download = new FileDownload(server.Url("big@android"), Path.Combine(folder, "got.bin")) { Resume = true, MaxAttempts = 3, RetryDelay = TimeSpan.FromMilliseconds(10) };
        download.Start();
        var clock = Stopwatch.StartNew();
        while (!download.IsDone)
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(2))
                throw new TimeoutException("the resumed download did not finish");
            Thread.Sleep(1);
            world.Step(1.0 / 60);
        }
        if (download.State != DownloadState.Succeeded)
            throw new InvalidOperationException($"the resumed download ended {download.State}: {download.Error}");
        return (double)Interlocked.Read(ref afterCut) / body.Length;
    }

    private static int _firstAnswers;

    private sealed class Results : IScriptCallbackTarget
    {
        public string? Result;
        public readonly List<string> Done = [];
        public bool HasFunction(string name) => true;
        public void Call(string name, ReadOnlySpan<object?> args)
        {
            if (name != "on_done")
                return;
            Result = (string?)args[3];
            if (args[1] is string task && task.StartsWith('f'))
                Done.Add(Result ?? "");
        }
    }
}
