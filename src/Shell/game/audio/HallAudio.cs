using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Audio;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.Game;

/// <summary>
/// The hall's two audio channels on "main/Canvas": the music (one looping clip, paused and resumed as
/// a whole) and the sound effects (fire-and-forget one-shots that may overlap), at the volumes the
/// scripts give in percent. Channels are made on first use, and again after a scene reload took them.
/// </summary>
public sealed class HallAudio
{
    /// <summary>The scene object that carries both audio channels.</summary>
    public const string ChannelHost = "main/Canvas";

    private bool _warnedNoHost;

    /// <summary>The music channel, as last made (null before or when there was no host).</summary>
    public AudioSource? Music { get; private set; }

    /// <summary>The sound-effect channel, as last made.</summary>
    public AudioSource? Effects { get; private set; }

    /// <summary>While set no effect starts, <see cref="StopSound"/> does nothing and the music is paused.</summary>
    public bool PausedAll { get; private set; }

    /// <summary>The music channel, made first unless it exists.</summary>
    public AudioSource? MusicChannel()
    {
        if (!SceneObject.IsAlive(Music))
            Music = CreateChannel();
        return Music;
    }

    /// <summary>The sound-effect channel, made first unless it exists.</summary>
    public AudioSource? EffectChannel()
    {
        if (!SceneObject.IsAlive(Effects))
            Effects = CreateChannel();
        return Effects;
    }

    /// <summary>Changes the music volume only while music is sounding; the next play sets it anyway.</summary>
    public void ChangeMusicVolume(int percent)
    {
        if (SceneObject.IsAlive(Music) && Music!.IsPlaying)
            Music.Volume = Fraction(percent);
    }

    /// <summary>
    /// Replaces the music with the clip loaded by key and plays it looping from the start. An empty
    /// key, or one that does not load an audio clip, leaves the channel silent and without a clip.
    /// </summary>
    public void PlayMusic(string path, int percent)
    {
        if (MusicChannel() is not { } music)
            return;
        music.Volume = Fraction(percent);
        var clip = LoadClip(path);
        if (clip is null)
            music.Stop();
        music.Clip = clip;
        music.Loop = true;
        music.Play();
    }

    public void PauseMusic() => MusicChannel()?.Pause();

    public void StopMusic() => MusicChannel()?.Stop();

    /// <summary>Plays the clip loaded by key once, at <paramref name="percent"/>, over what already sounds.</summary>
    public void PlaySound(string path, int percent)
    {
        if (EffectChannel() is not { } effects || PausedAll)
            return;
        var clip = LoadClip(path);
        if (clip is not null)
            effects.PlayOneShot(clip, Fraction(percent));
    }

    /// <summary>Plays the clip once at full volume on the sound-effect channel.</summary>
    public void PlaySound(AudioClip clip)
    {
        MusicChannel();
        if (EffectChannel() is not { } effects || PausedAll)
            return;
        effects.PlayOneShot(clip, 1f);
    }

    public void StopSound()
    {
        var effects = EffectChannel();
        if (!PausedAll)
            effects?.Stop();
    }

    /// <summary>
    /// Blocks (true) or allows (false) new effects, pausing the music or resuming it where it paused.
    /// Effects already sounding play on.
    /// </summary>
    public void PauseAllSound(bool value)
    {
        var music = MusicChannel();
        PausedAll = value;
        if (music is null)
            return;
        if (value)
            music.Pause();
        else
            music.UnPause();
    }

    private static float Fraction(int percent) => percent / 100f;

    private static AudioClip? LoadClip(string? path) =>
        string.IsNullOrEmpty(path) ? null : Qmx_ResTools_888.Qmx_Load_888(path) as AudioClip;

    private AudioSource? CreateChannel()
    {
        var host = World.Current?.Scene.Find(ChannelHost);
        if (host is null || host.IsDestroyed)
        {
            if (!_warnedNoHost)
                Log.Warning($"Qmx_GameAPI: there is no \"{ChannelHost}\" to carry the audio channels; sound is silent");
            _warnedNoHost = true;
            return null;
        }
        _warnedNoHost = false;
        return host.AddComponent<AudioSource>();
    }
}
