using Qmx.Engine;

namespace Qmx.Shell.Components;

internal static class ChildIndex
{
    /// <summary>The object's index among its parent's children (0 for a root).</summary>
    public static int Of(Transform t) => t.Parent is null ? 0 : t.SiblingIndex;
}
