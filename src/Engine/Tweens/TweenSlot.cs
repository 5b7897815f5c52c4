using System.Numerics;
using Qmx.Engine.UI;

namespace Qmx.Engine.Tweens;

/// <summary>
/// The state of one tween: what it animates, its start time, duration and end values. A tween's
/// value is a function of the time since it started, so a frame only evaluates it; nothing
/// accumulates. Slots are pooled by <see cref="TweenRunner"/> and reused; <see cref="Version"/>
/// tells a live handle from one that outlived its tween.
/// </summary>
internal sealed class TweenSlot
{
    public int Version;
    public TweenKind Kind;
    private TweenPhase _phase;
    private EaseKind _curve;

    public TweenRunner? Runner;
    /// <summary>Where this tween's entry is in the runner's array while it runs or waits; -1 otherwise.</summary>
    public int RunIndex = -1;

    public TweenPhase Phase
    {
        get => _phase;
        set
        {
            _phase = value;
            if (RunIndex >= 0) Runner!.EntryAt(RunIndex).Phase = value;
        }
    }

    public EaseKind Curve
    {
        get => _curve;
        set
        {
            _curve = value;
            if (RunIndex >= 0) Runner!.EntryAt(RunIndex).Curve = value;
        }
    }
    public EngineObject? Target;
    public Transform? Transform;
    public Graphic? Graphic;
    public Camera? Camera;

    public double StartTime;
    public float Duration;

    // End values and shape; which ones are used depends on the kind.
    public Vector3 From, To, P1, P2;
    public Vector4 From4, To4;
    public Quaternion QFrom, QTo;
    public float Power, Randomness, L0, L1, L2;
    public int Count;
    public bool Snap;
    public uint Seed;

    public Action? Completed;
    public TweenSlot? Next;
    public int NextVersion;

    // Destroying an object marks its transform and each of its components destroyed at once.
    public bool TargetGone => Target is null || Target.IsDestroyed;

    /// <summary>Reads the target's current value as the start of the tween.</summary>
    public void Begin(double now)
    {
        StartTime = now;
        Phase = TweenPhase.Running;
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Position:
            case TweenKind.Jump:
                From = t!.Position;
                break;
            case TweenKind.Path:
                From = t!.Position;
                L0 = Vector3.Distance(From, P1);
                L1 = Vector3.Distance(P1, P2);
                L2 = Vector3.Distance(P2, To);
                break;
            case TweenKind.LocalPosition:
            case TweenKind.LocalPositionAxis:
            case TweenKind.ShakeLocalPosition:
                From = t!.LocalPosition;
                break;
            case TweenKind.LocalScale:
                From = t!.LocalScale;
                break;
            case TweenKind.Rotation:
                QFrom = t!.Rotation;
                break;
            case TweenKind.LocalRotation:
            case TweenKind.LocalRotateBy:
                QFrom = t!.LocalRotation;
                break;
            case TweenKind.AnchoredPosition:
                var a = ((RectTransform)t!).AnchoredPosition;
                From = new Vector3(a, 0);
                break;
            case TweenKind.Color:
            case TweenKind.Alpha:
                From4 = Graphic!.Color.ToVector4();
                break;
            case TweenKind.FieldOfView:
                From = new Vector3(Camera!.FieldOfView, 0, 0);
                break;
        }
        if (RunIndex >= 0) Runner!.Refresh(this);
    }

    /// <summary>Writes the value at <paramref name="progress"/> (0 to 1 of the duration, before easing).</summary>
    public void Apply(float progress)
    {
        bool end = progress >= 1;
        float e = end ? 1 : Easing.Evaluate(Curve, progress);
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Position:
                t!.Position = end ? To : Vector3.Lerp(From, To, e);
                break;
            case TweenKind.LocalPosition:
                t!.LocalPosition = end ? To : Vector3.Lerp(From, To, e);
                break;
            case TweenKind.LocalPositionAxis:
            {
                // Only the one axis (Count: 0 x, 1 y, 2 z); the others stay free for other tweens.
                float a = Axis(From, Count), b = Axis(To, Count);
                var now = t!.LocalPosition;
                float v = end ? b : a + (b - a) * e;
                t.LocalPosition = Count switch { 0 => now with { X = v }, 1 => now with { Y = v }, _ => now with { Z = v } };
                break;
            }
            case TweenKind.LocalScale:
                t!.LocalScale = end ? To : Vector3.Lerp(From, To, e);
                break;
            case TweenKind.Rotation:
                t!.Rotation = end ? QTo : Quaternion.Slerp(QFrom, QTo, e);
                break;
            case TweenKind.LocalRotation:
                t!.LocalRotation = end ? QTo : Quaternion.Slerp(QFrom, QTo, e);
                break;
            case TweenKind.LocalRotateBy:
                t!.LocalRotation = QFrom * EulerAngles.ToQuaternion(To * e);
                break;
            case TweenKind.AnchoredPosition:
                var p = end ? To : Vector3.Lerp(From, To, e);
                ((RectTransform)t!).AnchoredPosition = new Vector2(p.X, p.Y);
                break;
            case TweenKind.Color:
                var c = end ? To4 : Vector4.Lerp(From4, To4, e);
                Graphic!.Color = new Color(c.X, c.Y, c.Z, c.W);
                break;
            case TweenKind.Alpha:
                Graphic!.Color = Graphic.Color.WithAlpha(end ? To4.W : From4.W + (To4.W - From4.W) * e);
                break;
            case TweenKind.FieldOfView:
                Camera!.FieldOfView = end ? To.X : From.X + (To.X - From.X) * e;
                break;
            case TweenKind.ShakeLocalPosition:
                t!.LocalPosition = From + ShakeOffset(end ? 1 : progress);
                break;
            case TweenKind.Jump:
                t!.Position = end ? To : JumpPoint(e, progress);
                break;
            case TweenKind.Path:
                t!.Position = end ? To : PathPoint(e);
                break;
        }
    }

    private static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>
    /// The arc of a jump: the straight line from start to end, eased, lifted on the world Y axis by
    /// <see cref="Count"/> parabolic hops of height <see cref="Power"/> spread evenly over the time.
    /// </summary>
    private Vector3 JumpPoint(float eased, float progress)
    {
        var line = Vector3.Lerp(From, To, eased);
        int hops = Math.Max(1, Count);
        float x = progress * hops;
        x -= MathF.Floor(x);
        return line + new Vector3(0, Power * 4 * x * (1 - x), 0);
    }

    /// <summary>Straight segments start → P1 → P2 → To, travelled at a steady speed by length.</summary>
    private Vector3 PathPoint(float eased)
    {
        float total = L0 + L1 + L2;
        if (total <= 0) return To;
        float d = eased * total;
        if (d <= L0) return L0 <= 0 ? P1 : Vector3.Lerp(From, P1, d / L0);
        d -= L0;
        if (d <= L1) return L1 <= 0 ? P2 : Vector3.Lerp(P1, P2, d / L1);
        d -= L1;
        return L2 <= 0 ? To : Vector3.Lerp(P2, To, Math.Min(1, d / L2));
    }

    /// <summary>
    /// A shake: <see cref="Count"/> (the vibrato, shakes per second) times the duration turning
    /// points, each an offset of the strength <see cref="To"/> with alternating sign, each axis bent
    /// by a pseudo-random angle up to <see cref="Randomness"/> degrees, shrinking linearly to nothing
    /// at the end; the offset moves straight between turning points. Seeded per tween, so the same
    /// tween at the same time always gives the same offset.
    /// </summary>
    private Vector3 ShakeOffset(float progress)
    {
        int points = Math.Max(2, (int)(Count * Duration));
        float x = progress * points;
        int k = Math.Min((int)x, points - 1);
        var a = ShakePoint(k, points);
        var b = ShakePoint(k + 1, points);
        var o = Vector3.Lerp(a, b, x - k);
        return Snap ? new Vector3(MathF.Round(o.X), MathF.Round(o.Y), MathF.Round(o.Z)) : o;
    }

    private Vector3 ShakePoint(int k, int points)
    {
        if (k <= 0 || k >= points) return Vector3.Zero;
        float fade = 1 - (k - 1) / (float)(points - 1);
        float sign = (k & 1) == 1 ? 1 : -1;
        float spread = Math.Clamp(Randomness, 0, 180) * MathF.PI / 180;
        return new Vector3(
            To.X * sign * fade * MathF.Cos(spread * Noise(k, 0)),
            To.Y * sign * fade * MathF.Cos(spread * Noise(k, 1)),
            To.Z * sign * fade * MathF.Cos(spread * Noise(k, 2)));
    }

    /// <summary>A pseudo-random value in [-1, 1) from the seed, a turning point and an axis.</summary>
    private float Noise(int k, int axis)
    {
        uint h = Seed ^ (uint)(k * 0x9E3779B1) ^ (uint)(axis * 0x85EBCA77);
        h ^= h >> 16; h *= 0x7FEB352D; h ^= h >> 15; h *= 0x846CA68B; h ^= h >> 16;
        return (h >> 8) / (float)(1 << 23) - 1;
    }

    public void Clear()
    {
        Version++;
        RunIndex = -1;
        Phase = TweenPhase.Free;
        Runner = null;
        Target = null;
        Transform = null;
        Graphic = null;
        Camera = null;
        Completed = null;
        Next = null;
        Curve = Easing.Default;
    }
}
