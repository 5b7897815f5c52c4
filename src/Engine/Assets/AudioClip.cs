namespace Qmx.Engine.Assets;

/// <summary>
/// A sound: its encoded file (ogg, wav, mp3 as shipped in a bundle) and/or decoded samples.
/// The backend decodes on first play and keeps the result in <see cref="Asset.BackendData"/>.
/// </summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, double lengthSeconds, int channels = 2, int frequency = 44100)
    {
        if (lengthSeconds < 0) throw new ArgumentOutOfRangeException(nameof(lengthSeconds));
        Name = name;
        Length = lengthSeconds;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>A clip over an encoded file; the length may be unknown (0) until decoded.</summary>
    public static AudioClip FromEncoded(string name, byte[] data, string format, double lengthSeconds = 0) =>
        new(name, lengthSeconds) { EncodedData = data, Format = format };

    /// <summary>A clip of interleaved samples from -1 to 1.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels, int frequency) =>
        new(name, samples.Length / (double)(channels * frequency), channels, frequency) { Samples = samples };

    public double Length { get; set; }
    public int Channels { get; }
    public int Frequency { get; }
    public byte[]? EncodedData { get; private init; }

    /// <summary>"ogg", "wav", "mp3" ... (the file extension without dot).</summary>
    public string? Format { get; private init; }

    public float[]? Samples { get; private init; }
}
