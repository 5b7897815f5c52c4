namespace Qmx.Engine.Skeleton;

public enum CurveKind
{
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Stepped,
    /// <summary>A cubic Bézier from (0, 0) to (1, 1) through two control points, in segment time and value fractions.</summary>
    Bezier,
}

/// <summary>How the value moves from one key to the next.</summary>
public readonly record struct Curve(CurveKind Kind, float X1 = 0, float Y1 = 0, float X2 = 1, float Y2 = 1)
{
    public static readonly Curve Linear = new(CurveKind.Linear);
    public static readonly Curve Stepped = new(CurveKind.Stepped);

    public static Curve Bezier(float x1, float y1, float x2, float y2) =>
        new(CurveKind.Bezier, Math.Clamp(x1, 0, 1), y1, Math.Clamp(x2, 0, 1), y2);

    /// <summary>The value fraction (0 at the key, 1 at the next) reached at time fraction <paramref name="t"/>.</summary>
    public float Evaluate(float t)
    {
        switch (Kind)
        {
            case CurveKind.Stepped:
                return t >= 1 ? 1 : 0;
            case CurveKind.Bezier:
                return EvaluateBezier(Math.Clamp(t, 0, 1));
            default:
                return t;
        }
    }

    // The control points' x lie in [0, 1], so x(s) is monotonic and bisection always converges.
    private float EvaluateBezier(float t)
    {
        float lo = 0, hi = 1, s = t;
        for (int i = 0; i < 24; i++)
        {
            float x = Cubic(s, X1, X2);
            if (MathF.Abs(x - t) < 1e-5f)
                break;
            if (x < t) lo = s; else hi = s;
            s = (lo + hi) * 0.5f;
        }
        return Cubic(s, Y1, Y2);
    }

    private static float Cubic(float s, float p1, float p2)
    {
        float u = 1 - s;
        return 3 * u * u * s * p1 + 3 * u * s * s * p2 + s * s * s;
    }
}
