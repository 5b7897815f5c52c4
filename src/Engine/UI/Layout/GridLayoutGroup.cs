/*
 * Lays children out in equal cells on a grid. GridSize turns a child count into columns and rows;
 * PreferredSize, which reports the room needed, and ApplyLayout, which places the children, both
 * go through it and so agree on the shape. In Flexible mode the shape also depends on the group's
 * current rectangle, so a resize can change the preferred size.
 */
using System.Numerics;

namespace Qmx.Engine.UI;

public enum GridAxis { Horizontal, Vertical }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places children in cells of <see cref="CellSize"/>, filling rows (or columns) from the top-left.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Columns and rows for <paramref name="count"/> children in the current rectangle.</summary>
    public (int Columns, int Rows) GridSize(int count)
    {
        // Flexible mode caps its columns or rows at the count, so zero children would end in a
        // division by zero.
        if (count == 0) return (0, 0);
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                // Rounds up: 7 children in 3 columns need (7 + 2) / 3 = 3 rows.
                rows = (count + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                cols = (count + rows - 1) / rows;
                break;
            default:
                var inner = RectTransform.Rect.Size - new Vector2(Padding.Horizontal, Padding.Vertical);
                if (StartAxis == GridAxis.Horizontal)
                {
                    // n columns need n cells but n - 1 gaps, hence the extra spacing added to the
                    // width: 320 with cells of 100 and gaps of 10 gives 330 / 110 = 3. The 0.001
                    // keeps rounding from losing an exact fit, and one column remains even when no
                    // cell fits.
                    cols = Math.Max(1, (int)MathF.Floor((inner.X + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                    cols = Math.Min(cols, count);
                    rows = (count + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((inner.Y + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                    rows = Math.Min(rows, count);
                    cols = (count + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    public override Vector2 PreferredSize
    {
        get
        {
            var (cols, rows) = GridSize(ChildrenToMeasure().Count);
            return new Vector2(
                Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
                Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        }
    }

    public override void ApplyLayout()
    {
        var children = ChildrenToPlace();
        var (cols, rows) = GridSize(children.Count);
        var inner = RectTransform.Rect.Size - new Vector2(Padding.Horizontal, Padding.Vertical);
        var used = new Vector2(cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X, rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        var align = AlignmentFactors;
        float x0 = Padding.Left + (inner.X - used.X) * align.X;
        float y0 = Padding.Top + (inner.Y - used.Y) * align.Y;
        for (int i = 0; i < children.Count; i++)
        {
            // With 2 columns, child 3 lands in column 1, row 1; a vertical start axis fills each
            // column downwards first.
            int col = StartAxis == GridAxis.Horizontal ? i % cols : i / rows;
            int row = StartAxis == GridAxis.Horizontal ? i / cols : i % rows;
            Place(children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}
