/*
 * Holds a world-space label's settings as plain state; each setter stores its value and calls
 * MarkVisibleChange, even for an equal value.
 */
using Qmx.Engine.Assets;
using Qmx.Engine.Text;

namespace Qmx.Engine.UI;

/// <summary>Text drawn in the 3D world at the object's transform (table labels), not on a canvas.</summary>
public class TextMesh : Component
{
    /// <summary>
    /// A null is kept as null here, whereas Text.Content turns it into an empty string.
    /// </summary>
    public string Content { get; set { field = value; MarkVisibleChange(); } } = "";
    public Font? Font { get; set { field = value; MarkVisibleChange(); } }
    public int FontSize { get; set { field = value; MarkVisibleChange(); } } = 0;
    public float CharacterSize { get; set { field = value; MarkVisibleChange(); } } = 1f;
    public FontStyle FontStyle { get; set { field = value; MarkVisibleChange(); } }
    public TextAnchor Anchor { get; set { field = value; MarkVisibleChange(); } } = TextAnchor.UpperLeft;
    public float LineSpacing { get; set { field = value; MarkVisibleChange(); } } = 1f;
    public Color Color { get; set { field = value; MarkVisibleChange(); } } = Color.White;
    /// <summary>
    /// The initializer writes the backing field directly, so construction does not run the setter.
    /// </summary>
    public bool RichText { get; set { field = value; MarkVisibleChange(); } } = true;
}
