using Qmx.Engine;
using Qmx.Engine.Animation;
using Qmx.Engine.UI;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.ScriptApi.Game;

// Clip and state animations of table objects, and the 2D dice roll.
public static partial class Qmx_GameAPI
{
    /// <summary>Plays the clip <paramref name="anim"/> at twice its pace, unless a clip is playing already.</summary>
    public static void Qmx_PlayAnim(SceneObject? obj, string anim)
    {
        if (ClipsOf(obj, "Qmx_PlayAnim") is { IsPlaying: false } player)
            player.Play(anim, 2);
    }

    /// <summary>Plays the clip <paramref name="anim"/> at its own pace, unless a clip is playing already.</summary>
    public static void Qmx_PlayAnimIdle(SceneObject? obj, string anim)
    {
        if (ClipsOf(obj, "Qmx_PlayAnimIdle") is { IsPlaying: false } player)
            player.Play(anim, 1);
    }

    /// <summary>Restarts the state machine in state <paramref name="methodName"/> at normalised time <paramref name="ratio"/> with the pace parameter "speed" at <paramref name="time"/>.</summary>
    public static void Qmx_PlayAnimtor(SceneObject? obj, string methodName, float time, float ratio)
    {
        if (!Alive(obj)) return;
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
    /// The 2D dice roll: the effect "mjres/AnimSazhi" under the root canvas; its first two frame
    /// animations count down to the faces <paramref name="n1"/> and <paramref name="n2"/>.
    /// </summary>
    public static void Qmx_AnimSazhi(int n1, int n2)
    {
        var effect = Qmx_UIAPI.Qmx_ShowEffect(Qmx_UIAPI.gCanvas, "AnimSazhi", "mjres/");
        if (effect is null)
        {
            Log.Warning("Qmx_AnimSazhi: the effect mjres/AnimSazhi could not be shown");
            return;
        }
        var frames = effect.SceneObject.GetComponentsInChildren<AnimImage>(includeInactive: true);
        if (frames.Length > 0) frames[0].Play(4, n1 - 1);
        if (frames.Length > 1) frames[1].Play(4, n2 - 1);
    }

    private static ClipPlayer? ClipsOf(SceneObject? obj, string call)
    {
        if (!Alive(obj)) return null;
        var player = obj!.GetComponent<ClipPlayer>();
        if (player is null)
            Log.Warning($"{call}: \"{obj.Name}\" has no clip animation");
        return player;
    }
}
