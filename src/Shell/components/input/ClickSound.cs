using Qmx.Engine.Assets;
using Qmx.Shell.Game;

namespace Qmx.Shell.Components;

/// <summary>The sound buttons make when pressed.</summary>
internal static class ClickSound
{
    public const string Key = "commonogg/return";

    /// <summary>The shared click at the player's sound-effect volume ("s_effect", 100 when never stored).</summary>
    public static void Play() =>
        GameWorldState.Current.Audio.PlaySound(Key, StoredPreferences.LoadInt(GameWorldState.RunningWorld.Prefs, "s_effect", 100));

    /// <summary>The button's own clip when it has one, else the shared click.</summary>
    public static void Play(AudioClip? own)
    {
        if (own is not null)
            GameWorldState.Current.Audio.PlaySound(own);
        else
            Play();
    }
}
