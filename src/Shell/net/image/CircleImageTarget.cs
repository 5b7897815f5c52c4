using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;

namespace Qmx.Shell.Net;

/// <summary>Where network pictures go on nodes that have a circle image instead of a plain image.</summary>
internal static class CircleImageTarget
{
    /// <summary>Puts the sprite on the node's circle image; false when it has none.</summary>
    public static bool TryShow(SceneObject node, Sprite sprite)
    {
        if (node.GetComponent<CircleImage>() is not { } circle)
            return false;
        circle.Sprite = sprite;
        return true;
    }
}
