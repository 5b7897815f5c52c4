using Qmx.Engine.Assets;
using Qmx.Engine.Audio;
using Qmx.Engine.Raylib.Audio;
using Qmx.Engine.Raylib.Tests.Support;

namespace Qmx.Engine.Raylib.Tests;

/// <summary>
/// The real sound path. CI gives the process a null ALSA device, so the device opens and sounds are
/// really decoded and mixed; on a machine with no device at all the headless device must take over
/// with a warning. Each run checks the path its machine offers.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AudioDeviceTests(WindowFixture fixture)
{
    /// <summary>A mono 16-bit WAV file of a sine tone.</summary>
    private static byte[] Wav(double seconds, int rate = 22050)
    {
        int samples = (int)(seconds * rate);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (int i = 0; i < samples; i++)
            w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 8000));
        w.Flush();
        return stream.ToArray();
    }

    private static void Play(IAudioDevice device, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            device.Update(0.02);
            Thread.Sleep(20);
        }
    }

    [Fact]
    public void Voices_play_overlap_loop_pause_resume_and_stop_on_the_device_or_the_headless_stand_in()
    {
        var warnings = new List<string>();
        using var subscription = Log.Subscribe(e => { if (e.Level == LogLevel.Warning) lock (warnings) warnings.Add(e.Message); });
        fixture.Thread.Invoke(() =>
        {
            using var device = RaylibAudioDevice.TryOpen();
            if (device is null)
            {
                Assert.Contains(warnings, w => w.StartsWith("Audio:", StringComparison.Ordinal) && w.Contains("silent"));
                return;
            }
            var clip = AudioClip.FromEncoded("beep", Wav(0.2), "wav");
            var first = device.CreateVoice(clip);
            var second = device.CreateVoice(clip);
            first.Play();
            second.Play(); // a one-shot of the same clip overlaps the first
            Assert.Equal(0.2, clip.Length, 2); // known once the device decoded it
            Assert.True(first.IsPlaying && second.IsPlaying);

            // A null sound device plays faster than real time, so the one-shots may already be done
            // on the device; the voice states still follow the calls.
            first.Pause();
            Assert.True(first.IsPaused);
            Assert.False(first.IsPlaying);
            Assert.False(((RaylibVoice)first).IsAudible);
            first.Resume();
            Assert.True(first.IsPlaying);

            var looped = device.CreateVoice(clip);
            looped.Loop = true;
            looped.Play();
            Play(device, 0.8); // four times the clip's length
            Assert.False(first.IsPlaying);  // one-shots end by themselves
            Assert.False(second.IsPlaying);
            Assert.True(looped.IsPlaying);
            Assert.True(((RaylibVoice)looped).IsAudible);
            looped.Stop();
            Assert.False(looped.IsPlaying);
            Assert.Equal(0, looped.Position);
        });
    }

    [Fact]
    public void A_clip_that_cannot_be_decoded_is_reported_by_name_and_keeps_its_states_silently()
    {
        var errors = new List<string>();
        using var subscription = Log.Subscribe(e => { if (e.Level == LogLevel.Error) lock (errors) errors.Add(e.Message); });
        fixture.Thread.Invoke(() =>
        {
            using var device = RaylibAudioDevice.TryOpen();
            if (device is null)
                return; // the headless device never decodes; nothing to report
            var broken = AudioClip.FromEncoded("sounds/broken", [1, 2, 3, 4, 5, 6, 7, 8], "ogg", lengthSeconds: 0.1);
            var voice = device.CreateVoice(broken);
            voice.Play();
            Assert.True(voice.IsPlaying);
            Assert.Contains(errors, e => e.Contains("sounds/broken"));
            Play(device, 0.3);
            Assert.False(voice.IsPlaying); // ends after its stated length, as a silent voice
            voice.Dispose();
        });
    }
}
