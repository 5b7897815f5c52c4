/*
 * Sizes the rectangle it sits on, per axis, to the preferred size found on the same object.
 * ApplyLayout asks an active layout group first, then a Text, then another Graphic; with none of
 * them it falls back to the current size. Axes left Unconstrained are not touched.
 */
using System.Numerics;

namespace Qmx.Engine.UI;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its rectangle to its content: the layout group on it, or else its graphic's preferred size.</summary>
[RequireComponent(typeof(RectTransform))]
public class ContentSizeFitter : Component, ILayoutController
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    public void ApplyLayout()
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        var rt = (RectTransform)Transform;
        Vector2 preferred = GetComponent<LayoutGroup>() is { } g && g.IsActiveAndEnabled ? g.PreferredSize
            : GetComponent<Text>() is { } t ? new Vector2(t.PreferredWidth, HorizontalFit != FitMode.Unconstrained ? TextHeightAtWidth(t, t.PreferredWidth) : t.PreferredHeight)
            : GetComponent<Graphic>()?.PreferredSize ?? rt.Rect.Size;
        if (HorizontalFit != FitMode.Unconstrained) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, preferred.X);
        if (VerticalFit != FitMode.Unconstrained) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, preferred.Y);
    }

    /// <summary>
    /// Builds a layout at the width about to be set, not the current one, so the height matches the
    /// lines the text will have after fitting.
    /// </summary>
    private static float TextHeightAtWidth(Text t, float width)
    {
        var r = Qmx.Engine.Text.TextLayout.Build(t.Content, t.EffectiveFont, t.FontSize, t.FontStyle, t.LineSpacing, width, false, 0, false, t.SupportRichText, t.World.FontMetrics);
        return r.Height;
    }
}
