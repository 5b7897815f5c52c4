using System.Numerics;

namespace Qmx.Engine.Tweens;

/// <summary>
/// What the frame loop needs of one running tween, kept by value in the runner's array in start
/// order: the loop reads these one after another instead of following a reference per tween. The
/// slot behind it holds the rest (completion, chain, shapes of the rarer kinds) and stays the truth;
/// the slot writes its phase, easing and start here whenever they change.
/// </summary>
internal struct TweenEntry
{
    public TweenSlot Slot;
    /// <summary>The transform a moving kind writes each frame; null for the kinds the slot applies itself.</summary>
    public Transform? Transform;
    public Vector3 From, To;
    public double StartTime;
    public float Duration;
    public TweenKind Kind;
    public EaseKind Curve;
    public TweenPhase Phase;

    /// <summary>The kinds the loop evaluates in place: a straight line between two vectors of a transform.</summary>
    public static bool Moves(TweenKind kind) => kind is TweenKind.Position or TweenKind.LocalPosition or TweenKind.LocalScale;
}
