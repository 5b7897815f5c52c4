/*
 * Holds the arrays of a triangle mesh by reference, with a Version that rises on change. Assigning
 * Vertices, MarkModified and Clear raise it and notify the current world; assigning another array
 * does not, so follow that with MarkModified. Bounds change only in RecalculateBounds and Clear.
 */
using System.Numerics;

namespace Qmx.Engine.Assets;

/// <summary>Triangles with positions, texture coordinates and colours; editable, bounds on request.</summary>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = [];

    public Vector3[] Vertices
    {
        get => _vertices;
        // Null becomes an empty array, so VertexCount and RecalculateBounds need no null check.
        set { _vertices = value ?? []; Version++; World.Current?.MarkVisibleChange(); }
    }

    public Vector2[] Uv { get; set; } = [];
    public Color[] Colors { get; set; } = [];
    public int[] Triangles { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];

    /// <summary>Set by <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds { get; private set; }

    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void MarkModified() { Version++; World.Current?.MarkVisibleChange(); }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        // Starting from a real vertex keeps the origin out: x values 2 and 5 give 2 to 5, not 0 to
        // 5.
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    public void Clear()
    {
        _vertices = [];
        Uv = [];
        Colors = [];
        Triangles = [];
        Normals = [];
        Bounds = default;
        Version++; World.Current?.MarkVisibleChange();
    }
}
