/*
 * Synthesises mono 16-bit sounds in memory and writes them as WAV files. All pairs each relative
 * path with a function, so samples are computed only when the caller invokes it and hands the
 * result to SaveWav. Music mixes its notes as doubles through AddTone and converts them once with
 * ToSamples, while Click fills its samples directly. Rate links the synthesis to the file header,
 * so both have to use it.
 */
namespace Qmx.ContentArt;

/// <summary>The demo hall's sounds, synthesised: a click, a soft pentatonic loop and the card table's sounds.</summary>
public static class Sounds
{
    public const int Rate = 22050;

    public static IEnumerable<(string Path, Func<short[]> Make)> All()
    {
        yield return ("commonogg/return.wav", Click);
        yield return ("preloadres/hall_music.wav", Music);
        foreach (var sound in TableSounds.All())
            yield return sound;
    }

    private static short[] Click()
    {
        int n = Rate * 70 / 1000;
        var samples = new short[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n;
            double freq = 1300 - 600 * t;
            // The pitch falls from 1300 towards 700 Hz, so the phase is summed step by step;
            // multiplying the changing frequency by the time would bend the sweep.
            phase += 2 * Math.PI * freq / Rate;
            double envelope = Math.Min(1, i / 40.0) * Math.Pow(1 - t, 3);
            samples[i] = (short)(Math.Sin(phase) * envelope * 12000);
        }
        return samples;
    }

    private static short[] Music()
    {
        // Two bars of a gentle tune in the major pentatonic, over a bass that walks the roots.
        double[] scale = [261.63, 293.66, 329.63, 392.00, 440.00, 523.25, 587.33];
        // Indices into scale, one per half-second beat, with -1 as a rest; 16 beats make 176400
        // samples.
        int[] melody = [2, 4, 5, 4, 2, 1, 2, -1, 4, 5, 6, 5, 4, 2, 1, -1];
        double[] bass = [130.81, 130.81, 110.00, 110.00, 98.00, 98.00, 130.81, 130.81];
        double beat = 0.5;
        int total = (int)(Rate * beat * melody.Length);
        var mix = new double[total];
        for (int k = 0; k < melody.Length; k++)
        {
            if (melody[k] >= 0)
                AddTone(mix, (int)(Rate * beat * k), (int)(Rate * beat * 0.95), scale[melody[k]], 0.28, 2);
        }
        for (int k = 0; k < bass.Length; k++)
            AddTone(mix, (int)(Rate * beat * 2 * k), (int)(Rate * beat * 1.9), bass[k], 0.18, 6);
        return ToSamples(mix, 26000);
    }

    /// <summary>
    /// Clamping first keeps a loud mix from wrapping in the cast, provided peak is at most 32767.
    /// </summary>
    public static short[] ToSamples(double[] mix, double peak)
    {
        var samples = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++)
            samples[i] = (short)(Math.Clamp(mix[i], -1, 1) * peak);
        return samples;
    }

    /// <summary>
    /// Adds to what mix already holds, so tones can overlap, and drops what runs past its end;
    /// start must not be negative.
    /// </summary>
    public static void AddTone(double[] mix, int start, int length, double freq, double level, double decay)
    {
        for (int i = 0; i < length && start + i < mix.Length; i++)
        {
            double t = (double)i / Rate;
            double attack = Math.Min(1, i / (Rate * 0.01));
            double release = Math.Min(1, (length - i) / (Rate * 0.03));
            double env = attack * release * Math.Exp(-decay * t);
            double tone = Math.Sin(2 * Math.PI * freq * t) + 0.3 * Math.Sin(4 * Math.PI * freq * t) + 0.1 * Math.Sin(6 * Math.PI * freq * t);
            mix[start + i] += tone * env * level;
        }
    }

    public static void SaveWav(short[] samples, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var writer = new BinaryWriter(File.Create(path));
        int dataBytes = samples.Length * 2;
        // The u8 literals go out as bare bytes; a string would get a length prefix and spoil the
        // header.
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);      // PCM
        writer.Write((short)1);      // mono
        writer.Write(Rate);
        writer.Write(Rate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (var s in samples)
            writer.Write(s);
    }
}
