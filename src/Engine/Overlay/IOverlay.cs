namespace Qmx.Engine.Overlay;

/// <summary>Something drawn each frame over the scene, after every canvas (the debug console).</summary>
public interface IOverlay
{
    void DrawOverlay(IOverlayCanvas canvas, int screenWidth, int screenHeight);
}
