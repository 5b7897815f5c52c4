using Qmx.Engine;
using Qmx.Engine.Skeleton;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>Restarts what a scene skeleton plays on its track 15 from the beginning.</summary>
[ScriptFacing]
public sealed class PlaySkeletonAnimation : Component
{
    public const int Track = 15;

    public static void Play(Transform? node)
    {
        if (!SceneObject.IsAlive(node) || node!.SceneObject.GetComponent<SceneSkeleton>() is not { } skeleton)
            return;
        skeleton.TimeScale = 0;
        if (skeleton.AnimationState?.GetCurrent(Track) is not { } entry)
            return;
        // Back to the first frame of the entry, and no wait before it plays.
        entry.TrackTime = 0;
        entry.Delay = 0;
        skeleton.TimeScale = 1;
    }
}
