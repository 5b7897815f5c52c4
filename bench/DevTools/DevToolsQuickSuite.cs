using System.Diagnostics;
using Qmx.Bench.Harness;
using Qmx.Client;
using Qmx.Client.DevTools.Recording;
using Qmx.Engine;
using Qmx.Engine.Input;

namespace Qmx.Bench.DevTools;

/// <summary>
/// Quick figures of the session recorder on the demo hall against the embedded demo server:
/// the frame time of the lobby (its scripts, layout, pointer moving every frame, heartbeats) while
/// recording, against the same frames not recorded (goal at most 1.05); and how much faster than the
/// recorded time a headless replay of the recorded session (boot, login, lobby) runs (goal at least 20).
/// </summary>
public sealed class DevToolsQuickSuite : IQuickSuite
{
    private const int Frames = 600;
    private const double FrameSeconds = 1.0 / 60;

    public IEnumerable<Figure> Run()
    {
        string folder = Directory.CreateTempSubdirectory("qmx-bench-record-").FullName;
        using var server = DemoServer.Start();
        using var hall = new DemoHallSession(server.Port);
        try
        {
            string session = Path.Combine(folder, "session.qrec");
            yield return new Figure("record-overhead-ratio", OverheadRatio(hall, session));
            var record = SessionRecordReader.Read(session);
            double replaySeconds = SteadyTiming.Best(3, () => TimeReplay(hall, record), TimeSpan.FromSeconds(1));
            yield return new Figure("replay-vs-realtime-ratio", record.TotalSeconds / replaySeconds);
        }
        finally
        {
            hall.Stop();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Boots the hall while recording (kept for the replay), then times lobby frames in pairs of runs, one
    /// not recorded and one recorded, on the same world; the median of the ratios.
    /// </summary>
    private static double OverheadRatio(DemoHallSession hall, string session)
    {
        ScriptedInput? input = null;
        SessionRecorder? recorder = null;
        var world = hall.Start(w =>
        {
            input = w.ScriptedInput; // the recorder stands in front of it
            recorder = new SessionRecorder(w, SessionRecordWriter.Create(session), "");
        });
        var pace = Stopwatch.StartNew();
        for (int i = 0; i < 300 || !ScriptingStarted(); i++)
        {
            world.Step(FrameSeconds);
            double ahead = (i + 1) * FrameSeconds - pace.Elapsed.TotalSeconds; // the session keeps real time
            if (ahead > 0)
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
            if (i > 6000)
                throw new InvalidOperationException("the demo hall did not start");
        }
        recorder!.Dispose();

        string overhead = Path.Combine(Path.GetDirectoryName(session)!, "overhead.qrec");
        double Run()
        {
            var start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Frames; i++)
            {
                input!.MoveTo(100 + i % 400, 200);
                world.Step(FrameSeconds);
            }
            return Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        double Recorded()
        {
            using var timed = new SessionRecorder(world, SessionRecordWriter.Create(overhead), "");
            return Run();
        }
        SteadyTiming.Best(1, () => Run() + Recorded());
        var ratios = new List<double>();
        for (int i = 0; i < 21; i++)
        {
            // Which side runs first alternates, so neither pays for the other's leftovers every time.
            if (i % 2 == 0)
            {
                double plain = Run();
                ratios.Add(Recorded() / plain);
            }
            else
            {
                double recorded = Recorded();
                ratios.Add(recorded / Run());
            }
        }
        ratios.Sort();
        hall.Stop();
        return ratios[ratios.Count / 2];
    }

    private static bool ScriptingStarted() => Qmx.Scripting.ScriptCallbacks.StartFlag;

    private static double TimeReplay(DemoHallSession hall, SessionRecord record)
    {
        SessionReplay? replay = null;
        var world = hall.Start(w => replay = new SessionReplay(w, record));
        try
        {
            var start = Stopwatch.GetTimestamp();
            while (replay!.TryBeginFrame(out double seconds))
                world.Step(seconds);
            replay.Complete();
            double elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (replay.Divergence is { } divergence)
                throw new InvalidOperationException($"the benchmark's replay diverged at {divergence}");
            return elapsed;
        }
        finally
        {
            replay?.Dispose();
            hall.Stop();
        }
    }
}
