using Qmx.Engine;
using Qmx.Shell.Game;
using Qmx.Shell.Screens;

namespace Qmx.Shell.ScriptApi.Game;

// Clip and state animations of table objects, and the 2D dice roll (see TableAnimations).
public static partial class Qmx_GameAPI
{
    /// <summary>Plays the clip <paramref name="anim"/> at twice its pace, unless a clip is playing already.</summary>
    public static void Qmx_PlayAnim(SceneObject? obj, string anim) => TableAnimations.PlayClip(obj, anim, 2, "Qmx_PlayAnim");

    /// <summary>Plays the clip <paramref name="anim"/> at its own pace, unless a clip is playing already.</summary>
    public static void Qmx_PlayAnimIdle(SceneObject? obj, string anim) => TableAnimations.PlayClip(obj, anim, 1, "Qmx_PlayAnimIdle");

    /// <summary>Restarts the state machine in state <paramref name="methodName"/> at normalised time <paramref name="ratio"/> with the pace parameter "speed" at <paramref name="time"/>.</summary>
    public static void Qmx_PlayAnimtor(SceneObject? obj, string methodName, float time, float ratio) =>
        TableAnimations.RestartState(obj, methodName, time, ratio);

    /// <summary>
    /// The 2D dice roll: the effect "mjres/AnimSazhi" under the root canvas; its first two frame
    /// animations count down to the faces <paramref name="n1"/> and <paramref name="n2"/>.
    /// </summary>
    public static void Qmx_AnimSazhi(int n1, int n2) =>
        TableAnimations.RollDice(UIServices.Current.Effects.ShowEffect(UIServices.Current.Canvas.Root, "AnimSazhi", "mjres/"), n1, n2);
}
