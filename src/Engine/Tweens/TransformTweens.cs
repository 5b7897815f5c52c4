using System.Numerics;

namespace Qmx.Engine.Tweens;

/// <summary>
/// Tweens of a transform's position, rotation and scale. Durations are seconds of game time; each
/// tween starts from the value the transform has now, eases with <see cref="Easing.Default"/> and
/// lands exactly on its end value.
/// </summary>
public static class TransformTweens
{
    private static TweenRunner Runner(Component c) => c.World.Tweens;

    /// <summary>World position to <paramref name="to"/>.</summary>
    public static Tween TweenPosition(this Transform t, Vector3 to, float duration)
    {
        var s = Runner(t).Rent(TweenKind.Position, t, duration);
        s.Transform = t;
        s.To = to;
        return Runner(t).Start(s);
    }

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration)
    {
        var s = Runner(t).Rent(TweenKind.LocalPosition, t, duration);
        s.Transform = t;
        s.To = to;
        return Runner(t).Start(s);
    }

    /// <summary>One axis of the local position (0 x, 1 y, 2 z) to <paramref name="to"/>; the other two are left alone.</summary>
    public static Tween TweenLocalPositionAxis(this Transform t, int axis, float to, float duration)
    {
        if ((uint)axis > 2) throw new ArgumentOutOfRangeException(nameof(axis), axis, "axis is 0 (x), 1 (y) or 2 (z)");
        var s = Runner(t).Rent(TweenKind.LocalPositionAxis, t, duration);
        s.Transform = t;
        s.Count = axis;
        s.To = new Vector3(to, to, to);
        return Runner(t).Start(s);
    }

    public static Tween TweenLocalScale(this Transform t, Vector3 to, float duration)
    {
        var s = Runner(t).Rent(TweenKind.LocalScale, t, duration);
        s.Transform = t;
        s.To = to;
        return Runner(t).Start(s);
    }

    /// <summary>World rotation to the Euler angles <paramref name="eulerDegrees"/>, the shortest way round.</summary>
    public static Tween TweenRotation(this Transform t, Vector3 eulerDegrees, float duration) =>
        TweenRotation(t, EulerAngles.ToQuaternion(eulerDegrees), duration);

    public static Tween TweenRotation(this Transform t, Quaternion to, float duration)
    {
        var s = Runner(t).Rent(TweenKind.Rotation, t, duration);
        s.Transform = t;
        s.QTo = Quaternion.Normalize(to);
        return Runner(t).Start(s);
    }

    /// <summary>Local rotation to the Euler angles <paramref name="eulerDegrees"/>, the shortest way round.</summary>
    public static Tween TweenLocalRotation(this Transform t, Vector3 eulerDegrees, float duration)
    {
        var s = Runner(t).Rent(TweenKind.LocalRotation, t, duration);
        s.Transform = t;
        s.QTo = EulerAngles.ToQuaternion(eulerDegrees);
        return Runner(t).Start(s);
    }

    /// <summary>
    /// Turns by <paramref name="eulerDegrees"/> about the local axes, all of it (a turn of 360 on one
    /// axis goes full circle; it does not take the shortest way).
    /// </summary>
    public static Tween TweenRotateBy(this Transform t, Vector3 eulerDegrees, float duration)
    {
        var s = Runner(t).Rent(TweenKind.LocalRotateBy, t, duration);
        s.Transform = t;
        s.To = eulerDegrees;
        return Runner(t).Start(s);
    }

    /// <summary>Anchored position of a rect transform to <paramref name="to"/>.</summary>
    public static Tween TweenAnchoredPosition(this RectTransform t, Vector2 to, float duration)
    {
        var s = Runner(t).Rent(TweenKind.AnchoredPosition, t, duration);
        s.Transform = t;
        s.To = new Vector3(to, 0);
        return Runner(t).Start(s);
    }

    /// <summary>
    /// Shakes the local position around where it stands: up to <paramref name="strength"/> on each
    /// axis, <paramref name="vibrato"/> shakes a second, each shake's direction bent by up to
    /// <paramref name="randomness"/> degrees, whole units with <paramref name="snap"/>, fading out
    /// towards the end and ending where it began.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool snap = false)
    {
        var s = Runner(t).Rent(TweenKind.ShakeLocalPosition, t, duration);
        s.Transform = t;
        s.To = strength;
        s.Count = Math.Max(1, vibrato);
        s.Randomness = randomness;
        s.Snap = snap;
        return Runner(t).Start(s);
    }

    /// <summary>Jumps to the world position <paramref name="to"/> in <paramref name="jumps"/> hops of height <paramref name="power"/>.</summary>
    public static Tween TweenJump(this Transform t, Vector3 to, float power, int jumps, float duration)
    {
        var s = Runner(t).Rent(TweenKind.Jump, t, duration);
        s.Transform = t;
        s.To = to;
        s.Power = power;
        s.Count = Math.Max(1, jumps);
        return Runner(t).Start(s);
    }

    /// <summary>Moves in world space along straight lines through <paramref name="first"/>, <paramref name="second"/> to <paramref name="end"/>, at a steady speed.</summary>
    public static Tween TweenPath(this Transform t, Vector3 first, Vector3 second, Vector3 end, float duration)
    {
        var s = Runner(t).Rent(TweenKind.Path, t, duration);
        s.Transform = t;
        s.P1 = first;
        s.P2 = second;
        s.To = end;
        return Runner(t).Start(s);
    }

    /// <summary>Ends every tween on this transform; see <see cref="TweenRunner.Kill"/>.</summary>
    public static int KillTweens(this Component c, bool complete = false) => Runner(c).Kill(c, complete);
}
