using System.Numerics;
using Qmx.Engine.Assets;

namespace Qmx.Engine;

/// <summary>The simple shapes a mesh filter can hold without a mesh asset.</summary>
public enum BuiltinShape
{
    None,
    /// <summary>A 1 × 1 square in the XY plane, facing −Z (towards a camera looking along +Z).</summary>
    Quad,
    /// <summary>A 1 × 1 × 1 cube, each side showing the whole texture.</summary>
    Box,
}

/// <summary>
/// Shared meshes of the built-in shapes, centred on the origin, with normals and texture
/// coordinates (v up). Front faces wind clockwise as seen from outside. One mesh of each shape is
/// made per process and shared: give a holder its own copy before editing it.
/// </summary>
public static class BuiltinMeshes
{
    private static readonly Lazy<Mesh> s_quad = new(() => Build("Quad", [(-Vector3.UnitZ, Vector3.UnitY)]));
    private static readonly Lazy<Mesh> s_box = new(() => Build("Box",
    [
        (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
    ], depth: 0.5f));

    public static Mesh Quad => s_quad.Value;
    public static Mesh Box => s_box.Value;

    public static Mesh? Of(BuiltinShape shape) => shape switch
    {
        BuiltinShape.Quad => Quad,
        BuiltinShape.Box => Box,
        _ => null,
    };

    // Each side: its outward normal and the direction that is up when looking at it from outside.
    private static Mesh Build(string name, (Vector3 Normal, Vector3 Up)[] sides, float depth = 0)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var (n, up) in sides)
        {
            var right = Vector3.Cross(up, -n) * 0.5f; // looking along -n with this up, right is up x view
            var v = up * 0.5f;
            var centre = n * depth;
            int i = vertices.Count;
            vertices.AddRange([centre - right + v, centre + right + v, centre + right - v, centre - right - v]);
            normals.AddRange([n, n, n, n]);
            uv.AddRange([new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
            triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        var mesh = new Mesh
        {
            Name = name,
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = uv.ToArray(),
            Triangles = triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
