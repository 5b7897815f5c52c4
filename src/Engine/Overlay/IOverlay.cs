namespace Qmx.Engine.Overlay;

/// <summary>Something drawn each frame over the scene, after every canvas (the debug console).</summary>
public interface IOverlay
{
    void DrawOverlay(IOverlayCanvas canvas, int screenWidth, int screenHeight);

    /// <summary>
    /// Whether it draws anything now (a hidden console does not). While one shows, every frame draws;
    /// one that says nothing is taken to show.
    /// </summary>
    bool IsShowing => true;
}
