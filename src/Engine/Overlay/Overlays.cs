namespace Qmx.Engine.Overlay;

/// <summary>
/// What draws over the scene (developer tools, notices), in the order added. Each world has its own:
/// the window draws its world's, so a tool attached to one world never shows over another.
/// </summary>
public static class Overlays
{
    // A world's overlays, as one of its services.
    private sealed class OverlayList : List<IOverlay>;

    /// <summary>The current world's overlays.</summary>
    public static IReadOnlyList<IOverlay> Active => WorldServices.Current.Get<OverlayList>() ?? [];

    /// <summary>The overlays of <paramref name="world"/>, whichever world is current.</summary>
    public static IReadOnlyList<IOverlay> ActiveIn(World world) => world.Services.Get<OverlayList>() ?? [];

    /// <summary>Draws <paramref name="overlay"/> over the scene of <paramref name="world"/> (once, however often added).</summary>
    public static void Add(World world, IOverlay overlay)
    {
        var overlays = world.Services.GetOrAdd<OverlayList>();
        if (!overlays.Contains(overlay))
            overlays.Add(overlay);
        world.MarkVisibleChange();
    }

    public static void Remove(World world, IOverlay overlay)
    {
        if (world.Services.Get<OverlayList>()?.Remove(overlay) == true)
            world.MarkVisibleChange(); // the picture loses it
    }

    /// <summary>Draws every overlay of the current world; one that fails is logged and the rest still draw.</summary>
    public static void DrawAll(IOverlayCanvas canvas, int screenWidth, int screenHeight) =>
        Draw(Active, canvas, screenWidth, screenHeight);

    /// <summary>Draws every overlay of <paramref name="world"/>; one that fails is logged and the rest still draw.</summary>
    public static void DrawAll(World world, IOverlayCanvas canvas, int screenWidth, int screenHeight) =>
        Draw(ActiveIn(world), canvas, screenWidth, screenHeight);

    private static void Draw(IReadOnlyList<IOverlay> overlays, IOverlayCanvas canvas, int screenWidth, int screenHeight)
    {
        foreach (var overlay in overlays.ToArray())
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
