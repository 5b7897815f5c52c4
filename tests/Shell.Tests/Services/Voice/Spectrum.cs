/*
 * Measures sounds in tests: DominantFrequency runs Scan twice, and Scan compares Power at each
 * step; Rms gives the loudness.
 */
namespace Qmx.Shell.Tests.Services.Voice;

/// <summary>Finds the loudest frequency of a sound (Goertzel power, a coarse scan then a fine one).</summary>
public static class Spectrum
{
    public static double DominantFrequency(ReadOnlySpan<float> samples, int sampleRate, double from = 50, double to = 4000)
    {
        // A 441 Hz tone is found as 440 in 5 Hz steps, then as 441 between 435 and 445.
        double best = Scan(samples, sampleRate, from, to, 5);
        return Scan(samples, sampleRate, best - 5, best + 5, 0.25);
    }

    private static double Scan(ReadOnlySpan<float> samples, int sampleRate, double from, double to, double step)
    {
        // Starting below zero lets even silence, with power 0, pick the first frequency; ties keep
        // the lower one.
        double bestFrequency = from, bestPower = -1;
        for (double f = from; f <= to; f += step)
        {
            double power = Power(samples, sampleRate, f);
            if (power > bestPower)
            {
                bestPower = power;
                bestFrequency = f;
            }
        }
        return bestFrequency;
    }

    public static double Power(ReadOnlySpan<float> samples, int sampleRate, double frequency)
    {
        double w = 2 * Math.PI * frequency / sampleRate, coefficient = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        foreach (var x in samples)
        {
            double s0 = x + coefficient * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        // Not divided by the length, so compare powers only between equally long sounds.
        return s1 * s1 + s2 * s2 - coefficient * s1 * s2;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var x in samples)
            sum += x * x;
        // Empty input gives 0 instead of NaN.
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }
}
