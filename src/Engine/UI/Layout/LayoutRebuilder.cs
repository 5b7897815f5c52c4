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
    public static void RebuildTree(Transform root)
    {
        var controllers = new List<ILayoutController>();
        Collect(root, controllers);
        if (controllers.Count == 0) return;
        // Bottom-up so content sizes are known, then top-down so parents place the sized children.
        for (int i = controllers.Count - 1; i >= 0; i--) Run(controllers[i]);
        foreach (var c in controllers) Run(c);
    }

    /// <summary>Lays out one rectangle and everything under it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => RebuildTree(rect);

    private static void Collect(Transform t, List<ILayoutController> into)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        foreach (var c in t.SceneObject.Components)
            if (c is ILayoutController lc && c.IsActiveAndEnabled) into.Add(lc);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    private static void Run(ILayoutController c)
    {
        try { c.ApplyLayout(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
