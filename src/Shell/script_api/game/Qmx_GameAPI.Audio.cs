using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Audio;
using Qmx.Scripting;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.ScriptApi.Game;

public static partial class Qmx_GameAPI
{
    /// <summary>The scene object that carries both audio channels.</summary>
    internal const string AudioChannelHost = "main/Canvas";

    /// <summary>The music channel: one looping clip, paused and resumed as a whole.</summary>
    internal static AudioSource? audioSource;

    /// <summary>The sound-effect channel: fire-and-forget one-shots that may overlap.</summary>
    internal static AudioSource? soundSource;

    /// <summary>While set no effect starts, <see cref="Qmx_StopSound"/> does nothing and the music is paused.</summary>
    internal static bool gPauseAllSound;

    private static bool s_warnedNoAudioHost;

    /// <summary>Creates the music channel unless it exists (a channel whose object went with a scene reload does not).</summary>
    [ScriptHidden]
    public static void Qmx_InitAudio()
    {
        if (!SceneObject.IsAlive(audioSource))
            audioSource = CreateChannel();
    }

    /// <summary>Creates the sound-effect channel unless it exists.</summary>
    [ScriptHidden]
    public static void Qmx_InitSoundAudio()
    {
        if (!SceneObject.IsAlive(soundSource))
            soundSource = CreateChannel();
    }

    /// <summary>Changes the music volume only while music is sounding; the next play sets it anyway.</summary>
    public static void Qmx_ChangeMusicValue(int value)
    {
        if (SceneObject.IsAlive(audioSource) && audioSource!.IsPlaying)
            audioSource.Volume = Percent(value);
    }

    /// <summary>
    /// Replaces the music with the clip loaded by key and plays it looping from the start. An empty
    /// key, or one that does not load an audio clip, leaves the channel silent and without a clip.
    /// </summary>
    public static void Qmx_PlayMusic(string path, int value)
    {
        Qmx_InitAudio();
        if (audioSource is null)
            return;
        audioSource.Volume = Percent(value);
        var clip = LoadAudioClip(path);
        if (clip is null)
            audioSource.Stop();
        audioSource.Clip = clip;
        audioSource.Loop = true;
        audioSource.Play();
    }

    public static void Qmx_PauseMusic()
    {
        Qmx_InitAudio();
        audioSource?.Pause();
    }

    public static void Qmx_StopMusic()
    {
        Qmx_InitAudio();
        audioSource?.Stop();
    }

    /// <summary>Plays the clip loaded by key once, at <paramref name="value"/> percent, over what already sounds.</summary>
    public static void Qmx_PlaySound(string path, int value)
    {
        Qmx_InitSoundAudio();
        if (gPauseAllSound || soundSource is null)
            return;
        var clip = LoadAudioClip(path);
        if (clip is not null)
            soundSource.PlayOneShot(clip, Percent(value));
    }

    /// <summary>Plays the clip once at full volume on the sound-effect channel.</summary>
    public static void Qmx_PlaySound(AudioClip clip)
    {
        Qmx_InitAudio();
        Qmx_InitSoundAudio();
        if (gPauseAllSound || soundSource is null)
            return;
        soundSource.PlayOneShot(clip, 1f);
    }

    public static void Qmx_StopSound()
    {
        Qmx_InitSoundAudio();
        if (!gPauseAllSound)
            soundSource?.Stop();
    }

    /// <summary>
    /// Blocks (true) or allows (false) new effects, pausing the music or resuming it where it paused.
    /// Effects already sounding play on.
    /// </summary>
    public static void Qmx_PauseAllSound(bool value)
    {
        Qmx_InitAudio();
        gPauseAllSound = value;
        if (audioSource is null)
            return;
        if (value)
            audioSource.Pause();
        else
            audioSource.UnPause();
    }

    private static float Percent(int value) => value / 100f;

    private static AudioClip? LoadAudioClip(string? path) =>
        string.IsNullOrEmpty(path) ? null : Qmx_ResTools_888.Qmx_Load_888(path) as AudioClip;

    private static AudioSource? CreateChannel()
    {
        var host = World.Current?.Scene.Find(AudioChannelHost);
        if (host is null || host.IsDestroyed)
        {
            if (!s_warnedNoAudioHost)
                Log.Warning($"Qmx_GameAPI: there is no \"{AudioChannelHost}\" to carry the audio channels; sound is silent");
            s_warnedNoAudioHost = true;
            return null;
        }
        s_warnedNoAudioHost = false;
        return host.AddComponent<AudioSource>();
    }
}
