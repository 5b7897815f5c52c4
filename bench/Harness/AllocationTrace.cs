using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Qmx.Bench.Harness;

/// <summary>
/// Where a run allocates: the runtime's allocation ticks (one about every 100 KB a thread allocates,
/// naming the type that crossed the mark) traced from this process with their stacks, and printed as
/// the stacks that allocated the most, counting only ticks that fell inside a frame
/// (<c>World.Step</c> or a host's frame), so setting a scene up does not drown the frames; where a
/// suite marks what it measures (<see cref="Measure"/>), only ticks inside those stretches count.
/// Statistical: suites run longer under the trace (<see cref="Active"/>) for small figures to show.
/// </summary>
public sealed class AllocationTrace : IDisposable
{
    private const long GcKeyword = 0x1;
    private static readonly string[] FrameMarks = ["Qmx.Engine.World.Step", "Qmx.Engine.Raylib.Hosting.DesktopHost.RunFrame"];

    private readonly DiagnosticsClient _client = new(Environment.ProcessId);
    private readonly EventPipeSession _session;
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"qmx-alloc-{Environment.ProcessId}.nettrace");
    private readonly Task _copy;
    private static readonly List<(DateTime From, DateTime To)> s_measured = new();
    private static DateTime s_since;

    /// <summary>Whether a trace is running: suites may then run more frames to give it more ticks.</summary>
    public static bool Active { get; private set; }

    /// <summary>Marks the start (true) or end (false) of a stretch the suite measures.</summary>
    public static void Measure(bool on)
    {
        if (!Active) return;
        if (on) s_since = DateTime.Now;
        else if (s_since != default)
        {
            lock (s_measured) s_measured.Add((s_since, DateTime.Now));
            s_since = default;
        }
    }

    public AllocationTrace()
    {
        _session = _client.StartEventPipeSession(
            [new EventPipeProvider("Microsoft-Windows-DotNETRuntime", EventLevel.Verbose, GcKeyword)],
            requestRundown: true);
        var output = File.Create(_file);
        _copy = Task.Run(async () => { await using (output) await _session.EventStream.CopyToAsync(output); });
        Active = true;
    }

    /// <summary>Stops the trace and prints the <paramref name="top"/> stacks with the most ticks inside frames.</summary>
    public void Report(TextWriter to, int top = 12, int depth = 14)
    {
        Active = false;
        _session.Stop();
        _copy.Wait();
        string etlx = TraceLog.CreateFromEventPipeDataFile(_file);
        using var log = new TraceLog(etlx);
        var stacks = new Dictionary<string, (int Ticks, string Types)>();
        int inFrames = 0, all = 0;
        foreach (var e in log.Events)
        {
            if (e is not GCAllocationTickTraceData tick) continue;
            all++;
            if (s_measured.Count > 0 && !s_measured.Exists(w => e.TimeStamp >= w.From && e.TimeStamp <= w.To)) continue;
            var frames = new List<string>();
            bool inFrame = false;
            for (var s = e.CallStack(); s is not null; s = s.Caller)
            {
                string name = s.CodeAddress.FullMethodName;
                if (string.IsNullOrEmpty(name)) name = "?" + s.CodeAddress.ModuleName;
                if (FrameMarks.Any(m => name.StartsWith(m, StringComparison.Ordinal))) { inFrame = true; break; }
                if (frames.Count < depth) frames.Add(name);
            }
            if (!inFrame) continue;
            inFrames++;
            string key = string.Join("\n    ", frames);
            string type = tick.TypeName ?? "?";
            string types = stacks.TryGetValue(key, out var seen) ? seen.Types : "";
            stacks[key] = (seen.Ticks + 1, types.Split(' ').Contains(type) ? types : (types + " " + type).Trim());
        }
        to.WriteLine($"allocation ticks: {all}, inside frames: {inFrames}");
        foreach (var (stack, (ticks, types)) in stacks.OrderByDescending(p => p.Value.Ticks).Take(top))
            to.WriteLine($"{ticks} ticks [{types}]\n    {stack}");
    }

    public void Dispose()
    {
        _session.Dispose();
        try { File.Delete(_file); File.Delete(Path.ChangeExtension(_file, ".etlx")); } catch (IOException) { }
    }
}
