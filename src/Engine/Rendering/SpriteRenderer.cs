using Qmx.Engine.Assets;

namespace Qmx.Engine;

/// <summary>Draws a sprite in the 3D world, one unit per <see cref="Sprite.PixelsPerUnit"/> pixels.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set { field = value; MarkVisibleChange(); } }
    public Color Color { get; set { field = value; MarkVisibleChange(); } } = Color.White;
    public bool FlipX { get; set { field = value; MarkVisibleChange(); } }
    public bool FlipY { get; set { field = value; MarkVisibleChange(); } }
}
