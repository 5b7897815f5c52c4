using System.Globalization;
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Screens;

/// <summary>Sizes grid-layout list nodes for a number of rows or columns given as decimal text.</summary>
public static class GridSizing
{
    /// <summary>Height (spacing + cell) × n + top padding, width 0.</summary>
    public static void SizeForRows(Transform? trans, string index)
    {
        int n = ParseCount(index);
        if (trans is RectTransform rect && rect.SceneObject.GetComponent<GridLayoutGroup>() is { } grid)
            rect.SizeDelta = new Vector2(0, (grid.Spacing.Y + grid.CellSize.Y) * n + grid.Padding.Top);
    }

    /// <summary>Width (spacing + cell) × n + left padding, height 0.</summary>
    public static void SizeForColumns(Transform? trans, string index)
    {
        int n = ParseCount(index);
        if (trans is RectTransform rect && rect.SceneObject.GetComponent<GridLayoutGroup>() is { } grid)
            rect.SizeDelta = new Vector2((grid.Spacing.X + grid.CellSize.X) * n + grid.Padding.Left, 0);
    }

    /// <exception cref="FormatException">The text is not a decimal count.</exception>
    public static int ParseCount(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new FormatException($"'{text}' is not a decimal count");
}
