namespace Qmx.Engine.Overlay;

/// <summary>The overlays that want drawing, in the order they registered. Main thread only.</summary>
public static class Overlays
{
    private static readonly List<IOverlay> s_overlays = [];

    public static IReadOnlyList<IOverlay> Active => s_overlays;

    public static void Add(IOverlay overlay)
    {
        if (!s_overlays.Contains(overlay))
            s_overlays.Add(overlay);
    }

    public static void Remove(IOverlay overlay) => s_overlays.Remove(overlay);

    /// <summary>Draws every overlay; one that fails is logged and the rest still draw.</summary>
    public static void DrawAll(IOverlayCanvas canvas, int screenWidth, int screenHeight)
    {
        foreach (var overlay in s_overlays.ToArray())
        {
            try
            {
                overlay.DrawOverlay(canvas, screenWidth, screenHeight);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
