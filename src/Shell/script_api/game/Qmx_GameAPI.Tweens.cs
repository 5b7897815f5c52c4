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

    public static void Qmx_DoMove2(SceneObject? obj, float time, Vector3 pos, Vector3 offset) => TableTweens.MoveAround(obj, time, pos, offset);

    /// <summary>One jump of height 2 to <paramref name="pos"/>.</summary>
    public static void Qmx_DoMove2(SceneObject? obj, float time, Vector3 pos) => TableTweens.Jump(obj, time, pos, 2);

    public static void Qmx_DoJump(SceneObject? obj, float time, Vector3 pos, float pow) => TableTweens.Jump(obj, time, pos, pow);

    public static void Qmx_DoMove_Axis(SceneObject? obj, float time, float pos, string? type) => TableTweens.MoveAlongAxis(obj, time, pos, type);

    public static void Qmx_DoMoveRect(SceneObject? obj, float time, Vector3 pos) => TableTweens.MoveLocal(obj, time, pos);

    public static void Qmx_DoScaleRect(SceneObject? obj, float time, Vector3 pos) => TableTweens.Scale(obj, time, pos);

    public static void Qmx_DoScale(SceneObject? obj, float time, Vector3 pos) => TableTweens.Scale(obj, time, pos);

    public static void Qmx_DoRotate(SceneObject? obj, float time, Vector3 pos) => TableTweens.Rotate(obj, time, pos);

    public static void Qmx_DoRotate_Y(SceneObject? obj, float time, float posY) => TableTweens.RotateY(obj, time, posY);

    public static void Qmx_DoRotate_Z(SceneObject? obj, float time, float posZ) => TableTweens.RotateZ(obj, time, posZ);

    public static void Qmx_DoRotateAdd(SceneObject? obj, float time, Vector3 pos) => TableTweens.RotateBy(obj, time, pos);

    public static void Qmx_DoShake_Pos(Transform? t, float dur, Vector3 vec, int vir, float ran, bool state) =>
        TableTweens.ShakePosition(t, dur, vec, vir, ran, state);

    /// <summary>The same position shake as <see cref="Qmx_DoShake_Pos"/>: the content is tuned to it.</summary>
    public static void Qmx_DoShake_Rot(Transform? t, float dur, Vector3 vec, int vir, float ran, bool state) =>
        TableTweens.ShakePosition(t, dur, vec, vir, ran, state);

    public static void Qmx_DoFade_Image(Transform? t, float to, float dur) => TableTweens.FadeImage(t, to, dur);

    public static void Qmx_DoFade_Text(Transform? t, float to, float dur) => TableTweens.FadeText(t, to, dur);

    public static void Qmx_DoKill(SceneObject? obj) => TableTweens.Kill(obj);

    public static void Qmx_PlayBtnAnim(SceneObject? obj) => TableTweens.PressButton(obj);

    public static void Qmx_DoMoveAni(int i, float distance, SceneObject? obj, float time, Transform? endtransform) =>
        TableTweens.GatherChip(i, distance, obj, time, endtransform);

    public static void Qmx_DoMoveMoney(SceneObject? obj, SceneObject? father, float b) => TableTweens.DropCoin(obj, father, b);

    public static void Qmx_FlyGold(SceneObject? ob, SceneObject? endob, float b) => TableTweens.FlyGold(ob, endob, b);

    public static void Qmx_DoCameraNear(float time, float dis, float waitTime) => TableCamera.PushIn(time, dis, waitTime);
}
