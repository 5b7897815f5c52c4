/*
 * Checks the music and effect playback of Qmx_GameAPI in a booted shell whose sound device is
 * headless. The constructor packs three sounds and one picture into the bundle "sound", boots,
 * loads the bundle and puts a Canvas under main, which is where the channels get attached. The
 * tests then call the static API, mostly directly and once from Lua. They look at the result from
 * two sides: the channel sources kept by Qmx_GameAPI, and the device's voices, one for each sound
 * started. Effects show up only as voices, because they are never set as the clip of their source.
 */
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Audio;
using Qmx.Scripting;
using Qmx.Shell.Bundles;
using Qmx.Shell.Platform;
using Qmx.Shell.ScriptApi.Game;
using Qmx.TestSupport;

namespace Qmx.Shell.Tests.GameApi;

/// <summary>
/// The music and effect channels, with sounds loaded by key from real bundles. Encoded clips have
/// no known length until a sound device decodes them, so the tests give the loaded clips theirs
/// (as decoding would) where the headless device's playback position matters.
/// </summary>
public sealed class AudioChannelTests : IDisposable
{
    private readonly BundleTestKit _kit = new();
    private readonly HeadlessAudioDevice _device;

    /// <summary>
    /// The order matters: the bundle is built before the boot, and loaded before Clip can find its
    /// keys. The lengths come last because they are set on the loaded clips themselves. Later loads
    /// of a key give the same clip object, so playback sees the 3 s and 0.5 s set here.
    /// </summary>
    public AudioChannelTests()
    {
        _kit.Bundle("sound").Write("sound/bgm.wav", Sounds.Wav(3)).Write("sound/click.wav", Sounds.Wav(0.5))
            .Write("sound/ding.wav", Sounds.Wav(0.5)).Write("sound/cover.png", BundleTestKitPictures.Png());
        _kit.Build();
        _kit.Boot();
        _kit.LoadAndWait("sound");
        SceneObject.CreateUI("Canvas", _kit.Main!.Transform);
        _device = (HeadlessAudioDevice)_kit.World!.Audio;
        foreach (var key in new[] { "sound/bgm", "sound/click", "sound/ding" })
            Clip(key).Length = key == "sound/bgm" ? 3 : 0.5;
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Fails the test at once when the key finds nothing or finds another kind of asset, so callers
    /// can use the clip without a null check.
    /// </summary>
    private static AudioClip Clip(string key) => Assert.IsType<AudioClip>(Qmx_ResTools_888.Qmx_Load_888(key));

    /// <summary>
    /// Read afresh on each use, so after a scene reload it gives the new source; a test that needs
    /// the old one must keep it in a local first. It is null until a call has made the channels.
    /// </summary>
    private AudioSource Music => Qmx_GameAPI.audioSource!;
    private AudioSource Effects => Qmx_GameAPI.soundSource!;
    /// <summary>
    /// Counts voices still playing, matched by the start of the clip name, which carries no
    /// "sound/" folder.
    /// </summary>
    private int Sounding(string clip) => _device.Voices.Count(v => v.Clip.Name.StartsWith(clip) && v.IsPlaying);

    [Fact]
    public void Music_and_effects_are_two_channels_on_main_canvas()
    {
        Qmx_GameAPI.Qmx_PlayMusic("sound/bgm", 80);
        Qmx_GameAPI.Qmx_PlaySound("sound/click", 50);

        var canvas = _kit.World!.Scene.Find("main/Canvas")!;
        var sources = canvas.GetComponents<AudioSource>();
        Assert.Equal(2, sources.Length);
        Assert.Contains(Music, sources);
        Assert.Contains(Effects, sources);
        Assert.NotSame(Music, Effects);

        Assert.Same(Clip("sound/bgm"), Music.Clip);
        Assert.True(Music.Loop);
        // Volumes are given in percent: 80 becomes 0.8.
        Assert.Equal(0.8f, Music.Volume);
        Assert.True(Music.IsPlaying);
        Assert.Null(Effects.Clip); // effects are one-shots, never the channel's clip
        // The 50 percent is found on the voice of this one effect, not read from the channel's
        // source.
        var click = Assert.Single(_device.Voices, v => v.Clip == Clip("sound/click"));
        Assert.Equal(0.5f, click.Volume);
    }

    [Fact]
    public void Effects_overlap_on_their_channel()
    {
        Qmx_GameAPI.Qmx_PlaySound("sound/click", 100);
        // 0.1 s is less than the click's 0.5 s, so the first click is still sounding when the
        // second starts and both are counted.
        _kit.Step(0.1);
        Qmx_GameAPI.Qmx_PlaySound("sound/click", 100);
        Qmx_GameAPI.Qmx_PlaySound("sound/ding", 100);
        Assert.Equal(2, Sounding("click"));
        Assert.Equal(1, Sounding("ding"));

        Qmx_GameAPI.Qmx_StopSound();
        Assert.Equal(0, Sounding("click") + Sounding("ding"));
    }

    [Fact]
    public void Playing_an_empty_key_leaves_the_music_without_a_clip_but_sets_the_volume()
    {
        Qmx_GameAPI.Qmx_PlayMusic("sound/bgm", 100);
        Assert.True(Music.IsPlaying);

        // The empty key takes the running clip away and stops its voice, yet the 80 is still
        // applied as 0.8.
        Qmx_GameAPI.Qmx_PlayMusic("", 80);

        Assert.Null(Music.Clip);
        Assert.False(Music.IsPlaying);
        Assert.Equal(0.8f, Music.Volume);
        Assert.Equal(0, Sounding("bgm"));
    }

    [Theory]
    [InlineData("sound/nothere")]     // does not resolve
    [InlineData("nobundle/bgm")]
    [InlineData("sound/cover")]       // resolves to a picture, not a sound
    public void A_key_that_is_no_sound_plays_nothing(string key)
    {
        Qmx_GameAPI.Qmx_PlayMusic(key, 60);
        Qmx_GameAPI.Qmx_PlaySound(key, 60);
        // Reading Music here also needs the channels to exist, so a key that fails still makes
        // them.
        Assert.Null(Music.Clip);
        Assert.False(Music.IsPlaying);
        // Looks at every voice, playing or not, to show that neither call started one.
        Assert.Empty(_device.Voices);
    }

    [Fact]
    public void Changing_the_music_volume_works_only_while_it_plays()
    {
        Qmx_GameAPI.Qmx_PlayMusic("sound/bgm", 100);
        Qmx_GameAPI.Qmx_ChangeMusicValue(40);
        Assert.Equal(0.4f, Music.Volume);

        // Paused and stopped music both ignore the change: neither 90 nor 10 gets through and the
        // 0.4 stays.
        Qmx_GameAPI.Qmx_PauseMusic();
        Qmx_GameAPI.Qmx_ChangeMusicValue(90);
        Assert.Equal(0.4f, Music.Volume);

        Qmx_GameAPI.Qmx_StopMusic();
        Qmx_GameAPI.Qmx_ChangeMusicValue(10);
        Assert.Equal(0.4f, Music.Volume);

        Qmx_GameAPI.Qmx_PlayMusic("sound/bgm", 70); // the next play sets it anyway
        Assert.Equal(0.7f, Music.Volume);
    }

    [Fact]
    public void Changing_the_volume_before_any_music_creates_nothing()
    {
        Qmx_GameAPI.Qmx_ChangeMusicValue(50);
        Assert.Null(Qmx_GameAPI.audioSource);
    }

    [Fact]
    public void Pausing_all_sound_blocks_effects_keeps_sounding_ones_and_resumes_music_where_it_paused()
    {
        Qmx_GameAPI.Qmx_PlayMusic("sound/bgm", 100);
        Qmx_GameAPI.Qmx_PlaySound("sound/click", 100);
        // A quarter second leaves the 0.5 s click half played and the music near 0.25 s, so both
        // are under way when the pause comes.
        _kit.Step(0.25);
        var musicVoice = Assert.Single(_device.Voices, v => v.Clip == Clip("sound/bgm"));
        var pausedAt = musicVoice.Position;
        Assert.InRange(pausedAt, 0.2, 0.3);

        Qmx_GameAPI.Qmx_PauseAllSound(true);
        Assert.True(Music.IsPaused);
        Assert.Equal(1, Sounding("click")); // effects already sounding are not cut

        // Both overloads, by key and by clip, are refused while all sound is paused. The count
        // below includes voices that have ended, so even a ding cut short would be noticed.
        Qmx_GameAPI.Qmx_PlaySound("sound/ding", 100);
        Qmx_GameAPI.Qmx_PlaySound(Clip("sound/ding"));
        Assert.Equal(0, _device.Voices.Count(v => v.Clip.Name.StartsWith("ding")));
        // While all sound is paused, stopping effects leaves the click sounding; without the pause
        // the same call silences the channel.
        Qmx_GameAPI.Qmx_StopSound();
        Assert.Equal(1, Sounding("click"));

        // Time passes for the device but not for the paused music, whose position must stay
        // exactly the same.
        _kit.Step(0.5);
        Assert.Equal(pausedAt, musicVoice.Position);

        Qmx_GameAPI.Qmx_PauseAllSound(false);
        Assert.True(Music.IsPlaying);
        Assert.Equal(pausedAt, musicVoice.Position);
        // After resuming, 0.1 s of stepping moves the position on by about 0.1 s from where it
        // paused; a restart from zero would fall below the range.
        _kit.Step(0.1);
        Assert.InRange(musicVoice.Position, pausedAt + 0.05, pausedAt + 0.15);

        Qmx_GameAPI.Qmx_PlaySound(Clip("sound/ding"));
        Assert.Equal(1, Sounding("ding"));
    }

    [Fact]
    public void A_clip_played_directly_sounds_at_full_volume_and_makes_both_channels()
    {
        // This overload takes no volume and plays at 1. No music was asked for, yet the music
        // source exists afterwards: the two channels are made together.
        Qmx_GameAPI.Qmx_PlaySound(Clip("sound/ding"));
        Assert.NotNull(Qmx_GameAPI.audioSource);
        var voice = Assert.Single(_device.Voices);
        Assert.Equal(1f, voice.Volume);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void A_scene_reload_makes_the_channels_anew_on_the_new_canvas()
    {
        var scene = _kit.World!.Scene;
        // The reload builds scene 0 again, so this builder must supply main and its Canvas; the
        // Canvas from the constructor goes away with the old main.
        scene.RegisterBuilder(0, _ =>
        {
            var main = new SceneObject("main");
            main.AddComponent<Qmx_CallEvent>();
            SceneObject.CreateUI("Canvas", main.Transform);
        });
        var ding = Clip("sound/ding");
        Qmx_GameAPI.Qmx_PlayMusic("sound/bgm", 100);
        Qmx_GameAPI.Qmx_PlaySound(ding);
        // Sets the pause flag before the reload, so that the check below can show it is not reset
        // with the scene.
        Qmx_GameAPI.Qmx_PauseAllSound(true);
        var oldMusic = Music;
        var oldEffects = Effects;
        ScriptCallbacks.StartFlag = true;

        Qmx_GameAPI.Qmx_ResetLoad();
        Assert.False(ScriptCallbacks.StartFlag);
        _kit.Step();

        Assert.True(oldMusic.IsDestroyed);
        Assert.True(oldEffects.IsDestroyed);
        Assert.True(Qmx_GameAPI.gPauseAllSound); // survives the reload
        // The flag is still set on the new scene and would refuse the ding, so it has to be lifted
        // before the play that makes the new channels.
        Qmx_GameAPI.Qmx_PauseAllSound(false);
        Qmx_GameAPI.Qmx_PlaySound(ding);

        var canvas = scene.Find("main/Canvas")!;
        Assert.NotSame(oldMusic, Music);
        Assert.Same(canvas, Music.SceneObject);
        Assert.Same(canvas, Effects.SceneObject);
        Assert.Equal(1, Sounding("ding"));
    }

    [Fact]
    public void Without_main_canvas_sound_is_silent_and_said_once()
    {
        // Destroyed within this call, so the plays that follow already find no place for the
        // channels.
        SceneObject.DestroyImmediate(_kit.World!.Scene.Find("main/Canvas"));
        using var log = new LogLines();
        Qmx_GameAPI.Qmx_PlayMusic("sound/bgm", 100);
        Qmx_GameAPI.Qmx_PlaySound("sound/click", 100);
        Qmx_GameAPI.Qmx_PauseAllSound(true);
        Qmx_GameAPI.Qmx_StopSound();
        Assert.Empty(_device.Voices);
        // Four calls lack the canvas but only one warning names it.
        Assert.Single(log.At(LogLevel.Warning), m => m.Contains("main/Canvas"));
    }

    [Fact]
    public void Scripts_play_the_click_sound_at_the_stored_effect_volume()
    {
        using var lua = new RecordingLua();
        // Stores 30 and reads it back, so the fallback of 100 is not used and the voice plays at
        // 0.3.
        lua.Host.DoString("""
            Qmx_GameAPI.Qmx_SaveInt('s_effect', 30)
            Qmx_GameAPI.Qmx_PlaySound('sound/click', Qmx_GameAPI.Qmx_LoadInt('s_effect', 100))
            """);
        var voice = Assert.Single(_device.Voices);
        Assert.Same(Clip("sound/click"), voice.Clip);
        Assert.Equal(0.3f, voice.Volume, 3);
    }
}

/// <summary>
/// Supplies a real, decodable 4 by 4 picture, so that "sound/cover" resolves to an asset that is no
/// AudioClip.
/// </summary>
internal static class BundleTestKitPictures
{
    public static byte[] Png() => Qmx.Engine.Imaging.ImageCodec.EncodePng(new Qmx.Engine.Imaging.PixelImage(4, 4));
}
