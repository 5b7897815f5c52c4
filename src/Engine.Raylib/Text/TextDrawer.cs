using System.Numerics;
using Qmx.Engine.Fonts;
using Qmx.Engine.Raylib.Drawing;
using Qmx.Engine.Text;
using Raylib_cs;

namespace Qmx.Engine.Raylib.Text;

// Raylib's colour here, not the engine's (Qmx.Engine.Color sits in an enclosing namespace).
using Color = Raylib_cs.Color;

/// <summary>
/// Draws glyphs from the atlases. Positions are in the text's box (origin top left, y down, text
/// units); <c>boxToScreen</c> maps them to Raylib's screen. <c>pixelsPerUnit</c> says how many
/// drawable pixels one unit covers, so glyphs are rasterised at the size they appear.
/// </summary>
public static class TextDrawer
{
    /// <summary>
    /// Draws the lines the engine's <see cref="TextLayout"/> laid out, with the glyphs of
    /// <paramref name="face"/> (and its fallbacks) at the size the layout chose: each line at its
    /// alignment in a box <paramref name="boxWidth"/> wide, the first line's top <paramref name="top"/>
    /// below the box's top, each line below the one before by its height. Blank characters advance the
    /// pen and draw nothing. Lines with runs (markup) draw each run at its own size, in the face
    /// <paramref name="faceFor"/> gives for its style and in its own colour (the text's alpha kept).
    /// </summary>
    public static void DrawLines(GlyphAtlasCache atlases, FontFace face, TextLayoutResult layout, TextAnchor alignment, float boxWidth, float top,
        in Matrix3x2 boxToScreen, float pixelsPerUnit, Raylib_cs.Color color, Func<Assets.FontStyle, FontFace>? faceFor = null)
    {
        if (layout.Lines.Count == 0 || layout.FontSize <= 0)
            return;
        GlyphAtlas? atlas = null;
        for (int l = 0; l < layout.Lines.Count; l++)
        {
            var line = layout.Lines[l];
            float x = TextLayout.LineLeft(alignment, line.Width, boxWidth);
            float baseline = top + layout.Baseline(l);
            if (line.Runs is not { } runs)
            {
                DrawRun(atlases, ref atlas, line.Text, 0, line.Text.Length, face, layout.FontSize, ref x, baseline, boxToScreen, pixelsPerUnit, color);
                continue;
            }
            foreach (var run in runs)
            {
                var runFace = faceFor?.Invoke(run.Style) ?? face;
                var runColor = run.Color is { } c
                    ? new Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * (color.A / 255f)))
                    : color;
                DrawRun(atlases, ref atlas, line.Text, run.Start, run.Length, runFace, run.Size, ref x, baseline, boxToScreen, pixelsPerUnit, runColor);
            }
        }

    }

    // Characters [start, start + length) of a line in one face and size, the pen moving right.
    private static void DrawRun(GlyphAtlasCache atlases, ref GlyphAtlas? atlas, string s, int start, int length, FontFace face, int size,
        ref float x, float baseline, in Matrix3x2 boxToScreen, float pixelsPerUnit, Color color)
    {
        if (size <= 0)
            return;
        int pixelSize = PixelSize(size, pixelsPerUnit);
        var quads = new Draw2D.QuadRun(color);
        for (int i = start; i < start + length; i++)
        {
            int cp = char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? char.ConvertToUtf32(s[i], s[++i]) : s[i];
            var g = atlases.GlyphCache.GlyphOf(face, size, cp);
            if (cp > ' ' && cp != 0x3000 && cp != 0xA0)
            {
                if (atlas is null || atlas.PixelSize != pixelSize)
                    atlas = atlases.Get(pixelSize);
                AddGlyph(ref quads, atlas, g.Face, g.Glyph, size, x, baseline, boxToScreen);
            }
            x += g.Advance;
        }
        quads.End();
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public static int PixelSize(int fontSize, float pixelsPerUnit) => Math.Clamp((int)MathF.Round(fontSize * pixelsPerUnit), 1, 512);

    /// <summary>One glyph with its pen at (<paramref name="penX"/>, <paramref name="baseline"/>) in box units, added to a run of quads.</summary>
    private static void AddGlyph(ref Draw2D.QuadRun quads, GlyphAtlas atlas, FontFace face, ushort glyph, int fontSize, float penX, float baseline, in Matrix3x2 boxToScreen)
    {
        var placed = atlas.Get(face, glyph);
        if (placed.IsEmpty)
            return;
        float unitsPerPixel = fontSize / (float)atlas.PixelSize;
        float size = atlas.PageSize(placed.Page);
        var src = placed.Source;
        float x0 = penX + placed.Offset.X * unitsPerPixel;
        float y0 = baseline + placed.Offset.Y * unitsPerPixel;
        float x1 = x0 + src.Width * unitsPerPixel;
        float y1 = y0 + src.Height * unitsPerPixel;
        // Each glyph's corner snaps to a whole screen pixel so its texels map one to one (crisp edges).
        var tl = Vector2.Transform(new Vector2(x0, y0), boxToScreen);
        var snap = new Vector2(MathF.Round(tl.X), MathF.Round(tl.Y)) - tl;
        quads.Add(atlas.PageTexture(placed.Page).Id,
            tl + snap,
            Vector2.Transform(new Vector2(x1, y0), boxToScreen) + snap,
            Vector2.Transform(new Vector2(x1, y1), boxToScreen) + snap,
            Vector2.Transform(new Vector2(x0, y1), boxToScreen) + snap,
            src.X / size, src.Y / size, (src.X + src.Width) / size, (src.Y + src.Height) / size);
    }
}
