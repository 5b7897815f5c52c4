/*
 * Lays out mixed Latin and Chinese text, draws it from a glyph atlas in the real window and saves
 * the screen as a PNG to look at. The test passes when none of these steps throws.
 */
using System.Numerics;
using Qmx.Engine.Imaging;
using Qmx.Engine.Raylib.Tests.Support;
using Qmx.Engine.Raylib.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Qmx.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class TextAtlasProbeTests(WindowFixture fixture)
{
    [Fact]
    public void Draws_latin_and_chinese_text_from_the_atlas()
    {
        var picture = fixture.Thread.Invoke(() =>
        {
            // Created and disposed on the window thread, inside the same call that draws with it.
            using var atlases = new GlyphAtlasCache(TextShaper.Shared);
            var layout = TextShaper.Shared.Layout("Hello, world! 你好，世界。這是中文換行的測試", new TextLayoutSettings
            {
                FontSize = 28, Width = 300, Height = 200, Wrap = true,
            });
            BeginDrawing();
            ClearBackground(new Color(30, 40, 60, 255));
            TextDrawer.Draw(atlases, layout, Matrix3x2.CreateTranslation(20, 20), 1f, Color.White);
            // The screen is read before EndDrawing swaps the buffers.
            var shot = fixture.Window.ReadScreen();
            EndDrawing();
            return shot;
        });
        File.WriteAllBytes("/tmp/probe.png", ImageCodec.EncodePng(picture));
    }
}
