using System.Numerics;
using Qmx.Engine.UI;
using Raylib_cs;

namespace Qmx.Engine.Raylib.Drawing;

/// <summary>
/// The clip shape of a rectangle mask. Upright rectangles clip by scissor; a turned one (a mask under a
/// rotated node, like the moving masks of a squeezed card) clips by its own four corners through the stencil.
/// </summary>
public static class RectMaskShape
{
    /// <summary>Whether the mask's rectangle stands upright on the screen (its edges along the axes).</summary>
    public static bool IsUpright(RectMask mask)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        mask.RectTransform.GetWorldCorners(c);
        const float e = 0.01f;
        return (MathF.Abs(c[0].X - c[1].X) < e && MathF.Abs(c[1].Y - c[2].Y) < e)
               || (MathF.Abs(c[0].Y - c[1].Y) < e && MathF.Abs(c[1].X - c[2].X) < e);
    }

    /// <summary>Draws the padded rectangle as a white quad (for the stencil) with the screen mapping given.</summary>
    public static void Draw(RectMask mask, Vector2 worldToScreen, float screenHeight)
    {
        var rt = mask.RectTransform;
        var r = rt.Rect;
        var p = mask.Padding;
        var m = rt.LocalToWorldMatrix;
        Span<Vector2> s = stackalloc Vector2[4];
        s[0] = Screen(new Vector3(r.XMin - p.X, r.YMin - p.Y, 0));
        s[1] = Screen(new Vector3(r.XMax + p.Z, r.YMin - p.Y, 0));
        s[2] = Screen(new Vector3(r.XMax + p.Z, r.YMax + p.W, 0));
        s[3] = Screen(new Vector3(r.XMin - p.X, r.YMax + p.W, 0));
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int i = 0; i < 4; i++)
        {
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex2f(s[i].X, s[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector2 Screen(Vector3 local)
        {
            var w = Vector3.Transform(local, m);
            return new Vector2(w.X * worldToScreen.X, (screenHeight - w.Y) * worldToScreen.Y);
        }
    }
}
