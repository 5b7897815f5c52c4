using Qmx.Engine.Skeleton;
using Qmx.Scripting;
using Qmx.Shell.Widgets;

namespace Qmx.Shell.Skeletons;

/// <summary>Skeletal animations on a node's canvas skeleton that call a script function back.</summary>
public static class SkeletonCallbacks
{
    /// <summary>Plays <paramref name="aniName"/> on track 0 and calls <paramref name="callBack"/>(obj) at every start.</summary>
    public static void PlayWithStartCallback(object? obj, string aniName, bool isLoop, string callBack)
    {
        if (StateOf(obj) is not { } state)
            return;
        state.SetAnimation(0, aniName, isLoop);
        state.Start += _ => ScriptCallbacks.Call(callBack, obj);
    }

    /// <summary>
    /// Plays <paramref name="aniName"/> on track 0, drops the notices of the animation it replaced, and calls
    /// <paramref name="callBack"/>(obj) at every completion (each loop's end).
    /// </summary>
    public static void PlayWithCompleteCallback(object? obj, string aniName, bool isLoop, string callBack)
    {
        if (StateOf(obj) is not { } state)
            return;
        state.SetAnimation(0, aniName, isLoop);
        state.DiscardQueuedNotifications();
        state.Complete += _ => ScriptCallbacks.Call(callBack, obj);
    }

    /// <summary>As <see cref="PlayWithCompleteCallback"/>, the callback receiving (obj, param).</summary>
    public static void PlayWithCompleteCallback(object? obj, string aniName, bool isLoop, string callBack, object? param)
    {
        if (StateOf(obj) is not { } state)
            return;
        state.SetAnimation(0, aniName, isLoop);
        state.DiscardQueuedNotifications();
        state.Complete += _ => ScriptCallbacks.Call(callBack, obj, param);
    }

    // Listeners are never removed: each call adds one more, for as long as the widget's state lives.
    private static AnimationState? StateOf(object? obj) =>
        ScriptObjects.ObjectOf(obj)?.GetComponent<CanvasSkeleton>()?.AnimationState;
}
