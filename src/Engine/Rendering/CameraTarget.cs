using Qmx.Engine.Assets;

namespace Qmx.Engine;

/// <summary>
/// Sends the camera on the same object into a texture instead of the screen. The backend renders
/// into a GPU target of the texture's size; the texture then draws (raw images, materials) with what
/// the camera saw. Pixels reach the CPU copy only when <see cref="ReadBack"/> is set (slow; for saving).
/// </summary>
[RequireComponent(typeof(Camera))]
public class CameraTarget : Component
{
    public Texture? Texture { get; set { field = value; MarkVisibleChange(); } }

    /// <summary>Copy the rendered pixels into <see cref="Texture"/>'s CPU pixels after each render.</summary>
    public bool ReadBack { get; set; }
}
