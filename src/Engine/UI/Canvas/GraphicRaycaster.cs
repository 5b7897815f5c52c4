using System.Numerics;

namespace Qmx.Engine.UI;

/// <summary>
/// Finds the graphics under a screen point, topmost first: canvases by drawing order, graphics in
/// hierarchy order within a canvas (later children draw over earlier ones).
/// </summary>
public static class GraphicRaycaster
{
    /// <summary>The topmost graphic that accepts a hit at <paramref name="screenPoint"/>, or null.</summary>
    // Every pointer raycasts every frame: the list of candidates is kept per thread instead of made each time.
    [ThreadStatic] private static List<Graphic>? t_candidates;

    public static Graphic? RaycastTop(World world, Vector2 screenPoint)
    {
        var canvases = CanvasRegistry.For(world).InDrawOrder();
        var graphics = t_candidates ??= new List<Graphic>(64);
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            if (!SortsOnItsOwn(canvas)) continue;
            graphics.Clear();
            Collect(canvas.Transform, canvas, graphics);
            for (int i = graphics.Count - 1; i >= 0; i--)
                if (Accepts(graphics[i], screenPoint))
                {
                    var hit = graphics[i];
                    graphics.Clear();
                    return hit;
                }
        }
        graphics.Clear();
        return null;
    }

    /// <summary>Every graphic under the point, topmost first.</summary>
    public static List<Graphic> RaycastAll(World world, Vector2 screenPoint)
    {
        var result = new List<Graphic>();
        var canvases = CanvasRegistry.For(world).InDrawOrder();
        var graphics = new List<Graphic>();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            if (!SortsOnItsOwn(canvases[ci])) continue;
            graphics.Clear();
            Collect(canvases[ci].Transform, canvases[ci], graphics);
            for (int i = graphics.Count - 1; i >= 0; i--)
                if (Accepts(graphics[i], screenPoint)) result.Add(graphics[i]);
        }
        return result;
    }

    private static bool SortsOnItsOwn(Canvas c) => c.IsRootCanvas || c.OverrideSorting;

    /// <summary>Graphics of a canvas in drawing order; nested canvases that sort on their own are skipped.</summary>
    internal static void Collect(Transform t, Canvas owner, List<Graphic> into)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        if (t != owner.Transform && obj.GetComponent<Canvas>() is { Enabled: true, OverrideSorting: true }) return;
        // Indexed loops: enumerating the component list through its interface would box an enumerator per node.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled) into.Add(g);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), owner, into);
    }

    /// <summary>Whether <paramref name="g"/> takes a hit at the screen point: target, rectangle, groups, masks, filters.</summary>
    public static bool Accepts(Graphic g, Vector2 screenPoint)
    {
        if (!g.RaycastTarget || !g.IsActiveAndEnabled) return false;
        if (!Inside(g.RectTransform, screenPoint, out var local)) return false;
        if (!CanvasGroup.BlocksRaycastsAt(g.Transform)) return false;
        for (var t = g.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c is IRaycastFilter filter && !filter.IsRaycastLocationValid(screenPoint, CanvasCamera.Of(g.Transform))) return false;
            }
            if (obj.GetComponent<Canvas>() is { Enabled: true } canvas && (canvas.IsRootCanvas || canvas.OverrideSorting)) break;
        }
        return g.IsRaycastLocationValid(local);
    }

    /// <summary>
    /// Whether the screen point falls in the rectangle, with the point in the rectangle's own space;
    /// canvases seen through a camera are hit where the camera's ray meets them.
    /// </summary>
    public static bool Inside(RectTransform rt, Vector2 screenPoint, out Vector2 localPoint) =>
        CanvasCamera.ScreenToLocal(rt, screenPoint, out localPoint) && rt.Rect.Contains(localPoint);
}
