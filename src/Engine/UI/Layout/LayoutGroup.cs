using System.Numerics;
using Qmx.Engine.Text;

namespace Qmx.Engine.UI;

/// <summary>Space kept inside a layout group's rectangle.</summary>
public readonly record struct RectOffset(int Left, int Right, int Top, int Bottom)
{
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}

/// <summary>A child that layout groups skip.</summary>
public class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
}

/// <summary>Places the active children of its object (those not ignoring layout) inside its padded rectangle.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : Component, ILayoutController
{
    public RectOffset Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => (RectTransform)Transform;

    // Layout runs every frame: placing and measuring each gather the children on a list of the group's own.
    private readonly List<RectTransform> _placed = new(), _measured = new();

    /// <summary>The children this group places, in sibling order.</summary>
    public List<RectTransform> LayoutChildren() => LayoutChildren(new List<RectTransform>());

    /// <summary>The children to place, on the group's own list (refilled by the next placing).</summary>
    protected List<RectTransform> ChildrenToPlace() => LayoutChildren(_placed);

    /// <summary>The children to measure, on the group's own list (refilled by the next measuring).</summary>
    protected List<RectTransform> ChildrenToMeasure() => LayoutChildren(_measured);

    private List<RectTransform> LayoutChildren(List<RectTransform> list)
    {
        list.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is not RectTransform rt || !rt.SceneObject.ActiveInHierarchy) continue;
            if (rt.SceneObject.GetComponent<LayoutElement>() is { IgnoreLayout: true } le && le.IsActiveAndEnabled) continue;
            list.Add(rt);
        }
        return list;
    }

    public abstract void ApplyLayout();

    /// <summary>The room the children need including padding (what a content size fitter uses).</summary>
    public abstract Vector2 PreferredSize { get; }

    protected static Vector2 ChildSize(RectTransform child)
    {
        if (child.SceneObject.GetComponent<LayoutElement>() is { } le && le.IsActiveAndEnabled)
        {
            var s = child.Rect.Size;
            return new Vector2(le.PreferredWidth >= 0 ? le.PreferredWidth : s.X, le.PreferredHeight >= 0 ? le.PreferredHeight : s.Y);
        }
        return child.Rect.Size;
    }

    /// <summary>Puts a child's rectangle with its top-left corner at (x, -y) from the parent's top-left, at the given size.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        var top = new Vector2(0, 1);
        if (child.AnchorMin != top) child.AnchorMin = top;
        if (child.AnchorMax != top) child.AnchorMax = top;
        if (child.SizeDelta != size) child.SizeDelta = size;
        var pos = new Vector2(x + size.X * child.Pivot.X, -y - size.Y * (1 - child.Pivot.Y));
        if (child.AnchoredPosition != pos) child.AnchoredPosition = pos;
    }

    /// <summary>0, 0.5 or 1 along each axis for the child alignment (x: left to right, y: top to bottom).</summary>
    protected Vector2 AlignmentFactors => ChildAlignment switch
    {
        TextAnchor.UpperLeft => new(0, 0), TextAnchor.UpperCenter => new(0.5f, 0), TextAnchor.UpperRight => new(1, 0),
        TextAnchor.MiddleLeft => new(0, 0.5f), TextAnchor.MiddleCenter => new(0.5f, 0.5f), TextAnchor.MiddleRight => new(1, 0.5f),
        TextAnchor.LowerLeft => new(0, 1), TextAnchor.LowerCenter => new(0.5f, 1), _ => new(1, 1),
    };
}
