using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Tweens;
using Qmx.Engine.UI;

namespace Qmx.Shell.Game;

/// <summary>
/// Movement, rotation, scale, shake, fade and jump tweens of table objects, on game time with the
/// tween library's default easing. Missing objects start nothing.
/// </summary>
public static class TableTweens
{
    public static void Move(SceneObject? obj, float time, Vector3 pos)
    {
        if (Alive(obj)) obj!.Transform.TweenPosition(pos, time);
    }

    /// <summary>
    /// Along straight lines through three points: from where it stands past <paramref name="offset"/>,
    /// to <paramref name="pos"/> with the offset's x mirrored, then to <paramref name="pos"/>; each of
    /// the first two points is nudged 0.01 towards the start.
    /// </summary>
    public static void MoveAround(SceneObject? obj, float time, Vector3 pos, Vector3 offset)
    {
        if (!Alive(obj)) return;
        var t = obj!.Transform;
        var start = t.Position;
        var away = start - pos;
        var u = away.LengthSquared() > 0 ? Vector3.Normalize(away) : Vector3.Zero;
        var first = start + offset + 0.01f * u;
        var second = pos + new Vector3(-offset.X, offset.Y, offset.Z) + 0.01f * u;
        t.TweenPath(first, second, pos, time);
    }

    /// <summary>One jump of height <paramref name="pow"/> to <paramref name="pos"/>.</summary>
    public static void Jump(SceneObject? obj, float time, Vector3 pos, float pow)
    {
        if (Alive(obj)) obj!.Transform.TweenJump(pos, pow, 1, time);
    }

    /// <summary>Moves the local position by <paramref name="pos"/> along the axis "X", "Y" or "Z".</summary>
    public static void MoveAlongAxis(SceneObject? obj, float time, float pos, string? type)
    {
        if (!Alive(obj)) return;
        var t = obj!.Transform;
        var p = t.LocalPosition;
        switch (type)
        {
            case "X": t.TweenLocalPositionAxis(0, p.X + pos, time); break;
            case "Y": t.TweenLocalPositionAxis(1, p.Y + pos, time); break;
            case "Z": t.TweenLocalPositionAxis(2, p.Z + pos, time); break;
            default:
                Log.Info("type is error");
                return;
        }
    }

    public static void MoveLocal(SceneObject? obj, float time, Vector3 pos)
    {
        if (Alive(obj)) obj!.Transform.TweenLocalPosition(pos, time);
    }

    public static void Scale(SceneObject? obj, float time, Vector3 pos)
    {
        if (Alive(obj)) obj!.Transform.TweenLocalScale(pos, time);
    }

    /// <summary>World rotation to the Euler angles <paramref name="pos"/>, the shortest way.</summary>
    public static void Rotate(SceneObject? obj, float time, Vector3 pos)
    {
        if (Alive(obj)) obj!.Transform.TweenRotation(pos, time);
    }

    /// <summary>Rotation to (x of the world position, <paramref name="posY"/>, z of the world position): the content is tuned to this.</summary>
    public static void RotateY(SceneObject? obj, float time, float posY)
    {
        if (!Alive(obj)) return;
        var p = obj!.Transform.Position;
        obj.Transform.TweenRotation(new Vector3(p.X, posY, p.Z), time);
    }

    /// <summary>Rotation to (x, y of the world position, <paramref name="posZ"/>), as <see cref="RotateY"/>.</summary>
    public static void RotateZ(SceneObject? obj, float time, float posZ)
    {
        if (!Alive(obj)) return;
        var p = obj!.Transform.Position;
        obj.Transform.TweenRotation(new Vector3(p.X, p.Y, posZ), time);
    }

    /// <summary>Turns by <paramref name="pos"/> about the local axes.</summary>
    public static void RotateBy(SceneObject? obj, float time, Vector3 pos)
    {
        if (Alive(obj)) obj!.Transform.TweenRotateBy(pos, time);
    }

    /// <summary>Shakes the position: strength <paramref name="vec"/>, <paramref name="vir"/> shakes a second, randomness <paramref name="ran"/> degrees, whole units when <paramref name="state"/>.</summary>
    public static void ShakePosition(Transform? t, float dur, Vector3 vec, int vir, float ran, bool state)
    {
        if (Alive(t)) t!.TweenShakePosition(dur, vec, vir, ran, state);
    }

    public static void FadeImage(Transform? t, float to, float dur)
    {
        if (Alive(t) && t!.SceneObject.GetComponent<Image>() is { } image) image.TweenAlpha(to, dur);
    }

    public static void FadeText(Transform? t, float to, float dur)
    {
        if (Alive(t) && t!.SceneObject.GetComponent<Text>() is { } text) text.TweenAlpha(to, dur);
    }

    /// <summary>Stops every tween of the object's transform where it stands, without completing it.</summary>
    public static void Kill(SceneObject? obj)
    {
        if (Alive(obj)) obj!.Transform.KillTweens();
    }

    /// <summary>Press feedback: down to 0.9 in 0.2 s, then back to full size in 0.15 s.</summary>
    public static void PressButton(SceneObject? obj)
    {
        if (!Alive(obj)) return;
        var t = obj!.Transform;
        var down = t.TweenLocalScale(new Vector3(0.9f, 0.9f, 1), 0.2f);
        down.Then(t.TweenLocalScale(Vector3.One, 0.15f));
    }

    /// <summary>
    /// Gathers a chip into a row under <paramref name="endtransform"/>: the object moves under it
    /// (keeping where it is, at unit scale) and its local position goes to ((i − 1) × distance + X, Y, Z)
    /// with (X, Y, Z) the world position of <paramref name="endtransform"/>.
    /// </summary>
    public static void GatherChip(int i, float distance, SceneObject? obj, float time, Transform? endtransform)
    {
        if (!Alive(obj) || !Alive(endtransform)) return;
        var end = endtransform!.Position;
        var t = obj!.Transform;
        t.SetParent(endtransform, true);
        t.LocalScale = Vector3.One;
        t.TweenLocalPosition(new Vector3((i - 1) * distance + end.X, end.Y, end.Z), time);
    }

    /// <summary>Drops a coin at a random spot of a pot: under <paramref name="father"/>, to x −73..118, y −32..23.</summary>
    public static void DropCoin(SceneObject? obj, SceneObject? father, float b)
    {
        if (!Alive(obj) || !Alive(father)) return;
        var t = obj!.Transform;
        t.SetParent(father!.Transform, true);
        t.TweenLocalPosition(new Vector3(Random.Shared.Next(-73, 119), Random.Shared.Next(-32, 24), 0), b);
    }

    /// <summary>Under <paramref name="endob"/>, its local position to the world position of <paramref name="endob"/>: the content is tuned to this.</summary>
    public static void FlyGold(SceneObject? ob, SceneObject? endob, float b)
    {
        if (!Alive(ob) || !Alive(endob)) return;
        var t = ob!.Transform;
        t.SetParent(endob!.Transform, true);
        t.TweenLocalPosition(endob.Transform.Position, b);
    }

    private static bool Alive(EngineObject? o) => SceneObject.IsAlive(o);
}
