using Qmx.Engine;
using Qmx.Engine.Animation;
using Qmx.Shell.Cards;
using Qmx.Shell.Components;

namespace Qmx.Shell.Game;

/// <summary>Clip and state animations of table objects, the 2D dice roll and the rubbing card finishing by itself.</summary>
public static class TableAnimations
{
    /// <summary>Plays the clip <paramref name="anim"/> at <paramref name="pace"/>, unless a clip is playing already.</summary>
    public static void PlayClip(SceneObject? obj, string anim, float pace, string call)
    {
        if (ClipsOf(obj, call) is { IsPlaying: false } player)
            player.Play(anim, pace);
    }

    /// <summary>Restarts the state machine in state <paramref name="methodName"/> at normalised time <paramref name="ratio"/> with the pace parameter "speed" at <paramref name="time"/>.</summary>
    public static void RestartState(SceneObject? obj, string methodName, float time, float ratio)
    {
        if (!SceneObject.IsAlive(obj)) return;
        if (obj!.GetComponent<StatePlayer>() is not { } states)
        {
            Log.Warning($"Qmx_PlayAnimtor: \"{obj.Name}\" has no state animation");
            return;
        }
        states.Stop();
        states.SetFloat("speed", time);
        states.Play(methodName, ratio);
    }

    /// <summary>
    /// The 2D dice roll on the shown effect "mjres/AnimSazhi": its first two frame animations count
    /// down to the faces <paramref name="n1"/> and <paramref name="n2"/>.
    /// </summary>
    public static void RollDice(Transform? effect, int n1, int n2)
    {
        if (effect is null)
        {
            Log.Warning("Qmx_AnimSazhi: the effect mjres/AnimSazhi could not be shown");
            return;
        }
        var frames = effect.SceneObject.GetComponentsInChildren<AnimImage>(includeInactive: true);
        if (frames.Length > 0) frames[0].Play(4, n1 - 1);
        if (frames.Length > 1) frames[1].Play(4, n2 - 1);
    }

    /// <summary>Lets the rubbing card on <paramref name="obj"/> finish its rub by itself, without waiting for the player.</summary>
    public static void FinishRub(SceneObject? obj)
    {
        if (!SceneObject.IsAlive(obj))
            return;
        if (obj!.GetComponent<RubPoker>() is { } rub)
            rub.IsAuToCuoPai = true;
        else
            Log.Warning($"Qmx_RubPoker: \"{obj.Name}\" has no rubbing card");
    }

    private static ClipPlayer? ClipsOf(SceneObject? obj, string call)
    {
        if (!SceneObject.IsAlive(obj)) return null;
        var player = obj!.GetComponent<ClipPlayer>();
        if (player is null)
            Log.Warning($"{call}: \"{obj.Name}\" has no clip animation");
        return player;
    }
}
