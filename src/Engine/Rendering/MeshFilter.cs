using Qmx.Engine.Assets;

namespace Qmx.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public class MeshFilter : Component
{
    /// <summary>The mesh (shared: editing it changes every filter that holds it).</summary>
    public Mesh? Mesh { get; set { field = value; MarkVisibleChange(); } }

    /// <summary>Holds the shared mesh of a built-in shape (templates write <c>"shape": "Box"</c>); None leaves the mesh alone.</summary>
    public BuiltinShape Shape
    {
        get => Mesh is not null && Mesh == BuiltinMeshes.Of(_shape) ? _shape : BuiltinShape.None;
        set
        {
            _shape = value;
            if (BuiltinMeshes.Of(value) is { } mesh) Mesh = mesh;
        }
    }

    private BuiltinShape _shape;
}
