using Qmx.Engine;
using Qmx.Engine.Assets;

namespace Qmx.Shell.Net;

/// <summary>Where network pictures go on nodes that have a circle image instead of a plain image.</summary>
internal static class CircleImageTarget
{
    /// <summary>Puts the sprite on the node's circle image; false when it has none.</summary>
    public static bool TryShow(SceneObject node, Sprite sprite)
    {
        // The circle image widget does not exist in this build yet; nodes without a plain
        // image simply keep what they show.
        _ = node;
        _ = sprite;
        return false;
    }
}
