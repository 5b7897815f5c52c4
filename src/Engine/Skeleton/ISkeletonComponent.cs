namespace Qmx.Engine.Skeleton;

/// <summary>What the two skeleton widgets (<see cref="CanvasSkeleton"/>, <see cref="SceneSkeleton"/>) share.</summary>
public interface ISkeletonComponent
{
    /// <summary>The data shown; setting different data rebuilds the skeleton and its animation state.</summary>
    SkeletonData? SkeletonData { get; set; }

    /// <summary>The animation state (null without data). Its listeners live as long as it does.</summary>
    AnimationState? AnimationState { get; }

    /// <summary>The posed skeleton (null without data).</summary>
    Skeleton? Skeleton { get; }

    /// <summary>Scales the widget's time on top of the state's own scale.</summary>
    float TimeScale { get; set; }

    /// <summary>Rebuilds the skeleton and state from the data and plays the starting animation again.</summary>
    void Initialize();
}
