using Qmx.Engine.Assets;

namespace Qmx.Engine;

/// <summary>Draws a sprite in the 3D world, one unit per <see cref="Sprite.PixelsPerUnit"/> pixels.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
}
