using System.Buffers.Binary;

namespace Qmx.Shell.Services;

/// <summary>
/// A voice message file (".silk", the extension scripts and stored names use). Content: a
/// 12-byte header, then Opus packets, each led by its length.
/// <code>
/// "QVMF"  magic
/// u8      version (1)
/// u8      channels (1)
/// u16 LE  frame size in samples (320)
/// u32 LE  sample rate (16000)
/// then per frame: u16 LE length, that many bytes of Opus packet
/// </code>
/// </summary>
public static class VoiceMessageFile
{
    public const string Extension = ".silk";
    public const byte Version = 1;
    public const int HeaderSize = 12;
    private static ReadOnlySpan<byte> Magic => "QVMF"u8;

    /// <summary>Writes the header for the voice format.</summary>
    public static void WriteHeader(Stream stream)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        Magic.CopyTo(header);
        header[4] = Version;
        header[5] = VoiceFormat.Channels;
        BinaryPrimitives.WriteUInt16LittleEndian(header[6..], VoiceFormat.FrameSamples);
        BinaryPrimitives.WriteUInt32LittleEndian(header[8..], VoiceFormat.SampleRate);
        stream.Write(header);
    }

    public static void WriteFrame(Stream stream, ReadOnlySpan<byte> packet)
    {
        if (packet.Length is 0 or > ushort.MaxValue)
            throw new ArgumentException("a voice packet holds 1 to 65535 bytes", nameof(packet));
        Span<byte> length = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(length, (ushort)packet.Length);
        stream.Write(length);
        stream.Write(packet);
    }

    /// <summary>Reads every packet of a file's bytes; a file that is not a voice message, or is cut short, throws <see cref="InvalidDataException"/>.</summary>
    public static List<byte[]> ReadFrames(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderSize || !data[..4].SequenceEqual(Magic))
            throw new InvalidDataException("not a voice message file");
        if (data[4] != Version)
            throw new InvalidDataException($"voice message file version {data[4]} is not known");
        int channels = data[5];
        int frameSamples = BinaryPrimitives.ReadUInt16LittleEndian(data[6..]);
        uint sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(data[8..]);
        if (channels != VoiceFormat.Channels || frameSamples != VoiceFormat.FrameSamples || sampleRate != VoiceFormat.SampleRate)
            throw new InvalidDataException($"voice message file of {sampleRate} Hz, {channels} channels, {frameSamples}-sample frames is not supported");

        var frames = new List<byte[]>();
        int at = HeaderSize;
        while (at < data.Length)
        {
            if (data.Length - at < 2)
                throw new InvalidDataException("voice message file is cut short");
            int length = BinaryPrimitives.ReadUInt16LittleEndian(data[at..]);
            at += 2;
            if (length == 0 || data.Length - at < length)
                throw new InvalidDataException("voice message file is cut short");
            frames.Add(data.Slice(at, length).ToArray());
            at += length;
        }
        return frames;
    }

    /// <summary>Decodes a whole message to samples from -1 to 1.</summary>
    public static float[] Decode(ReadOnlySpan<byte> data)
    {
        var frames = ReadFrames(data);
        var decoder = new VoiceDecoder();
        var samples = new float[frames.Count * VoiceFormat.FrameSamples];
        int at = 0;
        foreach (var packet in frames)
        {
            var pcm = decoder.Decode(packet);
            if (at + pcm.Length > samples.Length)
                Array.Resize(ref samples, Math.Max(samples.Length * 2, at + pcm.Length));
            for (int i = 0; i < pcm.Length; i++)
                samples[at + i] = pcm[i] / 32768f;
            at += pcm.Length;
        }
        return at == samples.Length ? samples : samples[..at];
    }

    /// <summary>Encodes samples (16 kHz mono) to a whole message; a last partial frame is padded with silence.</summary>
    public static byte[] Encode(ReadOnlySpan<short> samples)
    {
        using var stream = new MemoryStream();
        WriteHeader(stream);
        var encoder = new VoiceEncoder();
        var frame = new short[VoiceFormat.FrameSamples];
        for (int at = 0; at < samples.Length; at += VoiceFormat.FrameSamples)
        {
            int n = Math.Min(VoiceFormat.FrameSamples, samples.Length - at);
            samples.Slice(at, n).CopyTo(frame);
            frame.AsSpan(n).Clear();
            WriteFrame(stream, encoder.Encode(frame));
        }
        return stream.ToArray();
    }
}
