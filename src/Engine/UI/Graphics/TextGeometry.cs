using Qmx.Engine.Text;

namespace Qmx.Engine.UI;

/// <summary>Where a text's laid-out lines land inside its rectangle; the renderer places them by the same rules.</summary>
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
        float top = FirstLineTop(text, layout, rect);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int l = 0; l < layout.Lines.Count; l++)
        {
            var line = layout.Lines[l];
            if (line.Width <= 0)
                continue;
            float left = rect.X + LineLeft(text, line.Width, rect);
            float lineTop = rect.YMax - (top + layout.LineTop(l));
            minX = MathF.Min(minX, left);
            maxX = MathF.Max(maxX, left + line.Width);
            maxY = MathF.Max(maxY, lineTop);
            minY = MathF.Min(minY, lineTop - layout.LineHeightOf(l));
        }
        return minX > maxX ? default : new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>How far below the rectangle's top the first line's top sits (the vertical alignment).</summary>
    public static float FirstLineTop(Text text, TextLayoutResult layout, Rect rect) =>
        TextLayout.FirstLineTop(text.Alignment, layout.Height, rect.Height);

    /// <summary>How far right of the rectangle's left a line of <paramref name="lineWidth"/> starts (the horizontal alignment).</summary>
    public static float LineLeft(Text text, float lineWidth, Rect rect) => TextLayout.LineLeft(text.Alignment, lineWidth, rect.Width);
}
