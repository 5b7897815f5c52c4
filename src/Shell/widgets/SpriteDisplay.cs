using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;
using Qmx.Shell.Components;

namespace Qmx.Shell.Widgets;

/// <summary>Which widget of a node shows a sprite: its image, or its circle image when it has no image.</summary>
public static class SpriteDisplay
{
    /// <summary>Shows <paramref name="sprite"/> on the node's image widget, or on its circle image when it has no image widget.</summary>
    public static Graphic? Show(Transform t, Sprite? sprite)
    {
        if (t.SceneObject.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
            return image;
        }
        if (t.SceneObject.GetComponent<CircleImage>() is { } circle)
        {
            circle.Sprite = sprite;
            return circle;
        }
        return null;
    }

    /// <summary>As <see cref="Show"/> on the node at <paramref name="path"/> below <paramref name="root"/>, when there is one.</summary>
    public static void ShowAt(Transform root, string path, Sprite? sprite)
    {
        if (root.Find(path) is { } node)
            Show(node, sprite);
    }

    /// <summary>The widget that shows the node's sprite by the same rule.</summary>
    public static Graphic? ShowingWidget(Transform t) =>
        (Graphic?)t.SceneObject.GetComponent<Image>() ?? t.SceneObject.GetComponent<CircleImage>();
}
