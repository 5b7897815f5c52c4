using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>
/// Sizes a background image to the text on this object: whenever the text's lines change it takes
/// the box they cover, in its parent's space from the parent's lower-left corner (<see cref="rect"/>),
/// and before every repaint it hangs <see cref="backImage"/> under the text's parent over that box.
/// </summary>
public sealed class TextBkg : Component
{
    public SceneObject? backImage;

    /// <summary>The text's box, from its parent's left and bottom edges.</summary>
    [NotCopied]
    public Rect rect;

    private Text? _text;
    private (int Version, Rect Own, Vector2 OffsetMin, Vector2 AnchorMin, Vector2 ParentSize) _measured = (-1, default, default, default, default);
    private World? _world;

    protected override void OnEnable()
    {
        _text = GetComponent<Text>();
        _world = World;
        _world.PreDraw += Repaint;
    }

    protected override void OnDisable()
    {
        if (_world is not null)
            _world.PreDraw -= Repaint;
        _world = null;
    }

    private void Repaint()
    {
        if (IsDestroyed || _text is null || !SceneObject.IsAlive(_text))
            return;
        var own = _text.RectTransform;
        var parent = own.Parent as RectTransform;
        var key = (_text.Version, own.Rect, own.OffsetMin, own.AnchorMin, parent?.Rect.Size ?? Vector2.Zero);
        if (key != _measured)
        {
            _measured = key;
            rect = Measure(own, parent);
        }
        if (!SceneObject.IsAlive(backImage) || backImage!.Transform is not RectTransform back || parent is null)
            return;
        if (back.Parent != parent)
        {
            // Brought in from elsewhere: behind the text, which draws after it.
            back.SetParent(parent, false);
            back.SiblingIndex = own.SiblingIndex;
        }
        var size = rect.Size;
        var position = rect.Position + size * back.Pivot;
        if (back.AnchorMin == Vector2.Zero && back.AnchorMax == Vector2.Zero
            && back.SizeDelta == size && back.AnchoredPosition == position)
            return; // already in place: leave the layout undisturbed
        back.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, rect.X, rect.Width);
        back.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Bottom, rect.Y, rect.Height);
    }

    private Rect Measure(RectTransform own, RectTransform? parent)
    {
        var lines = TextGeometry.LinesBounds(_text!);
        var size = own.Rect.Size;
        var shift = own.Pivot * size + own.OffsetMin + (parent?.Rect.Size ?? Vector2.Zero) * own.AnchorMin;
        return new Rect(lines.X + shift.X, lines.Y + shift.Y, lines.Width, lines.Height);
    }
}
