using Qmx.Engine;
using Qmx.Shell.Screens;

namespace Qmx.Shell.Components;

internal static class ScreenRoot
{
    /// <summary>
    /// The top node of the screen holding <paramref name="from"/>: the ancestor (or itself) whose
    /// parent is the root canvas; null when the climb runs out of parents first.
    /// </summary>
    public static Transform? Find(Transform from)
    {
        var canvas = UIServices.Current.Canvas.Root;
        if (canvas is null)
            return null;
        for (var node = from; node.Parent is { } parent; node = parent)
            if (parent == canvas)
                return node;
        return null;
    }
}
