/*
 * Draws an orange rectangle over the whole window through a rotated stencil mask, then a blue one
 * after the mask is closed, and checks single pixels and a reference picture. The order is
 * BeginFrame, Push, the clipped drawing, then Pop, all between BeginDrawing and EndDrawing on the
 * window thread.
 */
using System.Numerics;
using Qmx.Engine.Imaging;
using Qmx.Engine.Raylib.Drawing;
using Qmx.Engine.Raylib.Tests.Support;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Qmx.Engine.Raylib.Tests;

// Raylib's colour here, not the engine's (Qmx.Engine.Color sits in an enclosing namespace).
using Color = Raylib_cs.Color;

[Collection(WindowCollection.Name)]
public sealed class StencilMaskTests(WindowFixture fixture)
{
    [Fact]
    public void A_rotated_stencil_mask_clips_what_is_drawn_inside_it()
    {
        var picture = fixture.Thread.Invoke(() =>
        {
            using var masks = new StencilMasks();
            // Raylib's default texture is one white pixel, so a rectangle drawn with it shows just
            // its tint.
            var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.DarkGray);
            masks.BeginFrame();
            // About 28.6 degrees around (240, 160), which is the centre of both the window and the
            // mask rectangle.
            var m = Matrix3x2.CreateRotation(0.5f, new Vector2(240, 160));
            masks.Push(m, mm => Draw2D.Rect(white.Id, mm, 160, 100, 320, 220, 0, 0, 1, 1, Raylib_cs.Color.White));
            Draw2D.Rect(white.Id, Matrix3x2.Identity, 0, 0, 480, 320, 0, 0, 1, 1, Raylib_cs.Color.Orange);
            // Pop gets the same matrix and shape as Push.
            masks.Pop(m, mm => Draw2D.Rect(white.Id, mm, 160, 100, 320, 220, 0, 0, 1, 1, Raylib_cs.Color.White));
            Draw2D.Rect(white.Id, Matrix3x2.Identity, 10, 10, 60, 60, 0, 0, 1, 1, Raylib_cs.Color.Blue);
            // Read before EndDrawing, which swaps the buffers.
            var shot = fixture.Window.ReadScreen();
            EndDrawing();
            return shot;
        });
        // Pixels are packed as RGBA with alpha in the low byte; the shift drops it from the
        // comparison.
        static uint Rgb(uint pixel) => pixel >> 8;
        Assert.Equal(Rgb(0xFFA100FF), Rgb(picture.GetPixel(240, 160)));   // inside the rotated mask
        // Turned back by 0.5 rad, this point is about 88 px left of the centre, beyond the mask's
        // half width of 80.
        Assert.Equal(Rgb(0x505050FF), Rgb(picture.GetPixel(170, 105)));   // inside the unrotated rectangle, outside the mask
        Assert.Equal(Rgb(0x505050FF), Rgb(picture.GetPixel(400, 300)));
        Assert.Equal(Rgb(0x0079F1FF), Rgb(picture.GetPixel(30, 30)));     // drawn after the mask closed: not clipped
        PictureAssert.MatchesReference(picture, "stencil-rotated-rectangle");
    }
}
