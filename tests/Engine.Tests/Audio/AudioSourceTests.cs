/*
 * Checks how audio sources start, pause, loop and release voices on the headless device, where a
 * clip is only a name and a length. Time moves only through Frames, at 0.02 s a frame, so the
 * expected positions are exact sums.
 */
using Qmx.Engine.Assets;
using Qmx.Engine.Audio;

namespace Qmx.Engine.Tests.Audio;

public class AudioSourceTests : WorldTest
{
    private HeadlessAudioDevice Device => (HeadlessAudioDevice)World.Audio;

    [Fact]
    public void A_source_plays_pauses_resumes_stops_and_ends_with_its_clip()
    {
        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.Clip = new AudioClip("bgm", 1.0);
        source.Volume = 0.5f;
        source.Play();
        Assert.True(source.IsPlaying);
        Frames(10);
        Assert.Equal(0.2, source.Time, 6);
        source.Pause();
        Frames(10);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.2, source.Time, 6);
        source.UnPause();
        // 45 frames add 0.9 s to the 0.2 s already played, which passes the clip's end at 1.0 s.
        Frames(45);
        Assert.False(source.IsPlaying);   // the clip's second has played
        source.Loop = true;
        source.Play();
        Frames(60);
        Assert.True(source.IsPlaying);
        // 60 frames are 1.2 s, so the loop has wrapped once and stands at 0.2 s again.
        Assert.Equal(0.2, source.Time, 6);
        Assert.Equal(0.5f, Device.Voices.Single().Volume);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_play_over_the_main_clip_at_a_scaled_volume_and_go_away()
    {
        var source = new SceneObject("fx").AddComponent<AudioSource>();
        source.Volume = 0.8f;
        source.PlayOneShot(new AudioClip("click", 0.1), 0.5f);
        var voice = Device.Voices.Single();
        // The source's volume times the shot's own scale: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, voice.Volume, 5);
        Assert.True(source.IsPlaying);
        // 6 frames are 0.12 s, just longer than the 0.1 s clip.
        Frames(6);
        Assert.False(source.IsPlaying);
        source.PlayOneShot(new AudioClip("click2", 0.1));
        Assert.Single(Device.Voices);   // the finished one was released
        source.Mute = true;
        // Muting reaches a voice that is already playing, without a frame in between.
        Assert.Equal(0, Device.Voices.Single().Volume);
        // A missing clip must be accepted without an exception.
        source.PlayOneShot(null);
    }

    [Fact]
    public void Disabling_stops_and_destroying_releases_the_voices()
    {
        var source = new SceneObject("fx").AddComponent<AudioSource>();
        source.Clip = new AudioClip("loop", 5);
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Enabled = true;
        source.PlayOnAwake = true;
        // PlayOnAwake was set while the source was already enabled, so it has to be switched off
        // and on to take effect.
        source.Enabled = false;
        source.Enabled = true;    // play on enable
        Assert.True(source.IsPlaying);
        SceneObject.Destroy(source.SceneObject);
        // The voices are checked one frame after Destroy.
        Frames(1);
        Assert.Empty(Device.Voices);
    }
}
