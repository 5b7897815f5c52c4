namespace Qmx.Engine.Tweens;

/// <summary>What a tween animates; decides which target field it reads at its start and writes each frame.</summary>
internal enum TweenKind : byte
{
    Position,
    LocalPosition,
    LocalPositionAxis,
    LocalScale,
    Rotation,
    LocalRotation,
    LocalRotateBy,
    AnchoredPosition,
    Color,
    Alpha,
    ShakeLocalPosition,
    Jump,
    Path,
    FieldOfView,
}

internal enum TweenPhase : byte
{
    /// <summary>In the pool.</summary>
    Free,
    /// <summary>Chained after another tween; starts when that one completes.</summary>
    Waiting,
    Running,
    /// <summary>Finished or killed; leaves the running list in the next pass.</summary>
    Done,
}
