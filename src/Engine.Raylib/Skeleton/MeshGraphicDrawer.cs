using Qmx.Engine.Raylib.Drawing;
using Qmx.Engine.Raylib.Rendering;
using Qmx.Engine.UI;
using Raylib_cs;

namespace Qmx.Engine.Raylib.Skeleton;

/// <summary>
/// Draws graphics that build their own triangles (<see cref="IMeshGraphic"/>: canvas skeletons): each
/// texture batch in order, every corner with its own colour, mapped from the graphic's rect space to the screen.
/// </summary>
public static class MeshGraphicDrawer
{
    // One mesh reused for every graphic: drawing is single-threaded and steady frames allocate nothing.
    private static readonly UIMesh s_mesh = new();

    public static void Draw(Graphic graphic, UiDrawContext context)
    {
        if (graphic is not IMeshGraphic shaped)
            return;
        s_mesh.Clear();
        shaped.PopulateMesh(s_mesh);
        var vertices = s_mesh.Vertices;
        foreach (var batch in s_mesh.Batches)
        {
            Rlgl.SetTexture(context.TextureOf(batch.Texture));
            int end = batch.Start + batch.Count - batch.Count % 3;
            for (int i = batch.Start; i < end; i += 3)
            {
                // Raylib's batch takes quads; a triangle repeats its last corner.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Normal3f(0, 0, 1);
                Corner(vertices[i], context);
                Corner(vertices[i + 1], context);
                Corner(vertices[i + 2], context);
                Corner(vertices[i + 2], context);
                Rlgl.End();
            }
        }
        Rlgl.SetTexture(0);
    }

    private static void Corner(in UIVertex v, UiDrawContext context)
    {
        var c = context.ForMask ? Raylib_cs.Color.White : v.Color.ToRaylib();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
        var p = context.ToScreen(v.Position);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
