using Qmx.Engine.Assets;
using Qmx.Engine.Audio;
using Qmx.Scripting;
using Qmx.Shell.Game;

namespace Qmx.Shell.ScriptApi.Game;

// The music and sound-effect channels (see HallAudio); volumes in percent.
public static partial class Qmx_GameAPI
{
    internal static AudioSource? audioSource => Audio.Music;

    internal static AudioSource? soundSource => Audio.Effects;

    internal static bool gPauseAllSound => Audio.PausedAll;

    /// <summary>Creates the music channel unless it exists (a channel whose object went with a scene reload does not).</summary>
    [ScriptHidden]
    public static void Qmx_InitAudio() => Audio.MusicChannel();

    /// <summary>Creates the sound-effect channel unless it exists.</summary>
    [ScriptHidden]
    public static void Qmx_InitSoundAudio() => Audio.EffectChannel();

    /// <summary>Changes the music volume only while music is sounding; the next play sets it anyway.</summary>
    public static void Qmx_ChangeMusicValue(int value) => Audio.ChangeMusicVolume(value);

    /// <summary>
    /// Replaces the music with the clip loaded by key and plays it looping from the start. An empty
    /// key, or one that does not load an audio clip, leaves the channel silent and without a clip.
    /// </summary>
    public static void Qmx_PlayMusic(string path, int value) => Audio.PlayMusic(path, value);

    public static void Qmx_PauseMusic() => Audio.PauseMusic();

    public static void Qmx_StopMusic() => Audio.StopMusic();

    /// <summary>Plays the clip loaded by key once, at <paramref name="value"/> percent, over what already sounds.</summary>
    public static void Qmx_PlaySound(string path, int value) => Audio.PlaySound(path, value);

    /// <summary>Plays the clip once at full volume on the sound-effect channel.</summary>
    public static void Qmx_PlaySound(AudioClip clip) => Audio.PlaySound(clip);

    public static void Qmx_StopSound() => Audio.StopSound();

    /// <summary>
    /// Blocks (true) or allows (false) new effects, pausing the music or resuming it where it paused.
    /// Effects already sounding play on.
    /// </summary>
    public static void Qmx_PauseAllSound(bool value) => Audio.PauseAllSound(value);

    private static HallAudio Audio => State.Audio;
}
