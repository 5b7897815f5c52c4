/*
 * Draws mixed text through the glyph atlases and checks the picture, the sharing of a texture
 * between faces and the stability of places as pages are added. The test bodies run through
 * fixture.Thread.Invoke because raylib's drawing and texture calls belong on the thread that holds
 * the graphics context. Glyph metrics come from one shared cache, while each test creates its own
 * atlas or atlas cache and disposes it inside the same call.
 */
using System.Numerics;
using Font = Qmx.Engine.Assets.Font;
using FontStyle = Qmx.Engine.Assets.FontStyle;
using Qmx.Engine.Fonts;
using Qmx.Engine.Raylib.Tests.Support;
using Qmx.Engine.Raylib.Text;
using Qmx.Engine.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Qmx.Engine.Raylib.Tests;

// Raylib's colour here, not the engine's (Qmx.Engine.Color sits in an enclosing namespace).
using Color = Raylib_cs.Color;

[Collection(WindowCollection.Name)]
public sealed class GlyphAtlasTests(WindowFixture fixture)
{
    [Fact]
    public void Latin_and_chinese_text_draw_from_the_atlas_with_wrapping()
    {
        var picture = fixture.Thread.Invoke(() =>
        {
            using var atlases = new GlyphAtlasCache(GlyphMetricsCache.Shared);
            var metrics = new SkiaFontMetrics(GlyphMetricsCache.Shared);
            var font = new Font(GlyphMetricsCache.Shared.Library.DefaultFamily);
            var layout = TextLayout.Build("Hello, world! 你好，世界。這是中文換行的測試", font, 28, FontStyle.Normal, 1f,
                300, wrap: true, 200, truncate: false, richText: false, metrics);
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(30, 40, 60, 255));
            TextDrawer.DrawLines(atlases, metrics.FaceOf(font, FontStyle.Normal), layout, TextAnchor.UpperLeft, 300, 0,
                Matrix3x2.CreateTranslation(20, 20), 1f, Raylib_cs.Color.White);
            // The pixels are read before EndDrawing, which swaps the buffers and may leave the
            // back buffer's content undefined.
            var shot = fixture.Window.ReadScreen();
            EndDrawing();
            return shot;
        });
        PictureAssert.MatchesReference(picture, "atlas-latin-chinese");
    }

    [Fact]
    public void Fallback_glyphs_share_the_main_faces_texture()
    {
        fixture.Thread.Invoke(() =>
        {
            using var atlases = new GlyphAtlasCache(GlyphMetricsCache.Shared);
            var face = GlyphMetricsCache.Shared.Resolve(null, TextFontStyle.Normal);
            var latin = GlyphMetricsCache.Shared.GlyphOf(face, 16, 'A');
            var chinese = GlyphMetricsCache.Shared.GlyphOf(face, 16, '金');
            Assert.NotEqual(latin.Face.Id, chinese.Face.Id); // the Chinese glyph comes from a fallback face
            // One string mixes both scripts at size 16, so the two glyphs looked up below are
            // placed by the same request.
            Assert.True(atlases.Request("金Ab币12房Cd", null, 16, TextFontStyle.Normal) > 0);
            var atlas = atlases.Get(16);
            var a = atlas.Get(latin.Face, latin.Glyph);
            var jin = atlas.Get(chinese.Face, chinese.Glyph);
            Assert.Equal(1, atlases.Count);
            Assert.Equal(atlas.PageTexture(a.Page).Id, atlas.PageTexture(jin.Page).Id);
            Assert.False(a.Source.X == jin.Source.X && a.Source.Y == jin.Source.Y); // two places, not one glyph over the other
            Assert.Equal(0, atlases.Request("金Ab", null, 16, TextFontStyle.Normal)); // already there
        });
    }

    [Fact]
    public void An_atlas_grows_and_adds_pages_without_losing_glyphs()
    {
        fixture.Thread.Invoke(() =>
        {
            var face = GlyphMetricsCache.Shared.Resolve(null, TextFontStyle.Normal);
            // This finds the fallback face that serves Chinese at 64 px, as glyph numbers have a
            // meaning only within their face.
            var cjk = GlyphMetricsCache.Shared.GlyphOf(face, 64, '中').Face;
            using var atlas = new GlyphAtlas(GlyphMetricsCache.Shared, 64);
            var placed = new List<(ushort Glyph, AtlasGlyph Where)>();
            // The loop walks 1200 code points from U+4E00, the start of the common ideographs.
            // Glyph 0 means a missing character, and glyphs of other faces are skipped because the
            // list stores no face.
            for (int cp = 0x4E00; cp < 0x4E00 + 1200; cp++)
            {
                var g = GlyphMetricsCache.Shared.GlyphOf(face, 64, cp);
                if (g.Face == cjk && g.Glyph != 0)
                    placed.Add((g.Glyph, atlas.Get(cjk, g.Glyph)));
            }
            Assert.True(atlas.PageCount > 1, $"1200 glyphs at 64 px should need more than one {GlyphAtlas.MaxPageSize} page");
            Assert.Equal(GlyphAtlas.MaxPageSize, atlas.PageSize(0));
            foreach (var (glyph, where) in placed)
                Assert.Equal(where, atlas.Get(cjk, glyph)); // asking again gives the same place: nothing moved when pages grew
            // No two glyphs on a page overlap.
            foreach (var page in placed.GroupBy(p => p.Where.Page))
            {
                // Empty rectangles are dropped, because one lying inside a glyph would count as an
                // overlap in the test below.
                var rects = page.Select(p => p.Where.Source).Where(r => r.Width > 0).ToList();
                // Each rectangle is compared with up to 39 that were placed after it, which keeps
                // the work far below a full pairwise check.
                for (int i = 0; i < rects.Count; i++)
                    for (int j = i + 1; j < Math.Min(rects.Count, i + 40); j++)
                        Assert.False(rects[i].X < rects[j].X + rects[j].Width && rects[j].X < rects[i].X + rects[i].Width
                                  && rects[i].Y < rects[j].Y + rects[j].Height && rects[j].Y < rects[i].Y + rects[i].Height);
            }
        });
    }
}
