using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Assets;

namespace Qmx.Shell.Components;

/// <summary>
/// Picks the face a 3D tile shows from a 1024 × 1024 atlas of faces: faces of one type sit in a row
/// from (<see cref="startX"/>, <see cref="startY"/>) with <see cref="invalX"/> pixels between
/// numbers, and types stack <see cref="invalY"/> pixels apart; a face is <see cref="width"/> ×
/// <see cref="height"/> pixels. The tile's mesh keeps its face in vertices 56 to 59; the first
/// choice gives the tile its own copy of the mesh, so tiles never share a face.
/// </summary>
public sealed class TestUV : Component
{
    /// <summary>Side of the face atlas in pixels.</summary>
    public const float AtlasSize = 1024;

    /// <summary>The first of the four face vertices.</summary>
    public const int FaceVertex = 56;

    public int startX, startY, invalX, invalY, width, height;

    /// <summary>The number and type chosen last.</summary>
    public int nx, ny;

    private Mesh? _own;

    /// <summary>Shows face number <paramref name="n"/> (1 for the first) of type <paramref name="type"/> (0 for the first row).</summary>
    public void SetPai(int type, int n)
    {
        nx = n;
        ny = type;
        var mesh = OwnMesh();
        if (mesh is null)
            return;
        if (mesh.VertexCount < FaceVertex + 4)
        {
            Log.Warning($"TestUV: the mesh of \"{SceneObject.Name}\" has {mesh.VertexCount} vertices; its face needs {FaceVertex + 4}");
            return;
        }
        float u = (startX + invalX * (n - 1)) / AtlasSize;
        float v = 1 - (startY + invalY * type) / AtlasSize;
        float sw = width / AtlasSize, sh = height / AtlasSize;
        var uv = mesh.Uv.Length == mesh.VertexCount ? (Vector2[])mesh.Uv.Clone() : new Vector2[mesh.VertexCount];
        uv[FaceVertex] = new Vector2(u, v + sh);
        uv[FaceVertex + 1] = new Vector2(u + sw, v + sh);
        uv[FaceVertex + 2] = new Vector2(u + sw, v);
        uv[FaceVertex + 3] = new Vector2(u, v);
        mesh.Uv = uv;
        mesh.MarkModified();
    }

    private Mesh? OwnMesh()
    {
        var filter = SceneObject.GetComponent<MeshFilter>();
        if (filter?.Mesh is not { } shared)
        {
            Log.Warning($"TestUV: \"{SceneObject.Name}\" has no mesh");
            return null;
        }
        if (_own is not null && filter.Mesh == _own)
            return _own;
        _own = MeshCopy.Of(shared);
        filter.Mesh = _own;
        return _own;
    }
}
