namespace Qmx.Shell.Services;

/// <summary>The one sound format of voice chat: 16 kHz mono, cut into 20 ms frames.</summary>
public static class VoiceFormat
{
    public const int SampleRate = 16000;
    public const int Channels = 1;
    public const int FrameMilliseconds = 20;
    public const int FrameSamples = SampleRate * FrameMilliseconds / 1000;

    /// <summary>The most bytes one encoded frame may take (an Opus packet's limit is far below this).</summary>
    public const int MaxPacketBytes = 1275;
}
