using System.Diagnostics;
using Qmx.Bench.Harness;
using Qmx.Engine.Raylib.Window;

namespace Qmx.Bench.Boot;

/// <summary>
/// Start-up of the real client as it ships (a ReadyToRun publish), run as its own process, timed from this side.
/// headless-boot-ms: process start to the scripts' "Main" called, headless (median of the runs).
/// first-frame-vs-bare-ratio: process start to the first frame that draws the hall's lobby in a window,
/// over a bare Raylib-cs program's process start to its first frame, both measured in this run, the
/// runs interleaved so a change in machine load hits both alike (goal: at most 3). Also
/// first-frame-client-ms and first-frame-bare-ms. The window figures need a display (xvfb-run -a on a server).
/// QMX_BENCH_CLIENT_DIR names another build of the client to time instead (a plain Release build, say).
/// packaged-first-frame-vs-bare-ratio: the same first-frame figure for the client unpacked from its Debian
/// package (the native build players install; goal: at most 2), interleaved with bare runs of its own;
/// packaged-size-mb is the package file's size, packaged-installed-mb what it takes once installed.
/// </summary>
public sealed class BootQuickSuite : IQuickSuite
{
    private const int Runs = 5;
    private const string LobbyScreen = "lobby";
    // Lines the two programs write (the client's start-up milestones, the bare window's only line).
    private const string ScriptsStartedLine = "Client: scripts started (\"Main\" called)";
    private const string LobbyDrawnLine = "Client: screen \"" + LobbyScreen + "\" first drawn";
    private const string BareFirstFrameLine = "BareWindow: first frame presented";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public IEnumerable<Figure> Run()
    {
        var client = Environment.GetEnvironmentVariable("QMX_BENCH_CLIENT_DIR") is { Length: > 0 } other
            ? ReleaseProgram.In(other, "Qmx.Client")
            : ReleaseProgram.Publish("src/Client/Client.csproj", "Qmx.Client");
        string data = Path.Combine(Path.GetTempPath(), "qmx-bench-boot-" + Environment.ProcessId);
        try
        {
            foreach (var figure in Measure(client, data))
                yield return figure;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static IEnumerable<Figure> Measure(ReleaseProgram client, string data)
    {
        // The data folder persists across the runs, as a returning player's does; the first run of each kind is a warm-up.
        ProcessStartInfo Headless() => client.StartInfo("--headless", "--seconds", "100", "--data", data);
        Client(Headless(), ScriptsStartedLine);
        var headless = Enumerable.Range(0, Runs).Select(_ => Client(Headless(), ScriptsStartedLine)).ToList();
        yield return new Figure("headless-boot-ms", Median(headless));

        if (DisplayProbe.Problem() is { } problem)
            throw new InvalidOperationException(problem);
        var bare = ReleaseProgram.Publish("bench/BareWindow/BareWindow.csproj", "Qmx.BareWindow");
        ProcessStartInfo Windowed() => client.StartInfo("--report-screen", LobbyScreen, "--seconds", "100", "--data", data);
        Client(Windowed(), LobbyDrawnLine);
        Bare(bare);
        var windowed = new List<double>();
        var bareFrames = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            windowed.Add(Client(Windowed(), LobbyDrawnLine));
            bareFrames.Add(Bare(bare));
        }
        double clientMs = Median(windowed), bareMs = Median(bareFrames);
        yield return new Figure("first-frame-vs-bare-ratio", clientMs / bareMs);
        yield return new Figure("first-frame-client-ms", clientMs);
        yield return new Figure("first-frame-bare-ms", bareMs);

        var packaged = PackagedClient.Build();
        ProcessStartInfo PackagedWindowed() => packaged.Program.StartInfo("--report-screen", LobbyScreen, "--seconds", "100", "--data", data);
        Client(PackagedWindowed(), LobbyDrawnLine);
        var packagedFrames = new List<double>();
        var bareAgain = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            packagedFrames.Add(Client(PackagedWindowed(), LobbyDrawnLine));
            bareAgain.Add(Bare(bare));
        }
        double packagedMs = Median(packagedFrames);
        yield return new Figure("packaged-first-frame-vs-bare-ratio", packagedMs / Median(bareAgain));
        yield return new Figure("packaged-first-frame-ms", packagedMs);
        yield return new Figure("packaged-size-mb", new FileInfo(packaged.Deb).Length / 1e6);
        yield return new Figure("packaged-installed-mb",
            Directory.EnumerateFiles(packaged.Program.Folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) / 1e6);
    }

    private static double Client(ProcessStartInfo info, string line) =>
        TimedLaunch.MillisecondsToLine(info, line, Timeout, grace: TimeSpan.Zero);

    private static double Bare(ReleaseProgram bare) =>
        TimedLaunch.MillisecondsToLine(bare.StartInfo(), BareFirstFrameLine, Timeout, grace: TimeSpan.FromSeconds(5));

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
