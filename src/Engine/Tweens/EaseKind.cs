namespace Qmx.Engine.Tweens;

/// <summary>How a tween's progress bends over its duration.</summary>
public enum EaseKind
{
    /// <summary>Quadratic ease-out, 1 - (1 - t)^2: fast start, gentle stop. Every tween starts with it.</summary>
    OutQuad,
    Linear,
    InQuad,
    InOutQuad,
    OutCubic,
}

/// <summary>The easing curves: each maps progress 0..1 to 0..1 with f(0) = 0 and f(1) = 1.</summary>
public static class Easing
{
    /// <summary>The easing every tween runs with unless told otherwise.</summary>
    public const EaseKind Default = EaseKind.OutQuad;

    public static float Evaluate(EaseKind ease, float t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case EaseKind.OutQuad: { var u = 1 - t; return 1 - u * u; }
            case EaseKind.Linear: return t;
            case EaseKind.InQuad: return t * t;
            case EaseKind.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case EaseKind.OutCubic: { var u = 1 - t; return 1 - u * u * u; }
            default: { var u = 1 - t; return 1 - u * u; }
        }
    }
}
