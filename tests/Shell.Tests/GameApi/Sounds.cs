namespace Qmx.Shell.Tests.GameApi;

/// <summary>Small sound files made on the spot.</summary>
public static class Sounds
{
    /// <summary>A mono 16-bit PCM WAV file of a quiet sine tone.</summary>
    public static byte[] Wav(double seconds, int frequency = 8000, double toneHz = 440)
    {
        int samples = (int)(seconds * frequency);
        using var buffer = new MemoryStream();
        using var w = new BinaryWriter(buffer);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(frequency); w.Write(frequency * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (int i = 0; i < samples; i++)
            w.Write((short)(Math.Sin(2 * Math.PI * toneHz * i / frequency) * 4000));
        w.Flush();
        return buffer.ToArray();
    }
}
