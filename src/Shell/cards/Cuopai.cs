using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Cards;

/// <summary>
/// A card squeezed open from one of its four edges: the first movement of more than 10 pixels chooses the
/// edge, then the face slides out under the two masks while the back's shadow retreats. Dragged past
/// <see cref="offset"/> of the card size, the end animation shows, the masks hide and <see cref="fun"/>(n) is called.
/// A drag let go short leaves the card as it is, and the next grab carries on from there.
/// </summary>
public sealed class Cuopai : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Pixels the pointer must move (strictly more) before the squeeze picks its edge.</summary>
    public const float DecideDistance = 10;

    public string fun = "close_newCuoPai_NN";
    public int n;
    public float offset = 1;

    public Transform? pai_face_end_bottom_mask, pai_face_end_top_mask, pai_face_end_left_mask, pai_face_end_right_mask;
    public RectTransform? pai_face_back_mask, pai_face_mask;
    public Transform? pai_back_bottom, pai_back_top, pai_back_right, pai_back_left;
    public RectTransform? pai_face_top, pai_face_bottom, pai_face_left, pai_face_right;
    public RectTransform? top_sd, bottom_sd, left_sd, right_sd;

    public Vector2 cardSize;
    public bool isRun, isMove, started;
    public Vector2 oldPos, newPos;
    public float dst;
    public string mode = "null";

    private Vector2 _faceTop, _faceBottom, _faceLeft, _faceRight;
    private Vector2 _backMaskMin, _backMaskMax, _faceMaskMin, _faceMaskMax;
    private Vector2 _topMin, _topMax, _bottomMin, _bottomMax, _leftMin, _leftMax, _rightMin, _rightMax;

    protected override void Start()
    {
        started = true;
        _faceTop = Anchored(pai_face_top);
        _faceBottom = Anchored(pai_face_bottom);
        _faceLeft = Anchored(pai_face_left);
        _faceRight = Anchored(pai_face_right);
        (_backMaskMin, _backMaskMax) = Offsets(pai_face_back_mask);
        (_faceMaskMin, _faceMaskMax) = Offsets(pai_face_mask);
        (_topMin, _topMax) = Offsets(top_sd);
        (_bottomMin, _bottomMax) = Offsets(bottom_sd);
        (_leftMin, _leftMax) = Offsets(left_sd);
        (_rightMin, _rightMax) = Offsets(right_sd);
        cardSize = pai_face_right?.Rect.Size ?? Vector2.Zero;
    }

    protected override void OnEnable()
    {
        OpenOneBack("pai_back_bottom");
        isRun = false;
        isMove = false;
        dst = 0;
        mode = "null";
        if (!started)
            return;
        SetAnchored(pai_face_top, _faceTop);
        SetAnchored(pai_face_bottom, _faceBottom);
        SetAnchored(pai_face_left, _faceLeft);
        SetAnchored(pai_face_right, _faceRight);
        SetOffsets(pai_face_back_mask, _backMaskMin, _backMaskMax);
        SetOffsets(pai_face_mask, _faceMaskMin, _faceMaskMax);
        SetOffsets(top_sd, _topMin, _topMax);
        SetOffsets(bottom_sd, _bottomMin, _bottomMax);
        SetOffsets(left_sd, _leftMin, _leftMax);
        SetOffsets(right_sd, _rightMin, _rightMax);
        Show(pai_face_back_mask, true);
        Show(pai_face_mask, true);
        Show(pai_face_end_bottom_mask, false);
        Show(pai_face_end_top_mask, false);
        Show(pai_face_end_left_mask, false);
        Show(pai_face_end_right_mask, false);
    }

    /// <summary>Shows the back picture named <paramref name="backName"/> and hides the other three.</summary>
    public void OpenOneBack(string? backName)
    {
        foreach (var back in (ReadOnlySpan<Transform?>)[pai_back_bottom, pai_back_top, pai_back_right, pai_back_left])
            if (back is not null)
                Show(back, back.SceneObject.Name == backName);
    }

    public void OpenAllBack() => Show(pai_back_bottom, true);

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (pai_face_back_mask is null || !pai_face_back_mask.SceneObject.ActiveSelf)
            return;
        // A squeeze let go short keeps its edge and its progress: this grab goes on from there.
        oldPos = eventData.Position - Progress();
        isRun = true;
    }

    // How far the squeeze has gone, as the pointer movement that took it there.
    private Vector2 Progress() => mode switch
    {
        "l_r" or "r_l" => new Vector2(dst, 0),
        "b_t" or "t_b" => new Vector2(0, dst),
        _ => Vector2.Zero,
    };

    public void OnDrag(PointerEventData eventData)
    {
        // A drag that never began (the card is already open) changes nothing, not even the edge chosen.
        if (!isRun)
            return;
        newPos = eventData.Position;
        var d = newPos - oldPos;
        if (!isMove && (MathF.Abs(d.X) > DecideDistance || MathF.Abs(d.Y) > DecideDistance))
        {
            isMove = true;
            string back;
            if (MathF.Abs(d.X) > MathF.Abs(d.Y))
                (mode, back) = d.X > 0 ? ("l_r", "pai_back_right") : ("r_l", "pai_back_left");
            else
                (mode, back) = d.Y > 0 ? ("b_t", "pai_back_bottom") : ("t_b", "pai_back_top");
            OpenOneBack(back);
        }
        if (isRun && isMove)
            Squeeze(d);
    }

    private void Squeeze(Vector2 d)
    {
        switch (mode)
        {
            case "l_r":
                dst = Math.Clamp(d.X, 0, cardSize.X);
                SetAnchored(pai_face_left, _faceLeft + new Vector2(dst / 2, 0));
                SetOffsetMin(pai_face_back_mask, _backMaskMin + new Vector2(dst / 2, 0));
                SetOffsetMin(pai_face_mask, _faceMaskMin + new Vector2(dst / 2, 0));
                SetOffsetMin(left_sd, _leftMin - new Vector2(dst / 2, 0));
                break;
            case "r_l":
                dst = Math.Clamp(d.X, -cardSize.X, 0);
                SetAnchored(pai_face_right, _faceRight + new Vector2(dst / 2, 0));
                SetOffsetMax(pai_face_back_mask, _backMaskMax + new Vector2(dst / 2, 0));
                SetOffsetMax(pai_face_mask, _faceMaskMax + new Vector2(dst / 2, 0));
                SetOffsetMax(right_sd, _rightMax - new Vector2(dst / 2, 0));
                break;
            case "b_t":
                dst = Math.Clamp(d.Y, 0, cardSize.Y);
                SetAnchored(pai_face_bottom, _faceBottom + new Vector2(0, dst / 2));
                SetOffsetMin(pai_face_back_mask, _backMaskMin + new Vector2(0, dst / 2));
                SetOffsetMin(pai_face_mask, _faceMaskMin + new Vector2(0, dst / 2));
                SetOffsetMin(bottom_sd, _bottomMin - new Vector2(0, dst / 2));
                break;
            case "t_b":
                dst = Math.Clamp(d.Y, -cardSize.Y, 0);
                SetAnchored(pai_face_top, _faceTop + new Vector2(0, dst / 2));
                SetOffsetMax(pai_face_back_mask, _backMaskMax + new Vector2(0, dst / 2));
                SetOffsetMax(pai_face_mask, _faceMaskMax + new Vector2(0, dst / 2));
                SetOffsetMax(top_sd, _topMax - new Vector2(0, dst / 2));
                break;
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // Only a drag that began counts: after a success the masks are hidden and further drags end here.
        if (!isRun)
            return;
        isRun = false;
        bool vertical = mode is "b_t" or "t_b";
        bool horizontal = mode is "l_r" or "r_l";
        if (!(vertical && MathF.Abs(dst) > cardSize.Y * offset) && !(horizontal && MathF.Abs(dst) > cardSize.X * offset))
            return;
        var end = mode switch
        {
            "l_r" => pai_face_end_left_mask,
            "r_l" => pai_face_end_right_mask,
            "b_t" => pai_face_end_bottom_mask,
            _ => pai_face_end_top_mask,
        };
        if (end is not null)
        {
            Show(end, true);
            if (horizontal)
                RevealPulse.PlayAll(end);
        }
        Show(pai_face_back_mask, false);
        Show(pai_face_mask, false);
        ScriptCallbacks.Call(fun, n);
    }

    private static Vector2 Anchored(RectTransform? t) => t?.AnchoredPosition ?? Vector2.Zero;
    private static (Vector2, Vector2) Offsets(RectTransform? t) => t is null ? default : (t.OffsetMin, t.OffsetMax);

    private static void SetAnchored(RectTransform? t, Vector2 v)
    {
        if (t is not null)
            t.AnchoredPosition = v;
    }

    private static void SetOffsets(RectTransform? t, Vector2 min, Vector2 max)
    {
        if (t is null)
            return;
        t.OffsetMin = min;
        t.OffsetMax = max;
    }

    private static void SetOffsetMin(RectTransform? t, Vector2 v)
    {
        if (t is not null)
            t.OffsetMin = v;
    }

    private static void SetOffsetMax(RectTransform? t, Vector2 v)
    {
        if (t is not null)
            t.OffsetMax = v;
    }

    internal static void Show(Transform? t, bool shown)
    {
        if (t is not null && t.SceneObject.ActiveSelf != shown)
            t.SceneObject.SetActive(shown);
    }
}
