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

    [ScriptHidden]
    public static void Qmx_InitAudio() => Audio.MusicChannel();

    [ScriptHidden]
    public static void Qmx_InitSoundAudio() => Audio.EffectChannel();

    public static void Qmx_ChangeMusicValue(int value) => Audio.ChangeMusicVolume(value);

    public static void Qmx_PlayMusic(string path, int value) => Audio.PlayMusic(path, value);

    public static void Qmx_PauseMusic() => Audio.PauseMusic();

    public static void Qmx_StopMusic() => Audio.StopMusic();

    public static void Qmx_PlaySound(string path, int value) => Audio.PlaySound(path, value);

    public static void Qmx_PlaySound(AudioClip clip) => Audio.PlaySound(clip);

    public static void Qmx_StopSound() => Audio.StopSound();

    public static void Qmx_PauseAllSound(bool value) => Audio.PauseAllSound(value);

    private static HallAudio Audio => State.Audio;
}
