using Qmx.Engine.Assets;

namespace Qmx.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public class MeshFilter : Component
{
    /// <summary>The mesh (shared: editing it changes every filter that holds it).</summary>
    public Mesh? Mesh { get; set; }
}
