using Qmx.Engine.Assets;
using Qmx.Shell.ScriptApi.Game;

namespace Qmx.Shell.Components;

/// <summary>The sound buttons make when pressed.</summary>
internal static class ClickSound
{
    public const string Key = "commonogg/return";

    /// <summary>The shared click at the player's sound-effect volume ("s_effect", 100 when never stored).</summary>
    public static void Play() => Qmx_GameAPI.Qmx_PlaySound(Key, Qmx_GameAPI.Qmx_LoadInt("s_effect", 100));

    /// <summary>The button's own clip when it has one, else the shared click.</summary>
    public static void Play(AudioClip? own)
    {
        if (own is not null)
            Qmx_GameAPI.Qmx_PlaySound(own);
        else
            Play();
    }
}
