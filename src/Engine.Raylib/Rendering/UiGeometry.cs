using System.Numerics;

namespace Qmx.Engine.Raylib.Rendering;

/// <summary>
/// Triangles of a UI graphic in its rectangle's space (x right, y up, in UI units) with texture
/// coordinates in the engine's convention (v up from the bottom of the texture). Built on the CPU,
/// reused by the drawers; one instance is reused frame after frame so steady frames allocate nothing.
/// </summary>
public sealed class UiGeometry
{
    private Vector2[] _positions = new Vector2[64];
    private Vector2[] _uvs = new Vector2[64];

    public int Count { get; private set; }
    public ReadOnlySpan<Vector2> Positions => _positions.AsSpan(0, Count);
    public ReadOnlySpan<Vector2> Uvs => _uvs.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Triangle(Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc)
    {
        Ensure(Count + 3);
        _positions[Count] = a; _uvs[Count++] = ua;
        _positions[Count] = b; _uvs[Count++] = ub;
        _positions[Count] = c; _uvs[Count++] = uc;
    }

    /// <summary>An axis-aligned quad from (x0, y0) to (x1, y1) with UVs (u0, v0) to (u1, v1), as two triangles.</summary>
    public void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        if (x1 <= x0 || y1 <= y0)
            return;
        var a = new Vector2(x0, y0); var ua = new Vector2(u0, v0);
        var b = new Vector2(x0, y1); var ub = new Vector2(u0, v1);
        var c = new Vector2(x1, y1); var uc = new Vector2(u1, v1);
        var d = new Vector2(x1, y0); var ud = new Vector2(u1, v0);
        Triangle(a, ua, b, ub, c, uc);
        Triangle(a, ua, c, uc, d, ud);
    }

    private void Ensure(int size)
    {
        if (size <= _positions.Length)
            return;
        int n = Math.Max(size, _positions.Length * 2);
        Array.Resize(ref _positions, n);
        Array.Resize(ref _uvs, n);
    }
}
