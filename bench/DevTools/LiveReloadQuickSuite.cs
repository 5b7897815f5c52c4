using System.Diagnostics;
using Qmx.Bench.Harness;
using Qmx.Client;
using Qmx.Client.DevTools;
using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Boot;

namespace Qmx.Bench.DevTools;

/// <summary>
/// live-reload-ms: from saving an edited hall script in the development content folder to the edited
/// script running again in the demo hall (headless, 60 frames a second in real time, against the
/// embedded demo server). It includes the watcher's settle time. Goal: within a second. Median of five saves.
/// </summary>
public sealed class LiveReloadQuickSuite : IQuickSuite
{
    private const double FrameSeconds = 1.0 / 60;
    private const int Saves = 5;

    public IEnumerable<Figure> Run()
    {
        using var server = DemoServer.Start();
        using var hall = new DemoHallSession(server.Port);
        var times = new List<double>();
        try
        {
            var world = hall.Start(shell: new ShellConfiguration { DevelopmentContent = hall.Content });
            StepUntil(world, () => ScriptCallbacks.StartFlag, "the hall's scripts to start");
            using var reload = new LiveReload(world, hall.Content);
            string script = Path.Combine(hall.Content, "lua", "hall", "app.lua");
            string original = File.ReadAllText(script);
            for (int save = 1; save <= Saves; save++)
            {
                File.WriteAllText(script, $"reload_mark = {save}\n" + original);
                var start = Stopwatch.GetTimestamp();
                StepUntil(world, () => Mark() == save, "the edited script to run");
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                StepUntil(world, () => reload.Reloads == save && Mark() == save, "the reload to settle");
            }
            File.WriteAllText(script, original);
        }
        finally
        {
            hall.Stop();
        }
        times.Sort();
        yield return new Figure("live-reload-ms", times[times.Count / 2]);
    }

    private static long? Mark() =>
        ScriptHostEntry.Instance?.Host is { IsDisposed: false } host ? host.Evaluate<long?>("return reload_mark") : null;

    // Frames in real time, as the client runs them, so the file watcher's events arrive between them.
    private static void StepUntil(World world, Func<bool> done, string what)
    {
        var pace = Stopwatch.StartNew();
        for (int frame = 1; !done(); frame++)
        {
            if (pace.Elapsed > TimeSpan.FromSeconds(30))
                throw new TimeoutException($"waited 30 s for {what}");
            world.Step(FrameSeconds);
            double ahead = frame * FrameSeconds - pace.Elapsed.TotalSeconds;
            if (ahead > 0)
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
    }
}
