using Qmx.Engine;
using Qmx.Engine.Skeleton;

namespace Qmx.Shell.Components;

/// <summary>Plays <see cref="aniName"/> of a UI skeleton on track 0 from the first frame, looping unless told not to.</summary>
public sealed class LoopAnim : Component
{
    /// <summary>The skeleton to play; the one on this object when not set.</summary>
    public CanvasSkeleton? skeletonAni;
    public string aniName = "";
    public bool loop = true;

    protected override void Start()
    {
        skeletonAni ??= GetComponent<CanvasSkeleton>();
        if (skeletonAni?.AnimationState is not { } state)
            return;
        if (state.Data.FindAnimation(aniName) is null)
        {
            Log.Warning($"LoopAnim: \"{SceneObject.Name}\" has no animation \"{aniName}\"");
            return;
        }
        state.SetAnimation(0, aniName, loop);
    }
}
