using System.Numerics;
using Qmx.Engine.Assets;

namespace Qmx.Engine.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Tiled,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>Draws a sprite (or a plain rectangle in its colour without one): simple, nine-sliced, tiled or partly filled.</summary>
public class Image : BaseImage
{
    private float _fillAmount = 1f;

    public ImageType Type { get; set { field = value; MarkVisibleChange(); } } = ImageType.Simple;

    /// <summary>The same as <see cref="Type"/>; templates name it so, as "type" names the component.</summary>
    public ImageType ImageType { get => Type; set => Type = value; }
    public FillMethod FillMethod { get; set { field = value; MarkVisibleChange(); } } = FillMethod.Radial360;

    /// <summary>Where filling starts: for horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set { field = value; MarkVisibleChange(); } }

    public bool FillClockwise { get; set { field = value; MarkVisibleChange(); } } = true;
    public bool FillCenter { get; set { field = value; MarkVisibleChange(); } } = true;
    public bool PreserveAspect { get; set { field = value; MarkVisibleChange(); } }

    public float FillAmount
    {
        get => _fillAmount;
        set { _fillAmount = Math.Clamp(value, 0f, 1f); SetDirty(); }
    }

    /// <summary>Hits with alpha below this are ignored (0: the whole rectangle counts).</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public override void SetNativeSize()
    {
        if (ActiveSprite is not { } s) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = s.Rect.Size;
    }

    public override bool IsRaycastLocationValid(Vector2 localPoint)
    {
        if (AlphaHitTestMinimumThreshold <= 0 || ActiveSprite is not { } s || !s.Texture.IsReadable) return true;
        var r = RectTransform.Rect;
        float u = (localPoint.X - r.X) / r.Width, v = (localPoint.Y - r.Y) / r.Height;
        int px = Math.Clamp((int)(s.Rect.X + u * s.Rect.Width), 0, s.Texture.Width - 1);
        int py = Math.Clamp((int)(s.Rect.Y + v * s.Rect.Height), 0, s.Texture.Height - 1);
        return s.Texture.GetPixel(px, s.Texture.Height - 1 - py).A >= AlphaHitTestMinimumThreshold;
    }
}
