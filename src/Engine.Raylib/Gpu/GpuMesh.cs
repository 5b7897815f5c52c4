/*
 * Keeps a raylib mesh in step with an engine mesh. Of finds or creates the wrapper in the mesh's
 * BackendData slot and runs Sync, which compares the recorded version and array references and
 * then does nothing, rewrites the buffers or rebuilds them. Fill copies the vertex data into
 * raylib's CPU arrays, from which both paths upload.
 */
using Qmx.Engine.Raylib.Drawing;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Qmx.Engine.Assets.Mesh;

namespace Qmx.Engine.Raylib.Gpu;

/// <summary>
/// The GPU buffers of an engine mesh. Uploaded as dynamic buffers; when the mesh's vertices, texture
/// coordinates, colours or triangles change (version or arrays), the buffers are refreshed in place
/// when the sizes allow, else rebuilt.
/// </summary>
public sealed class GpuMesh : IDisposable
{
    private Raylib_cs.Mesh _mesh;
    private int _version = -1;
    /// <summary>
    /// Arrays seen at the last sync, compared by reference: an element written in place is noticed
    /// only once the version moves.
    /// </summary>
    private object? _vertices, _uv, _colors, _triangles;

    public ref Raylib_cs.Mesh Mesh => ref _mesh;

    public bool IsEmpty => _mesh.VertexCount == 0;

    public static GpuMesh Of(EngineMesh mesh)
    {
        if (mesh.BackendData is not GpuMesh gpu)
            mesh.BackendData = gpu = new GpuMesh();
        gpu.Sync(mesh);
        return gpu;
    }

    private void Sync(EngineMesh mesh)
    {
        if (_version == mesh.Version && ReferenceEquals(_vertices, mesh.Vertices) && ReferenceEquals(_uv, mesh.Uv)
            && ReferenceEquals(_colors, mesh.Colors) && ReferenceEquals(_triangles, mesh.Triangles))
            return;
        // Indices are uploaded only by a rebuild, so a new triangle array or vertex count rules
        // out the in-place path.
        bool sameShape = _mesh.VertexCount == mesh.VertexCount && _mesh.VertexCount > 0
            && ReferenceEquals(_triangles, mesh.Triangles) && _version != -1;
        _version = mesh.Version;
        _vertices = mesh.Vertices;
        _uv = mesh.Uv;
        _colors = mesh.Colors;
        _triangles = mesh.Triangles;
        DrawBatch.Flush();
        if (sameShape)
        {
            Fill(mesh);
            unsafe
            {
                // Slots 0, 1 and 3 are raylib's positions, texture coordinates and colours; sizes
                // are in bytes, so 4 vertices take 48 bytes of positions.
                UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, _mesh.VertexCount * 3 * sizeof(float), 0);
                UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, _mesh.VertexCount * 2 * sizeof(float), 0);
                UpdateMeshBuffer(_mesh, 3, _mesh.Colors, _mesh.VertexCount * 4, 0);
            }
            return;
        }
        Release();
        // The state was recorded above, so a mesh rejected here or below stays empty, without
        // another attempt or log line, until it changes.
        if (mesh.VertexCount == 0 || mesh.Triangles.Length < 3)
            return;
        if (mesh.VertexCount > ushort.MaxValue)
        {
            Log.Error($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; at most {ushort.MaxValue} can be drawn");
            return;
        }
        _mesh = new Raylib_cs.Mesh(mesh.VertexCount, mesh.Triangles.Length / 3);
        _mesh.AllocVertices();
        _mesh.AllocTexCoords();
        _mesh.AllocColors();
        _mesh.AllocNormals();
        _mesh.AllocIndices();
        Fill(mesh);
        unsafe
        {
            var indices = _mesh.IndicesAs<ushort>();
            var triangles = mesh.Triangles;
            // Leftover indices are dropped (7 entries give 2 triangles, 6 indices), and clamping
            // keeps each in range: index 9 among 4 vertices becomes 3.
            for (int i = 0; i < _mesh.TriangleCount * 3; i++)
                indices[i] = (ushort)Math.Clamp(triangles[i], 0, mesh.VertexCount - 1);
        }
        UploadMesh(ref _mesh, true);
    }

    private void Fill(EngineMesh mesh)
    {
        var vertices = _mesh.VerticesAs<System.Numerics.Vector3>();
        var uv = _mesh.TexCoordsAs<System.Numerics.Vector2>();
        var colors = _mesh.ColorsAs<Raylib_cs.Color>();
        var normals = _mesh.NormalsAs<System.Numerics.Vector3>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            vertices[i] = mesh.Vertices[i];
            // Engine textures sit bottom row first on the GPU, so engine UVs pass through unchanged.
            uv[i] = i < mesh.Uv.Length ? mesh.Uv[i] : default;
            colors[i] = i < mesh.Colors.Length ? mesh.Colors[i].ToRaylib() : Raylib_cs.Color.White;
            normals[i] = i < mesh.Normals.Length ? mesh.Normals[i] : new System.Numerics.Vector3(0, 0, 1);
        }
    }

    private void Release()
    {
        // Unloading needs a live GL context; the reset then makes IsEmpty true and a second
        // release harmless.
        if (_mesh.VaoId != 0 && IsWindowReady())
            UnloadMesh(_mesh);
        _mesh = default;
    }

    public void Dispose() => Release();
}
