using Qmx.Engine.Assets;
using Qmx.Engine.Text;

namespace Qmx.Engine.UI;

/// <summary>Text drawn in the 3D world at the object's transform (table labels), not on a canvas.</summary>
public class TextMesh : Component
{
    public string Content { get; set; } = "";
    public Font? Font { get; set; }
    public int FontSize { get; set; } = 0;
    public float CharacterSize { get; set; } = 1f;
    public FontStyle FontStyle { get; set; }
    public TextAnchor Anchor { get; set; } = TextAnchor.UpperLeft;
    public float LineSpacing { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public bool RichText { get; set; } = true;
}
