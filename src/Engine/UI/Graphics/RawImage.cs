/*
 * Shows a texture through a UV window, and computes its preferred and native sizes in texture
 * pixels from the two together.
 */
using Qmx.Engine.Assets;

namespace Qmx.Engine.UI;

/// <summary>Draws a whole texture (or the part given by <see cref="UvRect"/>, in 0..1 coordinates).</summary>
public class RawImage : Graphic
{
    private Texture? _texture;

    public Texture? Texture
    {
        get => _texture;
        set { _texture = value; SetDirty(); }
    }

    public Rect UvRect { get; set { field = value; MarkVisibleChange(); } } = new(0, 0, 1, 1);

    /// <summary>
    /// A 256 by 128 texture with a UvRect 0.5 wide and 1 high gives 128 by 128.
    /// </summary>
    public override System.Numerics.Vector2 PreferredSize =>
        _texture is null ? default : new(_texture.Width * UvRect.Width, _texture.Height * UvRect.Height);

    public override void SetNativeSize()
    {
        if (_texture is null) return;
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = PreferredSize;
    }
}
