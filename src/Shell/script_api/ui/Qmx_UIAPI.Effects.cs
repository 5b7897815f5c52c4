using Qmx.Engine;
using Qmx.Engine.Skeleton;
using Qmx.Scripting;

namespace Qmx.Shell.ScriptApi.UI;

// Effects made from templates under a node, and skeletal animations that call the scripts back.
public static partial class Qmx_UIAPI
{
    /// <summary>The effect template <paramref name="path"/> + <paramref name="name"/> as a child of <paramref name="t"/>.</summary>
    public static Transform? Qmx_ShowEffect(Transform? t, string? name, string? path) =>
        Alive(t) ? Qmx_CreateChild(t, path + name, false) : null;

    /// <summary>As <see cref="Qmx_ShowEffect"/>, showing the card-list sprite <paramref name="img"/> on the effect.</summary>
    public static Transform? Qmx_ShowImageEffect(Transform? t, string? name, string? img, string? path)
    {
        var cards = CardList(path);
        if (!Alive(t) || Qmx_CreateChild(t, path + name, false) is not { } effect)
            return null;
        Show(effect, cards.Get(img));
        return effect;
    }

    /// <summary>As <see cref="Qmx_ShowImageEffect"/> with the list from "res/cards", tinting the effect's picture.</summary>
    public static void Qmx_ShowImageEffectColor(Transform? t, string? name, string? img, int r, int g, int b, string? path)
    {
        var cards = CardList("res/");
        if (!Alive(t) || Qmx_CreateChild(t, path + name, false) is not { } effect)
            return;
        if (Show(effect, cards.Get(img)) is { } widget)
            widget.Color = new Color(r / 255f, g / 255f, b / 255f, 1);
    }

    /// <summary>Plays <paramref name="aniName"/> on track 0 of the node's canvas skeleton and calls <paramref name="callBack"/>(obj) at every start.</summary>
    public static void Qmx_PlaySkeletonStartCallback(object? obj, string aniName, bool isLoop, string callBack)
    {
        if (SkeletonOf(obj) is not { } state)
            return;
        state.SetAnimation(0, aniName, isLoop);
        state.Start += _ => ScriptCallbacks.Call(callBack, obj);
    }

    /// <summary>
    /// Plays <paramref name="aniName"/> on track 0, drops the notices of the animation it replaced, and calls
    /// <paramref name="callBack"/>(obj) at every completion (each loop's end).
    /// </summary>
    public static void Qmx_PlaySkeletonCompleteCallback(object? obj, string aniName, bool isLoop, string callBack)
    {
        if (SkeletonOf(obj) is not { } state)
            return;
        state.SetAnimation(0, aniName, isLoop);
        state.DiscardQueuedNotifications();
        state.Complete += _ => ScriptCallbacks.Call(callBack, obj);
    }

    /// <summary>As <see cref="Qmx_PlaySkeletonCompleteCallback"/>, the callback receiving (obj, param).</summary>
    public static void Qmx_PlaySkeletonCompleteCallbackBringParam(object? obj, string aniName, bool isLoop, string callBack, object? param)
    {
        if (SkeletonOf(obj) is not { } state)
            return;
        state.SetAnimation(0, aniName, isLoop);
        state.DiscardQueuedNotifications();
        state.Complete += _ => ScriptCallbacks.Call(callBack, obj, param);
    }

    // Listeners are never removed: each call adds one more, for as long as the widget's state lives.
    private static AnimationState? SkeletonOf(object? obj) =>
        ObjectOf(obj)?.GetComponent<CanvasSkeleton>()?.AnimationState;
}
