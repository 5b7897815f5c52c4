using Qmx.Engine.Assets;

namespace Qmx.Shell.Components;

/// <summary>An own copy of a mesh, so changes to it leave every other holder of the original alone.</summary>
internal static class MeshCopy
{
    public static Mesh Of(Mesh source)
    {
        var copy = new Mesh
        {
            Name = source.Name + " (Instance)",
            Vertices = (System.Numerics.Vector3[])source.Vertices.Clone(),
            Uv = (System.Numerics.Vector2[])source.Uv.Clone(),
            Colors = (Engine.Color[])source.Colors.Clone(),
            Triangles = (int[])source.Triangles.Clone(),
            Normals = (System.Numerics.Vector3[])source.Normals.Clone(),
        };
        copy.RecalculateBounds();
        return copy;
    }
}
