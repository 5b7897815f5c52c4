using Qmx.Engine.Assets;

namespace Qmx.Engine;

/// <summary>Draws a mesh that animation components deform (here: the mesh as it stands).</summary>
public class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh { get; set { field = value; MarkVisibleChange(); } }
}
