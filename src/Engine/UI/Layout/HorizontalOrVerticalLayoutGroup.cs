/*
 * Stacks children in one line, vertical or horizontal as the subclass's IsVertical says.
 * PreferredSize adds the child sizes and gaps along that axis and takes the largest child across
 * it. ApplyLayout uses the sum to align the whole run, then walks the children with a running
 * position.
 */
using System.Numerics;

namespace Qmx.Engine.UI;

/// <summary>Places children one after another along one axis with <see cref="Spacing"/> between them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Stretch children across the other axis to the group's inner size.</summary>
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }

    protected abstract bool IsVertical { get; }

    public override Vector2 PreferredSize
    {
        get
        {
            var children = ChildrenToMeasure();
            float along = 0, across = 0;
            foreach (var c in children)
            {
                var s = ChildSize(c);
                along += IsVertical ? s.Y : s.X;
                across = MathF.Max(across, IsVertical ? s.X : s.Y);
            }
            // Gaps only lie between children: three of 20 with spacing 5 take 60 + 10 = 70, and an
            // empty group takes no spacing.
            along += Spacing * Math.Max(0, children.Count - 1);
            return IsVertical
                ? new Vector2(across + Padding.Horizontal, along + Padding.Vertical)
                : new Vector2(along + Padding.Horizontal, across + Padding.Vertical);
        }
    }

    public override void ApplyLayout()
    {
        var children = ChildrenToPlace();
        var inner = RectTransform.Rect.Size - new Vector2(Padding.Horizontal, Padding.Vertical);
        // Reading PreferredSize refills the measuring list, not the placing list held in children,
        // so the loop below is undisturbed.
        var need = PreferredSize - new Vector2(Padding.Horizontal, Padding.Vertical);
        var align = AlignmentFactors;
        float pos = IsVertical ? Padding.Top + (inner.Y - need.Y) * align.Y : Padding.Left + (inner.X - need.X) * align.X;
        // Expanding along the stacking axis starts the run at the leading padding, whatever the
        // alignment.
        if (IsVertical ? ChildForceExpandHeight : ChildForceExpandWidth) pos = IsVertical ? Padding.Top : Padding.Left;
        foreach (var c in children)
        {
            var size = ChildSize(c);
            if (IsVertical)
            {
                // A stretched child fills the inner width, which makes the alignment offset below
                // zero out.
                if (ChildForceExpandWidth || ChildControlWidth) size.X = inner.X;
                float x = Padding.Left + (inner.X - size.X) * align.X;
                Place(c, x, pos, size);
                pos += size.Y + Spacing;
            }
            else
            {
                if (ChildForceExpandHeight || ChildControlHeight) size.Y = inner.Y;
                float y = Padding.Top + (inner.Y - size.Y) * align.Y;
                Place(c, pos, y, size);
                pos += size.X + Spacing;
            }
        }
    }
}

public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}
