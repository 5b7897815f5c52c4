namespace Qmx.Engine;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with a material (its shader, main texture
/// and colour) through every camera whose culling mask has the object's layer. Lower
/// <see cref="Assets.Material.RenderQueue"/> values draw first; <see cref="Renderer.SortingOrder"/> orders within a queue.
/// </summary>
[RequireComponent(typeof(MeshFilter))]
public class MeshRenderer : Renderer;
