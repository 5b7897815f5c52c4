using System.Numerics;
using Qmx.Engine.Imaging;
using Qmx.Engine.Raylib.Drawing;
using Raylib_cs;

namespace Qmx.Engine.Raylib.Text;

/// <summary>
/// Draws a laid-out text. The layout is in the text's own units; <paramref name="pixelsPerUnit"/>
/// says how many screen pixels one unit covers, so glyphs are rasterised at the size they appear.
/// </summary>
public static class TextDrawer
{
    public static void Draw(GlyphAtlasCache atlases, TextLayout layout, in Matrix3x2 boxToScreen, float pixelsPerUnit, Color color)
    {
        if (layout.Glyphs.Count == 0 || color.A == 0)
            return;
        int pixelSize = Math.Max(1, (int)MathF.Round(layout.FontSize * pixelsPerUnit));
        float unitsPerPixel = layout.FontSize / (float)pixelSize;
        GlyphAtlas? atlas = null;
        foreach (var g in layout.Glyphs)
        {
            if (atlas is null || atlas.Face != g.Face)
                atlas = atlases.Get(g.Face, pixelSize);
            var placed = atlas.Get(g.Glyph);
            if (placed.IsEmpty)
                continue;
            float size = atlas.PageSize(placed.Page);
            var src = placed.Source;
            // Each glyph's corner snaps to a whole screen pixel so its texels map one to one (crisp edges).
            float x0 = g.X + placed.Offset.X * unitsPerPixel;
            float y0 = g.Baseline + placed.Offset.Y * unitsPerPixel;
            float x1 = x0 + src.Width * unitsPerPixel;
            float y1 = y0 + src.Height * unitsPerPixel;
            var tl = Vector2.Transform(new Vector2(x0, y0), boxToScreen);
            var snap = new Vector2(MathF.Round(tl.X), MathF.Round(tl.Y)) - tl;
            Draw2D.Quad(atlas.PageTexture(placed.Page).Id,
                tl + snap,
                Vector2.Transform(new Vector2(x1, y0), boxToScreen) + snap,
                Vector2.Transform(new Vector2(x1, y1), boxToScreen) + snap,
                Vector2.Transform(new Vector2(x0, y1), boxToScreen) + snap,
                src.X / size, src.Y / size, (src.X + src.Width) / size, (src.Y + src.Height) / size, color);
        }
    }
}
