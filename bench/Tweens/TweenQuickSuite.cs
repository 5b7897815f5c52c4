using System.Diagnostics;
using System.Numerics;
using Qmx.Bench.Harness;
using Qmx.Engine;
using Qmx.Engine.Tweens;

namespace Qmx.Bench.Tweens;

/// <summary>
/// Quick figures of the tween library: one frame of 10,000 running world-position tweens (a
/// headless world's whole frame), that frame against a plain loop that lerps and sets the same
/// 10,000 positions (goal at most 2), the bytes a frame of them allocates (goal 0) and the bytes
/// one tween start allocates once the pool is warm (goal 0).
/// </summary>
public sealed class TweenQuickSuite : IQuickSuite
{
    private const int Count = 10_000;

    public IEnumerable<Figure> Run()
    {
        using var world = World.CreateHeadless();
        var transforms = new Transform[Count];
        for (int i = 0; i < Count; i++)
        {
            transforms[i] = new SceneObject("o" + i).Transform;
            transforms[i].TweenPosition(new Vector3(i, 1, 2), 1e6f); // long enough to run through the whole suite
        }
        world.Run(10);

        double tweenFrame = SteadyTiming.Best(15, () => Time(() => world.Step(1.0 / 60)));
        var from = new Vector3[Count];
        var to = new Vector3[Count];
        for (int i = 0; i < Count; i++) { from[i] = transforms[i].Position; to[i] = new Vector3(i, 1, 2); }
        float progress = 0;
        double lerpFrame = SteadyTiming.Best(15, () => Time(() =>
        {
            progress = progress >= 1 ? 0 : progress + 1e-4f;
            float e = 1 - (1 - progress) * (1 - progress);
            for (int i = 0; i < transforms.Length; i++) transforms[i].Position = Vector3.Lerp(from[i], to[i], e);
        }));

        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 200;
        for (int i = 0; i < frames; i++) world.Step(1.0 / 60);
        double frameBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;

        // Warm the pool for one more tween, then start and kill one many times.
        var extra = new SceneObject("extra").Transform;
        extra.TweenLocalScale(Vector3.One * 2, 1).Kill();
        world.Step(1.0 / 60);
        const int starts = 1000;
        long startBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < starts; i++)
        {
            var tween = extra.TweenLocalScale(Vector3.One * 2, 1);
            tween.Kill();
            world.Step(1.0 / 60);
        }
        double stepBytes = (GC.GetAllocatedBytesForCurrentThread() - startBefore) / (double)starts;
        double startBytes = Math.Max(0, stepBytes - frameBytes);

        yield return new Figure("tween-10k-frame-us", tweenFrame);
        yield return new Figure("tween-10k-vs-lerp-ratio", tweenFrame / lerpFrame);
        yield return new Figure("tween-frame-alloc-bytes", frameBytes);
        yield return new Figure("tween-start-alloc-bytes", startBytes);
    }

    private static double Time(Action frame)
    {
        var start = Stopwatch.GetTimestamp();
        frame();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }
}
