using System.Numerics;
using Qmx.Engine.Raylib.Gpu;
using Raylib_cs;

namespace Qmx.Engine.Raylib.Drawing;

// Raylib's colour here, not the engine's (Qmx.Engine.Color sits in an enclosing namespace).
using Color = Raylib_cs.Color;

/// <summary>
/// Textured quads and triangles with arbitrary corners, straight into Raylib's batch (what
/// DrawTexturePro does, without its axis-aligned limits). Points are in screen pixels, y down.
/// </summary>
public static class Draw2D
{
    /// <summary>
    /// While set, quads and triangles lie at this depth of the 2D view (−1 far, 0 near) instead of
    /// Raylib's running one: canvases seen through a camera set the depth of the graphic being drawn.
    /// </summary>
    public static float? Depth { get; set; }

    private static void Vertex(float x, float y)
    {
        if (Depth is { } z) Rlgl.Vertex3f(x, y, z);
        else Rlgl.Vertex2f(x, y);
    }

    /// <summary>A quad; corners clockwise from the top left, UVs (u0, v0) top left to (u1, v1) bottom right.</summary>
    public static void Quad(uint texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft,
        float u0, float v0, float u1, float v1, Raylib_cs.Color color)
    {
        var run = new QuadRun(color);
        run.Add(texture, topLeft, topRight, bottomRight, bottomLeft, u0, v0, u1, v1);
        run.End();
    }

    /// <summary>
    /// Quads of one colour put down one after another (a line of glyphs): the batch is opened again
    /// only when the texture changes, so each quad costs just its corners in native calls.
    /// </summary>
    public struct QuadRun(Raylib_cs.Color color)
    {
        private uint _texture;
        private bool _open;
        private int _quads;

        public void Add(uint texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft,
            float u0, float v0, float u1, float v1)
        {
            if (!_open || texture != _texture)
            {
                if (_open)
                    Rlgl.End();
                Rlgl.SetTexture(texture);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.Normal3f(0, 0, 1);
                _texture = texture;
                _open = true;
            }
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.TexCoord2f(u0, v0); Vertex(topLeft.X, topLeft.Y);
            Rlgl.TexCoord2f(u0, v1); Vertex(bottomLeft.X, bottomLeft.Y);
            Rlgl.TexCoord2f(u1, v1); Vertex(bottomRight.X, bottomRight.Y);
            Rlgl.TexCoord2f(u1, v0); Vertex(topRight.X, topRight.Y);
            _quads++;
        }

        public void End()
        {
            if (_open)
                Rlgl.End();
            _open = false;
            DrawBatch.Wrote(_quads);
            _quads = 0;
        }
    }

    /// <summary>An axis-aligned rectangle in a local frame mapped to the screen by <paramref name="toScreen"/>.</summary>
    public static void Rect(uint texture, in Matrix3x2 toScreen, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Raylib_cs.Color color)
    {
        Quad(texture,
            Vector2.Transform(new Vector2(x0, y0), toScreen),
            Vector2.Transform(new Vector2(x1, y0), toScreen),
            Vector2.Transform(new Vector2(x1, y1), toScreen),
            Vector2.Transform(new Vector2(x0, y1), toScreen),
            u0, v0, u1, v1, color);
    }

    /// <summary>Triangles given as consecutive vertex triples with their UVs.</summary>
    public static void Triangles(uint texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Raylib_cs.Color color)
    {
        int count = points.Length - points.Length % 3;
        if (count == 0)
            return;
        Rlgl.SetTexture(texture);
        for (int start = 0; start < count; start += 3)
        {
            // Raylib's batch draws quads; a triangle is a quad with its last corner repeated.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.Normal3f(0, 0, 1);
            for (int k = 0; k < 4; k++)
            {
                int i = start + Math.Min(k, 2);
                Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
                Vertex(points[i].X, points[i].Y);
            }
            Rlgl.End();
        }
        DrawBatch.Wrote(count / 3);
    }
}
