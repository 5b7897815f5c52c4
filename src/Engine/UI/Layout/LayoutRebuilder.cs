namespace Qmx.Engine.UI;

/// <summary>A component that places or sizes rectangles (layout groups, size fitters).</summary>
public interface ILayoutController
{
    /// <summary>Sets the rectangles this controller drives (its own size or its children's).</summary>
    void ApplyLayout();
}

/// <summary>
/// Runs layout controllers over a tree: children before parents for sizes that depend on content,
/// then parents before children for positions, so one pass settles nested groups.
/// </summary>
public static class LayoutRebuilder
{
    // Every canvas rebuilds every frame: the controllers are gathered on a list kept per thread, from
    // the end it had (a controller that forces a rebuild inside its own layout stacks above it).
    [ThreadStatic] private static List<ILayoutController>? t_controllers;

    public static void RebuildTree(Transform root)
    {
        var controllers = t_controllers ??= new List<ILayoutController>();
        int start = controllers.Count;
        Collect(root, controllers);
        int end = controllers.Count;
        try
        {
            // Bottom-up so content sizes are known, then top-down so parents place the sized children.
            for (int i = end - 1; i >= start; i--) Run(controllers[i]);
            for (int i = start; i < end; i++) Run(controllers[i]);
        }
        finally
        {
            controllers.RemoveRange(start, controllers.Count - start);
        }
    }

    /// <summary>Lays out one rectangle and everything under it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => RebuildTree(rect);

    private static void Collect(Transform t, List<ILayoutController> into)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        var components = t.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController lc && components[i].IsActiveAndEnabled) into.Add(lc);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    private static void Run(ILayoutController c)
    {
        try { c.ApplyLayout(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
