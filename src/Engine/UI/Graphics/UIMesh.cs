using System.Numerics;
using Qmx.Engine.Assets;

namespace Qmx.Engine.UI;

/// <summary>One corner of a UI triangle: a point in the graphic's rect space, a texture coordinate (v up from the bottom) and its colour.</summary>
public readonly record struct UIVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>A run of triangles that share one texture (none: plain colour).</summary>
public readonly record struct UIMeshBatch(Texture? Texture, int Start, int Count);

/// <summary>
/// Triangles a graphic builds for itself (see <see cref="IMeshGraphic"/>), grouped in texture batches in
/// drawing order. Reused frame after frame: steady frames allocate nothing.
/// </summary>
public sealed class UIMesh
{
    private UIVertex[] _vertices = new UIVertex[48];
    private readonly List<UIMeshBatch> _batches = [];
    private Texture? _texture;
    private int _batchStart;

    public int VertexCount { get; private set; }
    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    /// <summary>The batches, the last one closed.</summary>
    public IReadOnlyList<UIMeshBatch> Batches
    {
        get
        {
            CloseBatch();
            return _batches;
        }
    }

    public void Clear()
    {
        VertexCount = 0;
        _batches.Clear();
        _texture = null;
        _batchStart = 0;
    }

    /// <summary>The texture of the triangles added from now on.</summary>
    public void SetTexture(Texture? texture)
    {
        if (ReferenceEquals(texture, _texture))
            return;
        CloseBatch();
        _texture = texture;
    }

    public void AddTriangle(in UIVertex a, in UIVertex b, in UIVertex c)
    {
        Ensure(VertexCount + 3);
        _vertices[VertexCount++] = a;
        _vertices[VertexCount++] = b;
        _vertices[VertexCount++] = c;
    }

    /// <summary>A quad as two triangles, corners counter-clockwise from the bottom left.</summary>
    public void AddQuad(in UIVertex bottomLeft, in UIVertex bottomRight, in UIVertex topRight, in UIVertex topLeft)
    {
        AddTriangle(bottomLeft, topLeft, topRight);
        AddTriangle(bottomLeft, topRight, bottomRight);
    }

    private void CloseBatch()
    {
        if (VertexCount > _batchStart)
            _batches.Add(new UIMeshBatch(_texture, _batchStart, VertexCount - _batchStart));
        _batchStart = VertexCount;
    }

    private void Ensure(int size)
    {
        if (size > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(size, _vertices.Length * 2));
    }
}

/// <summary>
/// A graphic that builds its own triangles instead of being drawn as a rectangle: circle images,
/// skeletons. The backend draws whatever <see cref="PopulateMesh"/> produces.
/// </summary>
public interface IMeshGraphic
{
    /// <summary>Fills <paramref name="mesh"/> (already cleared) with this graphic's triangles, colours final.</summary>
    void PopulateMesh(UIMesh mesh);
}
