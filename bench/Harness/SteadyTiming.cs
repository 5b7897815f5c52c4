using System.Diagnostics;

namespace Qmx.Bench.Harness;

/// <summary>
/// Best-of timings of code that has reached its optimised form. The runtime first runs new code
/// unoptimised and swaps in optimised code only after the code has been busy for a while, so a
/// short measurement right after a few warm-up calls times the unoptimised code (several times
/// slower, and not what a player sees after the first minute).
/// </summary>
public static class SteadyTiming
{
    /// <summary>Long enough for the runtime to notice the hot code and recompile it.</summary>
    public static readonly TimeSpan DefaultWarmUp = TimeSpan.FromSeconds(1.5);

    /// <summary>Runs <paramref name="timed"/> for the warm-up time, then returns the smallest of <paramref name="rounds"/> results.</summary>
    public static double Best(int rounds, Func<double> timed, TimeSpan? warmUp = null)
    {
        var limit = warmUp ?? DefaultWarmUp;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 5 || clock.Elapsed < limit; i++)
            timed();
        double best = double.MaxValue;
        for (int i = 0; i < rounds; i++)
            best = Math.Min(best, timed());
        return best;
    }
}
