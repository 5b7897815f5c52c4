using System.Diagnostics;
using System.Globalization;
using Qmx.Bench.Boot;
using Qmx.Bench.Harness;
using Qmx.Engine.Raylib.Window;

namespace Qmx.Bench.Idle;

/// <summary>
/// What the client costs left open: the processor time of the windowed client (as it ships) over
/// 20 seconds in the lobby with its marquee running, in cores (1 = one core busy all the time), the
/// same while the room list is being scrolled with the mouse wheel, and at a Bull Fight table the
/// player was sent to by a room link, seated and waiting. Needs a display (Xvfb).
/// </summary>
public sealed class IdleLobbyQuickSuite : IQuickSuite
{
    private const string TableLink = "qmx-hall://room/000004";
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(20);

    public IEnumerable<Figure> Run()
    {
        if (DisplayProbe.Problem() is { } problem)
            throw new InvalidOperationException(problem);
        var client = Environment.GetEnvironmentVariable("QMX_BENCH_CLIENT_DIR") is { Length: > 0 } other
            ? ReleaseProgram.In(other, "Qmx.Client")
            : ReleaseProgram.Publish("src/Client/Client.csproj", "Qmx.Client");
        yield return new Figure("idle-lobby-cpu-cores", Measure(client, "lobby", scroll: false));
        yield return new Figure("busy-lobby-cpu-cores", Measure(client, "lobby", scroll: true));
        yield return new Figure("idle-table-cpu-cores", Measure(client, "table", scroll: false, "--startup-cmd", TableLink));
    }

    private static double Measure(ReleaseProgram client, string screen, bool scroll, params string[] more)
    {
        string data = Directory.CreateTempSubdirectory("qmx-bench-idle-").FullName;
        string drawnLine = $"Client: screen \"{screen}\" first drawn";
        var info = client.StartInfo(["--report-screen", screen, "--seconds", "120", "--data", data, .. more]);
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var process = Process.Start(info) ?? throw new InvalidOperationException("the client did not start");
        var drawn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) => { if (e.Data?.Contains(drawnLine, StringComparison.Ordinal) == true) drawn.TrySetResult(); };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!drawn.Task.Wait(TimeSpan.FromSeconds(120)))
                throw new TimeoutException($"the {screen} was not drawn");
            // The pointer goes over the list first (moving it is the player's doing: full rate for a moment),
            // then the room list arrives and first-use costs pass before the count starts.
            string window = Xdo("search", "--name", "Qmx Hall").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            Xdo("mousemove", "--window", window, "640", "420");
            Thread.Sleep(Settle);
            double before = ProcessorSeconds(process.Id);
            var clock = Stopwatch.StartNew();
            bool down = true;
            while (clock.Elapsed < Window)
            {
                if (scroll)
                {
                    // Wheel turns in runs, down the list and back, as a player browsing it.
                    for (int i = 0; i < 3; i++)
                        Xdo("click", down ? "5" : "4");
                    if (clock.Elapsed.TotalSeconds % 4 < 0.1)
                        down = !down;
                    Thread.Sleep(60);
                }
                else
                {
                    Thread.Sleep(200);
                }
            }
            double used = ProcessorSeconds(process.Id) - before;
            return used / clock.Elapsed.TotalSeconds;
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10000);
            }
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>User and system time of the whole process so far, from /proc (clock ticks of 1/100 s).</summary>
    private static double ProcessorSeconds(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // Fields after the name: state is 3rd overall; utime and stime are the 14th and 15th.
        long user = long.Parse(fields[11], CultureInfo.InvariantCulture);
        long system = long.Parse(fields[12], CultureInfo.InvariantCulture);
        return (user + system) / 100.0;
    }

    private static string Xdo(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {process.StandardError.ReadToEnd()}");
        return output.Trim();
    }
}
