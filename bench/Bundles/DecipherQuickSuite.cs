using System.Diagnostics;
using Qmx.Bench.Harness;
using Qmx.Shell.Bundles;

namespace Qmx.Bench.Bundles;

/// <summary>
/// Deciphering throughput against a plain memory copy of the same buffer, in the same run.
/// Both touch every byte once for reading and once for writing; a ratio near 1 means the
/// cipher runs at memory speed.
/// </summary>
public sealed class DecipherQuickSuite : IQuickSuite
{
    private const int Size = 32 << 20;
    private const int Rounds = 8;

    public IEnumerable<Figure> Run()
    {
        var source = new byte[Size];
        var target = new byte[Size];
        new Random(1).NextBytes(source);
        source.CopyTo(target);

        // Warm both paths, then take the best of several timed batches of each.
        for (int i = 0; i < 5; i++)
        {
            XorCipher.Apply(target, 0, 0x5C71E0A9);
            source.AsSpan().CopyTo(target);
        }
        double decipher = double.MaxValue, copy = double.MaxValue;
        for (int batch = 0; batch < 7; batch++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Rounds; i++)
                XorCipher.Apply(target, 0, 0x5C71E0A9);
            decipher = Math.Min(decipher, sw.Elapsed.TotalSeconds);
            sw.Restart();
            for (int i = 0; i < Rounds; i++)
                source.AsSpan().CopyTo(target);
            copy = Math.Min(copy, sw.Elapsed.TotalSeconds);
        }
        double gbPerSecond = (double)Size * Rounds / decipher / 1e9;
        yield return new Figure("decipher-gb-per-s", gbPerSecond);
        yield return new Figure("decipher-vs-memcpy-ratio", copy / decipher);
    }
}
