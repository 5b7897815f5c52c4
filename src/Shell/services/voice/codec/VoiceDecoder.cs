using Concentus;

namespace Qmx.Shell.Services;

/// <summary>Decodes Opus packets of one stream back to 16 kHz mono frames.</summary>
public sealed class VoiceDecoder
{
    private readonly IOpusDecoder _decoder;
    private readonly short[] _pcm = new short[VoiceFormat.FrameSamples * 6]; // up to 120 ms per packet

    public VoiceDecoder()
    {
        OpusCodecs.UseManagedCodec();
        _decoder = OpusCodecFactory.CreateDecoder(VoiceFormat.SampleRate, VoiceFormat.Channels);
    }

    /// <summary>Decodes one packet into samples valid until the next call. A damaged packet throws <see cref="InvalidDataException"/>.</summary>
    public ReadOnlySpan<short> Decode(ReadOnlySpan<byte> packet)
    {
        int samples;
        try
        {
            samples = _decoder.Decode(packet, _pcm, _pcm.Length, false);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or OpusException)
        {
            throw new InvalidDataException("a voice packet does not decode: " + e.Message, e);
        }
        if (samples < 0)
            throw new InvalidDataException("a voice packet does not decode");
        return _pcm.AsSpan(0, samples);
    }

    /// <summary>Fills one frame where a packet was lost, from what the decoder heard last.</summary>
    public ReadOnlySpan<short> Conceal()
    {
        int samples = _decoder.Decode(ReadOnlySpan<byte>.Empty, _pcm, VoiceFormat.FrameSamples, false);
        return _pcm.AsSpan(0, Math.Max(0, samples));
    }
}
