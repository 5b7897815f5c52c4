namespace Qmx.Engine.UI;

/// <summary>Where a text's laid-out lines land inside its rectangle, placed as the renderer places them.</summary>
public static class TextGeometry
{
    /// <summary>
    /// The box the shown lines cover, in the text's own space (pivot at the origin, y up): each line
    /// spans its width at its horizontal alignment and one line height from its top. Lines without
    /// width add nothing; with nothing shown the box is empty, at the pivot.
    /// </summary>
    public static Rect LinesBounds(Text text)
    {
        var layout = text.Layout;
        if (string.IsNullOrEmpty(text.Content) || layout.Lines.Count == 0 || layout.FontSize <= 0)
            return default;
        var rect = text.RectTransform.Rect;
        var lm = layout.LineMetrics;
        float step = lm.LineHeight * text.LineSpacing;
        int anchor = (int)text.Alignment;
        int column = anchor % 3, row = anchor / 3;
        float top = row switch
        {
            1 => (rect.Height - layout.Height) / 2f,
            2 => rect.Height - layout.Height,
            _ => 0f,
        };
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int l = 0; l < layout.Lines.Count; l++)
        {
            var line = layout.Lines[l];
            if (line.Width <= 0)
                continue;
            float left = rect.X + column switch
            {
                1 => (rect.Width - line.Width) / 2f,
                2 => rect.Width - line.Width,
                _ => 0f,
            };
            float lineTop = rect.YMax - (top + l * step);
            minX = MathF.Min(minX, left);
            maxX = MathF.Max(maxX, left + line.Width);
            maxY = MathF.Max(maxY, lineTop);
            minY = MathF.Min(minY, lineTop - lm.LineHeight);
        }
        return minX > maxX ? default : new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
