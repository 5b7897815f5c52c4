/*
 * Checks RoomMixer through its Add and Take: frames of 16-bit samples go in under a speaker's
 * name, and Take returns what is pending as floats, or null when nothing is left.
 */
using Qmx.Shell.Services;

namespace Qmx.Shell.Tests.Services.Voice;

/// <summary>The room's mix: speakers at once add up, each speaker's frames follow one another.</summary>
public sealed class RoomMixerTests
{
    private static short[] Frame(short value) => Enumerable.Repeat(value, VoiceFormat.FrameSamples).ToArray();

    [Fact]
    public void Two_speakers_at_once_are_summed_and_one_speakers_frames_are_laid_end_to_end()
    {
        var mixer = new RoomMixer();
        mixer.Add("a", Frame(8192));
        mixer.Add("a", Frame(4096));
        mixer.Add("b", Frame(8192));

        var mixed = mixer.Take()!;
        Assert.Equal(2 * VoiceFormat.FrameSamples, mixed.Length);
        // Samples are divided by 32768: 8192 gives 0.25, twice that 0.5, and 4096 alone 0.125.
        Assert.Equal(0.5f, mixed[0]);                              // a's first frame with b's
        Assert.Equal(0.125f, mixed[VoiceFormat.FrameSamples]);     // a's second frame alone
        Assert.Null(mixer.Take());
    }

    [Fact]
    public void A_speaker_who_fell_behind_joins_at_the_play_position_and_loud_sums_are_clipped()
    {
        var mixer = new RoomMixer();
        mixer.Add("a", Frame(30000));
        Assert.NotNull(mixer.Take());
        // Both start at the play position, so they overlap: 2 × 30000 / 32768 is about 1.83,
        // clipped to 1.
        mixer.Add("b", Frame(30000));
        mixer.Add("a", Frame(30000));
        var mixed = mixer.Take()!;
        Assert.Equal(VoiceFormat.FrameSamples, mixed.Length);
        Assert.All(mixed, s => Assert.Equal(1f, s));
    }

    [Fact]
    public void Sound_more_than_two_seconds_ahead_is_dropped()
    {
        var mixer = new RoomMixer();
        for (int i = 0; i < 120; i++)
            mixer.Add("a", Frame(100));
        // Available counts samples, and the 120 frames together must exceed two seconds for the
        // limit to show.
        Assert.Equal(VoiceFormat.SampleRate * 2, mixer.Available);
    }
}
