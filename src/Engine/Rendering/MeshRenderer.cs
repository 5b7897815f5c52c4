using Qmx.Engine.Assets;

namespace Qmx.Engine;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with a material (its shader, main texture
/// and colour) through every camera whose culling mask has the object's layer. Lower
/// <see cref="Material.RenderQueue"/> values draw first; <see cref="SortingOrder"/> orders within a queue.
/// </summary>
[RequireComponent(typeof(MeshFilter))]
public class MeshRenderer : Component
{
    public Material? Material { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Whether this renderer is drawn at all (independent of <see cref="Component.Enabled"/> for scripts that toggle visibility).</summary>
    public bool Visible { get; set; } = true;
}
