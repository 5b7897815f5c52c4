/*
 * Sine tones go through VoiceMessageFile and come back, and the tests check the bytes, the frame
 * count, the decoded length and the dominant frequency. Tone makes the 16-bit samples, and Damaged
 * derives its refused inputs from one good encoding, apart from a foreign file type. The cases
 * share no state and write nothing to disk, so their order does not matter.
 */
using Qmx.Shell.Services;

namespace Qmx.Shell.Tests.Services.Voice;

/// <summary>The ".silk" voice message file: its header, its frames and what it refuses.</summary>
public sealed class VoiceMessageFileTests
{
    /// <summary>
    /// The sample count is cut to a whole number: 0.1 s at 16000 Hz gives 1600 samples. An
    /// amplitude of 16000 is just under half the 16-bit range, so the cast cannot overflow.
    /// </summary>
    private static short[] Tone(double frequency, double seconds)
    {
        var pcm = new short[(int)(seconds * VoiceFormat.SampleRate)];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)(16000 * Math.Sin(2 * Math.PI * frequency * i / VoiceFormat.SampleRate));
        return pcm;
    }

    [Fact]
    public void The_header_names_the_format_and_every_frame_is_led_by_its_length()
    {
        byte[] file = VoiceMessageFile.Encode(Tone(300, 0.1));
        Assert.Equal("QVMF"u8.ToArray(), file[..4]);
        Assert.Equal([1, 1, 0x40, 0x01, 0x80, 0x3E, 0x00, 0x00], file[4..12]); // version 1, mono, 320 samples, 16000 Hz

        // Walks the frames without ReadFrames, so the layout is checked independently of the
        // reader: a two-byte little-endian length, then that many bytes.
        int at = VoiceMessageFile.HeaderSize, frames = 0;
        while (at < file.Length)
        {
            int length = file[at] | file[at + 1] << 8;
            Assert.InRange(length, 1, VoiceFormat.MaxPacketBytes);
            at += 2 + length;
            frames++;
        }
        Assert.Equal(file.Length, at);
        Assert.Equal(5, frames); // 100 ms in 20 ms frames
        Assert.Equal(5, VoiceMessageFile.ReadFrames(file).Count);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(440)]
    [InlineData(1000)]
    [InlineData(3000)]
    public void A_tone_comes_back_at_its_frequency_and_length(double frequency)
    {
        float[] decoded = VoiceMessageFile.Decode(VoiceMessageFile.Encode(Tone(frequency, 0.5)));
        Assert.Equal(8000, decoded.Length);
        // Past the codec's start-up, the loudest frequency is the tone's.
        Assert.InRange(Spectrum.DominantFrequency(decoded.AsSpan(1600), VoiceFormat.SampleRate), frequency - 3, frequency + 3);
    }

    [Fact]
    public void A_last_partial_frame_is_padded_with_silence()
    {
        // 0.03 s is 480 samples, one and a half frames of 320, so two frames come out.
        Assert.Equal(2, VoiceMessageFile.ReadFrames(VoiceMessageFile.Encode(Tone(440, 0.03))).Count);
        Assert.Empty(VoiceMessageFile.ReadFrames(VoiceMessageFile.Encode([])));
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        byte[] good = VoiceMessageFile.Encode(Tone(440, 0.06));
        byte[] version = (byte[])good.Clone();
        version[4] = 2;
        byte[] rate = (byte[])good.Clone();
        rate[9] = 0x7D; // 32000 Hz
        // A frame length of zero is refused with the same reason as a truncated packet, and so is
        // a single trailing byte, which cannot hold a length.
        byte[] zero = [.. good[..VoiceMessageFile.HeaderSize], 0, 0];
        return new TheoryData<string, byte[]>
        {
            { "not a voice message file", "RIFF...."u8.ToArray() },
            { "not a voice message file", good[..6] },
            { "version 2 is not known", version },
            { "is not supported", rate },
            { "cut short", good[..^3] },
            { "cut short", [.. good, 7] },
            { "cut short", zero },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_file_is_refused_with_the_reason(string reason, byte[] file)
    {
        var e = Assert.Throws<InvalidDataException>(() => VoiceMessageFile.Decode(file));
        Assert.Contains(reason, e.Message);
    }
}
