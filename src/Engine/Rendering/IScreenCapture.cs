using Qmx.Engine.Assets;

namespace Qmx.Engine;

/// <summary>
/// Reads back what was drawn this frame. The window's renderer implements it (see
/// <see cref="World.Renderer"/>); call it after drawing, from an end-of-frame routine.
/// Headless worlds have no renderer and so no capture.
/// </summary>
public interface IScreenCapture
{
    /// <summary>The whole screen as a new readable texture (row 0 at the top).</summary>
    Texture CaptureScreen();

    /// <summary>A rectangle in screen pixels (origin bottom left, as the engine measures the screen), clamped to the screen.</summary>
    Texture CaptureScreen(Rect area);
}
