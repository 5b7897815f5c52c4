using Qmx.Engine.Assets;

namespace Qmx.Engine.UI;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its object inside the canvas, in hierarchy order like
/// any graphic: mesh units are the node's local units, so the node's transform places, turns and sizes it.
/// The material's shader may move the vertices (a card bending); the parts of the mesh nearer the viewer
/// (negative z in the canvas) cover the farther ones. The material's "_MainTex" is the main texture.
/// </summary>
public class MeshGraphic : Graphic
{
    /// <summary>Half the depth, in canvas units either side of the node, that the mesh's parts are told apart within.</summary>
    public float DepthRange { get; set { field = value; MarkVisibleChange(); } } = 1000f;

    public Mesh? Mesh => SceneObject.GetComponent<MeshFilter>()?.Mesh;
}
