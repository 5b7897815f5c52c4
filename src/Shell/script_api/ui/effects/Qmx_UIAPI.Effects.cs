using Qmx.Engine;
using Qmx.Shell.Skeletons;

namespace Qmx.Shell.ScriptApi.UI;

// Effects made from templates under a node, and skeletal animations that call the scripts back.
public static partial class Qmx_UIAPI
{
    /// <summary>The effect template <paramref name="path"/> + <paramref name="name"/> as a child of <paramref name="t"/>.</summary>
    public static Transform? Qmx_ShowEffect(Transform? t, string? name, string? path) => UI.Effects.ShowEffect(t, name, path);

    /// <summary>As <see cref="Qmx_ShowEffect"/>, showing the card-list sprite <paramref name="img"/> on the effect.</summary>
    public static Transform? Qmx_ShowImageEffect(Transform? t, string? name, string? img, string? path) => UI.Effects.ShowImageEffect(t, name, img, path);

    /// <summary>As <see cref="Qmx_ShowImageEffect"/> with the list from "res/cards", tinting the effect's picture.</summary>
    public static void Qmx_ShowImageEffectColor(Transform? t, string? name, string? img, int r, int g, int b, string? path) =>
        UI.Effects.ShowImageEffectColor(t, name, img, r, g, b, path);

    /// <summary>Plays <paramref name="aniName"/> on track 0 of the node's canvas skeleton and calls <paramref name="callBack"/>(obj) at every start.</summary>
    public static void Qmx_PlaySkeletonStartCallback(object? obj, string aniName, bool isLoop, string callBack) =>
        SkeletonCallbacks.PlayWithStartCallback(obj, aniName, isLoop, callBack);

    /// <summary>
    /// Plays <paramref name="aniName"/> on track 0, drops the notices of the animation it replaced, and calls
    /// <paramref name="callBack"/>(obj) at every completion (each loop's end).
    /// </summary>
    public static void Qmx_PlaySkeletonCompleteCallback(object? obj, string aniName, bool isLoop, string callBack) =>
        SkeletonCallbacks.PlayWithCompleteCallback(obj, aniName, isLoop, callBack);

    /// <summary>As <see cref="Qmx_PlaySkeletonCompleteCallback"/>, the callback receiving (obj, param).</summary>
    public static void Qmx_PlaySkeletonCompleteCallbackBringParam(object? obj, string aniName, bool isLoop, string callBack, object? param) =>
        SkeletonCallbacks.PlayWithCompleteCallback(obj, aniName, isLoop, callBack, param);
}
