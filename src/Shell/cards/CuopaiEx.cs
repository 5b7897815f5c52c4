/*
 * Turns a pointer drag into the pose of two rotating masks, a back picture and a face picture, and
 * calls a script when the pull was long enough. Start records the rest positions and sizes that
 * Squeeze and ResetPose read, so it must run before them. OnBeginDrag sets isRun, OnDrag passes
 * the whole movement since the press to Squeeze, and OnEndDrag judges the dstX and dstY left by
 * Squeeze before clearing them. A successful pull hides the outer masks, and OnBeginDrag refuses
 * new drags while the back's mask is hidden.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Cards;

/// <summary>
/// A card squeezed open in any direction: both moving masks turn with the drag's angle and slide along it,
/// the back stays still under its mask and the face is carried in from the far side. Pulled beyond
/// <see cref="offset"/> of half the mask width, the end animation of the main direction shows and
/// <see cref="fun"/>(n) is called; every drag end puts the masks back.
/// </summary>
public sealed class CuopaiEx : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public string fun = "close_newCuoPai_NN";
    public int n;
    public float offset = 1;

    public Transform? pai_face_end_bottom_mask, pai_face_end_top_mask, pai_face_end_left_mask, pai_face_end_right_mask;
    public RectTransform? pai_back_mask, pai_back_move_mask, pai_back, pai_face_mask, pai_face_move_mask, pai_face;

    public Vector3 pai_back_pos, pai_face_pos;
    public bool isRun, isMove, started;
    public Vector2 oldPos, newPos;
    public float dstX, dstY, rot;
    public Vector2 cardSize, maskSize;
    /// <summary>
    /// The spaces are the mask's overhang on each side of the card: a mask 200 wide over a card 140
    /// wide gives spaceX 30.
    /// </summary>
    public float maskWidth, spaceX, spaceY;

    protected override void Start()
    {
        started = true;
        pai_back_pos = pai_back?.Position ?? Vector3.Zero;
        pai_face_pos = pai_face?.Position ?? Vector3.Zero;
        cardSize = pai_back?.Rect.Size ?? Vector2.Zero;
        maskSize = pai_back_move_mask?.Rect.Size ?? Vector2.Zero;
        maskWidth = maskSize.X;
        spaceX = (maskSize.X - cardSize.X) / 2;
        spaceY = (maskSize.Y - cardSize.Y) / 2;
    }

    protected override void OnEnable()
    {
        ClearDrag();
        // Before Start no rest pose is recorded, and a reset would send both pictures to the world
        // origin.
        if (!started)
            return;
        ResetPose();
        Cuopai.Show(pai_back_mask, true);
        Cuopai.Show(pai_face_mask, true);
        Cuopai.Show(pai_face_end_bottom_mask, false);
        Cuopai.Show(pai_face_end_top_mask, false);
        Cuopai.Show(pai_face_end_left_mask, false);
        Cuopai.Show(pai_face_end_right_mask, false);
    }

    private void ClearDrag()
    {
        isRun = false;
        isMove = false;
        dstX = dstY = rot = 0;
    }

    private void ResetPose()
    {
        // Masks go first: the pictures are then set in world space, so a mask that carries them
        // cannot displace them.
        foreach (var mask in (ReadOnlySpan<RectTransform?>)[pai_back_move_mask, pai_face_move_mask])
        {
            if (mask is null)
                continue;
            mask.AnchoredPosition = Vector2.Zero;
            mask.LocalRotation = Quaternion.Identity;
        }
        if (pai_back is not null)
        {
            pai_back.Position = pai_back_pos;
            pai_back.Rotation = Quaternion.Identity;
        }
        if (pai_face is not null)
        {
            pai_face.Position = pai_face_pos;
            pai_face.Rotation = Quaternion.Identity;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (pai_back_mask is null || !pai_back_mask.SceneObject.ActiveSelf)
            return;
        oldPos = eventData.Position;
        isRun = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        newPos = eventData.Position;
        var d = newPos - oldPos;
        // Once set, this stays on for the rest of the drag, so moving back near the start still
        // updates the fold.
        if (MathF.Abs(d.X) > Cuopai.DecideDistance || MathF.Abs(d.Y) > Cuopai.DecideDistance)
            isMove = true;
        if (isRun && isMove)
            Squeeze(d);
    }

    /// <summary>Places the masks, the back and the face for a drag of <paramref name="d"/> pixels.</summary>
    public void Squeeze(Vector2 d)
    {
        dstX = d.X;
        dstY = d.Y;
        // The angle stays between -90 and 90, so (30, -30) and (-30, 30) both give -45; the signs
        // of dstX and dstY tell them apart. Drags along an axis get 0, which also avoids dividing
        // by zero.
        rot = dstX == 0 || dstY == 0 ? 0 : MathF.Atan(dstY / dstX) * 180 / MathF.PI;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rot * MathF.PI / 180);
        SetRotation(pai_back_move_mask, turn);
        SetRotation(pai_face_move_mask, turn);

        var spacing = Spacing(rot);
        dstX = Push(dstX, spacing.X);
        dstY = Push(dstY, spacing.Y);

        // The pull is capped at half the mask width along its own direction, with the signs kept.
        float h = maskWidth / 2;
        float alpha = MathF.Abs(rot) * MathF.PI / 180;
        if (dstX == 0)
            dstY = Math.Clamp(dstY, -h, h);
        else if (dstY == 0)
            dstX = Math.Clamp(dstX, -h, h);
        else if (MathF.Sqrt(dstX * dstX + dstY * dstY) > h)
        {
            dstX = MathF.CopySign(h * MathF.Cos(alpha), dstX);
            dstY = MathF.CopySign(h * MathF.Sin(alpha), dstY);
        }

        var at = new Vector2(dstX, dstY);
        if (pai_back_move_mask is not null)
            pai_back_move_mask.AnchoredPosition = at;
        if (pai_face_move_mask is not null)
            pai_face_move_mask.AnchoredPosition = at;

        // Must follow the mask moves: restoring the world position changes the anchored position
        // read next, from which the face is placed.
        if (pai_back is not null)
        {
            pai_back.Position = pai_back_pos;
            pai_back.Rotation = Quaternion.Identity;
        }
        var b = pai_back?.AnchoredPosition ?? Vector2.Zero;
        if (pai_face is not null)
        {
            // Mirrors the back's anchored position across the mask edge the drag comes from: with
            // maskWidth 200 and b.X -30, a rightward pull gives -170.
            pai_face.AnchoredPosition = dstX > 0 ? new Vector2(-(b.X + maskWidth), b.Y)
                : dstX < 0 ? new Vector2(maskWidth - b.X, b.Y)
                : dstY > 0 ? new Vector2(b.X, -(b.Y + maskWidth))
                : new Vector2(b.X, maskWidth - b.Y);
            pai_face.LocalRotation = turn;
        }
    }

    /// <summary>How far the masks move beyond the pointer so that their edge meets the card's edge at angle <paramref name="degrees"/>.</summary>
    public Vector2 Spacing(float degrees)
    {
        if (degrees == 0)
            return new Vector2(spaceX, spaceY);
        float alpha = MathF.Abs(degrees) * MathF.PI / 180;
        float t = MathF.Tan(alpha);
        // For a square mask, l equals maskWidth / 2 - (card width * cos + card height * sin) / 2,
        // the gap between the card's corner and the turned mask's edge.
        float k = maskWidth * t / (t + 1 + MathF.Sqrt(t * t + 1));
        float l = (spaceY * t + spaceX - k) * MathF.Cos(alpha);
        return new Vector2(l * MathF.Cos(alpha), l * MathF.Sin(alpha));
    }

    /// <summary>
    /// Zero stays zero, so a drag along one axis gains no sideways shift.
    /// </summary>
    private static float Push(float v, float space) => v < 0 ? v - space : v > 0 ? v + space : 0;

    private static void SetRotation(RectTransform? t, Quaternion q)
    {
        if (t is not null)
            t.LocalRotation = q;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!isRun)
            return;
        // Measures the pushed and capped pull, not raw pointer travel: maskWidth 200 and offset
        // 0.8 need more than 80.
        if (MathF.Sqrt(dstX * dstX + dstY * dstY) > maskWidth * 0.5f * offset)
        {
            // Equal horizontal and vertical pulls count as horizontal.
            var end = MathF.Abs(dstX) < MathF.Abs(dstY) ? (dstY > 0 ? pai_face_end_bottom_mask : pai_face_end_top_mask)
                : dstX > 0 ? pai_face_end_left_mask : pai_face_end_right_mask;
            Cuopai.Show(end, true);
            Cuopai.Show(pai_back_mask, false);
            Cuopai.Show(pai_face_mask, false);
            ScriptCallbacks.Call(fun, n);
        }
        ClearDrag();
        ResetPose();
    }
}
