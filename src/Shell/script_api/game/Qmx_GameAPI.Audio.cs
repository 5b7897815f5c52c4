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
    internal static AudioSource? audioSource
    {
        get => State.audioSource;
        set => State.audioSource = value;
    }

    /// <summary>The sound-effect channel: fire-and-forget one-shots that may overlap.</summary>
    internal static AudioSource? soundSource
    {
        get => State.soundSource;
        set => State.soundSource = value;
    }

    /// <summary>While set no effect starts, <see cref="Qmx_StopSound"/> does nothing and the music is paused.</summary>
    internal static bool gPauseAllSound
    {
        get => State.gPauseAllSound;
        set => State.gPauseAllSound = value;
    }

    /// <summary>Creates the music channel unless it exists (a channel whose object went with a scene reload does not).</summary>
    [ScriptHidden]
    public static void Qmx_InitAudio() => Music(State);

    /// <summary>Creates the sound-effect channel unless it exists.</summary>
    [ScriptHidden]
    public static void Qmx_InitSoundAudio() => Effects(State);

    /// <summary>Changes the music volume only while music is sounding; the next play sets it anyway.</summary>
    public static void Qmx_ChangeMusicValue(int value)
    {
        var music = State.audioSource;
        if (SceneObject.IsAlive(music) && music!.IsPlaying)
            music.Volume = Percent(value);
    }

    /// <summary>
    /// Replaces the music with the clip loaded by key and plays it looping from the start. An empty
    /// key, or one that does not load an audio clip, leaves the channel silent and without a clip.
    /// </summary>
    public static void Qmx_PlayMusic(string path, int value)
    {
        if (Music(State) is not { } music)
            return;
        music.Volume = Percent(value);
        var clip = LoadAudioClip(path);
        if (clip is null)
            music.Stop();
        music.Clip = clip;
        music.Loop = true;
        music.Play();
    }

    public static void Qmx_PauseMusic() => Music(State)?.Pause();

    public static void Qmx_StopMusic() => Music(State)?.Stop();

    /// <summary>Plays the clip loaded by key once, at <paramref name="value"/> percent, over what already sounds.</summary>
    public static void Qmx_PlaySound(string path, int value)
    {
        var state = State;
        if (Effects(state) is not { } effects || state.gPauseAllSound)
            return;
        var clip = LoadAudioClip(path);
        if (clip is not null)
            effects.PlayOneShot(clip, Percent(value));
    }

    /// <summary>Plays the clip once at full volume on the sound-effect channel.</summary>
    public static void Qmx_PlaySound(AudioClip clip)
    {
        var state = State;
        Music(state);
        if (Effects(state) is not { } effects || state.gPauseAllSound)
            return;
        effects.PlayOneShot(clip, 1f);
    }

    public static void Qmx_StopSound()
    {
        var state = State;
        var effects = Effects(state);
        if (!state.gPauseAllSound)
            effects?.Stop();
    }

    /// <summary>
    /// Blocks (true) or allows (false) new effects, pausing the music or resuming it where it paused.
    /// Effects already sounding play on.
    /// </summary>
    public static void Qmx_PauseAllSound(bool value)
    {
        var state = State;
        var music = Music(state);
        state.gPauseAllSound = value;
        if (music is null)
            return;
        if (value)
            music.Pause();
        else
            music.UnPause();
    }

    /// <summary>The music channel of <paramref name="state"/>, made first unless it exists.</summary>
    private static AudioSource? Music(WorldState state)
    {
        if (!SceneObject.IsAlive(state.audioSource))
            state.audioSource = CreateChannel(state);
        return state.audioSource;
    }

    /// <summary>The sound-effect channel of <paramref name="state"/>, made first unless it exists.</summary>
    private static AudioSource? Effects(WorldState state)
    {
        if (!SceneObject.IsAlive(state.soundSource))
            state.soundSource = CreateChannel(state);
        return state.soundSource;
    }

    private static float Percent(int value) => value / 100f;

    private static AudioClip? LoadAudioClip(string? path) =>
        string.IsNullOrEmpty(path) ? null : Qmx_ResTools_888.Qmx_Load_888(path) as AudioClip;

    private static AudioSource? CreateChannel(WorldState state)
    {
        var host = World.Current?.Scene.Find(AudioChannelHost);
        if (host is null || host.IsDestroyed)
        {
            if (!state.warnedNoAudioHost)
                Log.Warning($"Qmx_GameAPI: there is no \"{AudioChannelHost}\" to carry the audio channels; sound is silent");
            state.warnedNoAudioHost = true;
            return null;
        }
        state.warnedNoAudioHost = false;
        return host.AddComponent<AudioSource>();
    }
}
