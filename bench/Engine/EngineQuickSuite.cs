/*
 * Produces quick medians for copying a 500-node template and for stepping a world of 2,000
 * objects, plus the bytes allocated per step. Each measurement builds and disposes its own
 * headless world and warms it up before sampling.
 */
using System.Diagnostics;
using Qmx.Bench.Harness;
using Qmx.Engine;

namespace Qmx.Bench.Engine;

/// <summary>
/// Quick figures of the engine: one copy of a 500-node template, and a steady frame of 2,000
/// objects with an update each (time and bytes allocated per frame; the goal for bytes is 0).
/// </summary>
public sealed class EngineQuickSuite : IQuickSuite
{
    public IEnumerable<Figure> Run()
    {
        yield return new Figure("instantiate-500-nodes-us", InstantiateMicros());
        var (frameUs, frameBytes) = Frame();
        yield return new Figure("frame-2000-objects-us", frameUs);
        yield return new Figure("frame-2000-objects-alloc-bytes", frameBytes);
    }

    private static double InstantiateMicros()
    {
        using var world = World.CreateHeadless();
        var template = EngineScenes.ScreenTemplate(500);
        if (template.NodeCount != 500) throw new InvalidOperationException($"template has {template.NodeCount} nodes");
        var parent = SceneObject.CreateUI("Canvas");
        for (int i = 0; i < 20; i++) SceneObject.DestroyImmediate(template.Instantiate(parent.Transform));
        var samples = new List<double>();
        for (int i = 0; i < 60; i++)
        {
            // Only the copy is timed; destroying it afterwards leaves the parent empty for the
            // next sample.
            var start = Stopwatch.GetTimestamp();
            var copy = template.Instantiate(parent.Transform);
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            SceneObject.DestroyImmediate(copy);
        }
        return Median(samples);
    }

    private static (double Micros, double Bytes) Frame()
    {
        using var world = EngineScenes.FrameWorld(2000);
        world.Run(200);
        const int frames = 1000;
        // Room for 16 holds the ten samples without growing, so the list adds nothing to the
        // allocation count taken below.
        var samples = new List<double>(16);
        // Counts this thread only; allocations made on other threads do not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int batch = 0; batch < 10; batch++)
        {
            var start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames / 10; i++) world.Step(1.0 / 60);
            // Each sample averages 100 steps: a batch of 25,000 µs gives 250 µs a frame.
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds / (frames / 10));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (Median(samples), bytes / (double)frames);
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the upper middle of an even count (index 30 of
    /// 60); the list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
