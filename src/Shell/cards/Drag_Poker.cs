using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Cards;

/// <summary>
/// A card dragged aside under the pointer. A short drag pushes the card a further (300, 300); every drag
/// of more than 40 pixels on either axis counts, and every fourth counted drag (every second when
/// <see cref="fun"/> is "close_chuopai_sg") calls <see cref="fun"/>. The count is shared by every card
/// of a world.
/// </summary>
public sealed class Drag_Poker : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float CountDistance = 40;

    private sealed class DragCount
    {
        public int n;
    }

    // The script-facing statics find the world the scripts run in; an instance finds its own, once.
    private static DragCount CurrentCount => WorldServices.Current.GetOrAdd<DragCount>();
    private DragCount? _count;
    private DragCount WorldCount => _count ??= World.Services.GetOrAdd<DragCount>();

    /// <summary>Counted drags of every card of the world since the last call.</summary>
    public static int n
    {
        get => CurrentCount.n;
        set => CurrentCount.n = value;
    }

    public string fun = "";
    public Vector3 start_t, end_t;

    public void OnBeginDrag(PointerEventData eventData) => start_t = Transform.LocalPosition;

    public void OnDrag(PointerEventData eventData)
    {
        if (Transform is not RectTransform rect || rect.Parent is not RectTransform parent)
            return;
        var local = parent.InverseTransformPoint(new Vector3(eventData.Position, 0));
        // The anchored position is measured from the anchor point, which is where the pivot sits at (0, 0).
        var anchorPoint = rect.LocalPosition - new Vector3(rect.AnchoredPosition, 0);
        rect.AnchoredPosition = new Vector2(local.X - anchorPoint.X, local.Y - anchorPoint.Y);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        end_t = Transform.LocalPosition;
        float a = MathF.Abs(start_t.X - end_t.X), b = MathF.Abs(start_t.Y - end_t.Y);
        if (a < CountDistance || b < CountDistance)
            Transform.LocalPosition += new Vector3(300, 300, 0);
        var count = WorldCount;
        if (a > CountDistance || b > CountDistance)
            count.n++;
        if (count.n >= (fun == "close_chuopai_sg" ? 2 : 4))
        {
            count.n = 0;
            ScriptCallbacks.Call(fun);
        }
    }
}
