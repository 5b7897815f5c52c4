using System.Numerics;
using Qmx.Engine;
using Qmx.Shell.Game;

namespace Qmx.Shell.ScriptApi.Game;

// Tweens of table objects (see TableTweens) and the camera push-in (see TableCamera).
public static partial class Qmx_GameAPI
{
    public static void Qmx_DoMove(SceneObject? obj, float time, Vector3 pos) => TableTweens.Move(obj, time, pos);

    /// <summary>As <see cref="Qmx_DoMove(SceneObject?, float, Vector3)"/>; <paramref name="fuc"/> is not used.</summary>
    public static void Qmx_DoMove(SceneObject? obj, float time, Vector3 pos, string? fuc) => TableTweens.Move(obj, time, pos);

    /// <summary>
    /// Along straight lines through three points: from where it stands past <paramref name="offset"/>,
    /// to <paramref name="pos"/> with the offset's x mirrored, then to <paramref name="pos"/>; each of
    /// the first two points is nudged 0.01 towards the start.
    /// </summary>
    public static void Qmx_DoMove2(SceneObject? obj, float time, Vector3 pos, Vector3 offset) => TableTweens.MoveAround(obj, time, pos, offset);

    /// <summary>One jump of height 2 to <paramref name="pos"/>.</summary>
    public static void Qmx_DoMove2(SceneObject? obj, float time, Vector3 pos) => TableTweens.Jump(obj, time, pos, 2);

    public static void Qmx_DoJump(SceneObject? obj, float time, Vector3 pos, float pow) => TableTweens.Jump(obj, time, pos, pow);

    /// <summary>Moves the local position by <paramref name="pos"/> along the axis "X", "Y" or "Z".</summary>
    public static void Qmx_DoMove_Axis(SceneObject? obj, float time, float pos, string? type) => TableTweens.MoveAlongAxis(obj, time, pos, type);

    public static void Qmx_DoMoveRect(SceneObject? obj, float time, Vector3 pos) => TableTweens.MoveLocal(obj, time, pos);

    public static void Qmx_DoScaleRect(SceneObject? obj, float time, Vector3 pos) => TableTweens.Scale(obj, time, pos);

    public static void Qmx_DoScale(SceneObject? obj, float time, Vector3 pos) => TableTweens.Scale(obj, time, pos);

    /// <summary>World rotation to the Euler angles <paramref name="pos"/>, the shortest way.</summary>
    public static void Qmx_DoRotate(SceneObject? obj, float time, Vector3 pos) => TableTweens.Rotate(obj, time, pos);

    /// <summary>Rotation to (x of the world position, <paramref name="posY"/>, z of the world position): the content is tuned to this.</summary>
    public static void Qmx_DoRotate_Y(SceneObject? obj, float time, float posY) => TableTweens.RotateY(obj, time, posY);

    /// <summary>Rotation to (x, y of the world position, <paramref name="posZ"/>), as <see cref="Qmx_DoRotate_Y"/>.</summary>
    public static void Qmx_DoRotate_Z(SceneObject? obj, float time, float posZ) => TableTweens.RotateZ(obj, time, posZ);

    /// <summary>Turns by <paramref name="pos"/> about the local axes.</summary>
    public static void Qmx_DoRotateAdd(SceneObject? obj, float time, Vector3 pos) => TableTweens.RotateBy(obj, time, pos);

    /// <summary>Shakes the position: strength <paramref name="vec"/>, <paramref name="vir"/> shakes a second, randomness <paramref name="ran"/> degrees, whole units when <paramref name="state"/>.</summary>
    public static void Qmx_DoShake_Pos(Transform? t, float dur, Vector3 vec, int vir, float ran, bool state) =>
        TableTweens.ShakePosition(t, dur, vec, vir, ran, state);

    /// <summary>The same position shake as <see cref="Qmx_DoShake_Pos"/>: the content is tuned to it.</summary>
    public static void Qmx_DoShake_Rot(Transform? t, float dur, Vector3 vec, int vir, float ran, bool state) =>
        TableTweens.ShakePosition(t, dur, vec, vir, ran, state);

    public static void Qmx_DoFade_Image(Transform? t, float to, float dur) => TableTweens.FadeImage(t, to, dur);

    public static void Qmx_DoFade_Text(Transform? t, float to, float dur) => TableTweens.FadeText(t, to, dur);

    /// <summary>Stops every tween of the object's transform where it stands, without completing it.</summary>
    public static void Qmx_DoKill(SceneObject? obj) => TableTweens.Kill(obj);

    /// <summary>Press feedback: down to 0.9 in 0.2 s, then back to full size in 0.15 s.</summary>
    public static void Qmx_PlayBtnAnim(SceneObject? obj) => TableTweens.PressButton(obj);

    /// <summary>
    /// Gathers a chip into a row under <paramref name="endtransform"/>: the object moves under it
    /// (keeping where it is, at unit scale) and its local position goes to ((i − 1) × distance + X, Y, Z)
    /// with (X, Y, Z) the world position of <paramref name="endtransform"/>.
    /// </summary>
    public static void Qmx_DoMoveAni(int i, float distance, SceneObject? obj, float time, Transform? endtransform) =>
        TableTweens.GatherChip(i, distance, obj, time, endtransform);

    /// <summary>Drops a coin at a random spot of a pot: under <paramref name="father"/>, to x −73..118, y −32..23.</summary>
    public static void Qmx_DoMoveMoney(SceneObject? obj, SceneObject? father, float b) => TableTweens.DropCoin(obj, father, b);

    /// <summary>Under <paramref name="endob"/>, its local position to the world position of <paramref name="endob"/>: the content is tuned to this.</summary>
    public static void Qmx_FlyGold(SceneObject? ob, SceneObject? endob, float b) => TableTweens.FlyGold(ob, endob, b);

    /// <summary>
    /// Pushes the main camera (else the table camera "main/Camera") in by <paramref name="dis"/> and
    /// back <paramref name="waitTime"/> seconds after the call.
    /// </summary>
    public static void Qmx_DoCameraNear(float time, float dis, float waitTime) => TableCamera.PushIn(time, dis, waitTime);
}
