using Concentus;
using Concentus.Enums;

namespace Qmx.Shell.Services;

/// <summary>
/// Encodes 20 ms frames of 16 kHz mono speech as Opus packets. One encoder per stream: Opus keeps
/// state between frames.
/// </summary>
public sealed class VoiceEncoder
{
    public const int DefaultBitrate = 24000;

    private readonly IOpusEncoder _encoder;
    private readonly byte[] _packet = new byte[VoiceFormat.MaxPacketBytes];

    public VoiceEncoder(int bitrate = DefaultBitrate)
    {
        OpusCodecs.UseManagedCodec();
        _encoder = OpusCodecFactory.CreateEncoder(VoiceFormat.SampleRate, VoiceFormat.Channels, OpusApplication.OPUS_APPLICATION_VOIP);
        _encoder.Bitrate = bitrate;
        _encoder.SignalType = OpusSignal.OPUS_SIGNAL_VOICE;
        _encoder.Complexity = 5;
    }

    /// <summary>Encodes exactly one frame; the packet is valid until the next call.</summary>
    public ReadOnlySpan<byte> Encode(ReadOnlySpan<short> frame)
    {
        if (frame.Length != VoiceFormat.FrameSamples)
            throw new ArgumentException($"a frame is {VoiceFormat.FrameSamples} samples, not {frame.Length}", nameof(frame));
        int length = _encoder.Encode(frame, VoiceFormat.FrameSamples, _packet, _packet.Length);
        return _packet.AsSpan(0, length);
    }
}
