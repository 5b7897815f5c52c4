/*
 * Draws custom content through the host's extension points and checks it by reading pixels back
 * from a real frame. The drawing tests build their scene inside `fixture.WithHost`, run one frame
 * there and assert on the returned capture afterwards. The private types supply the content: a
 * graphic that fills its own mesh, an empty component that only a registered drawer makes visible,
 * and an overlay that keeps its scroll result for the test to read. The clipboard test needs no
 * scene, only the fixture's thread.
 */
using System.Numerics;
using Qmx.Engine.Overlay;
using Qmx.Engine.Raylib.Input;
using Qmx.Engine.Raylib.Rendering;
using Qmx.Engine.Raylib.Tests.Support;
using Qmx.Engine.UI;

namespace Qmx.Engine.Raylib.Tests;

/// <summary>The seams other parts draw through: mesh graphics, 3D component drawers, overlays; and the clipboard.</summary>
[Collection(WindowCollection.Name)]
public sealed class ExtensionDrawingTests(WindowFixture fixture)
{
    /// <summary>
    /// Canvas heights grow upwards while captured rows count from the top, so a canvas point 180 up
    /// is read at row H - 180. Overlay rectangles already count from the top and need no
    /// conversion.
    /// </summary>
    private const int H = WindowFixture.Height;

    /// <summary>A graphic that builds two differently coloured triangles in its rectangle.</summary>
    private sealed class TwoTriangles : Graphic, IMeshGraphic
    {
        /// <summary>
        /// Both triangles share the diagonal from (X, Y) to the opposite corner and wind the same
        /// way, so together they fill the rectangle with no gap.
        /// </summary>
        public void PopulateMesh(UIMesh mesh)
        {
            var r = RectTransform.Rect;
            var red = new Color(1, 0, 0, 1);
            var green = new Color(0, 1, 0, 1);
            mesh.AddTriangle(new UIVertex(new(r.X, r.Y), default, red), new UIVertex(new(r.X, r.Y + r.Height), default, red), new UIVertex(new(r.X + r.Width, r.Y + r.Height), default, red));
            mesh.AddTriangle(new UIVertex(new(r.X, r.Y), default, green), new UIVertex(new(r.X + r.Width, r.Y + r.Height), default, green), new UIVertex(new(r.X + r.Width, r.Y), default, green));
        }
    }

    /// <summary>A 3D component drawn by a registered scene drawer.</summary>
    private sealed class Marker : Component
    {
    }

    private sealed class TestOverlay : IOverlay
    {
        /// <summary>
        /// Holds what ScrollText returned on the last frame drawn, which is the position after
        /// clamping and not the one asked for.
        /// </summary>
        public Vector2 Scroll;
        public void DrawOverlay(IOverlayCanvas canvas, int screenWidth, int screenHeight)
        {
            canvas.Label(new Rect(10, 10, 200, 30), "Overlay label", 20);
            // Asks for an offset far past the end of thirty short lines, so the returned value
            // shows where scrolling stops.
            Scroll = canvas.ScrollText(new Rect(10, 100, 200, 100), new Vector2(0, 10_000), string.Join('\n', Enumerable.Range(1, 30).Select(i => "line " + i)), 14);
        }
    }

    [Fact]
    public void Mesh_graphics_draw_their_own_triangles_with_vertex_colours()
    {
        var shot = fixture.WithHost(host =>
        {
            var canvas = SceneKit.Canvas();
            SceneKit.Node("Mesh", canvas.Transform, 100, 100, 200, 100).SceneObject.AddComponent<TwoTriangles>();
            return host.RunFrameAndCapture(1.0 / 60);
        });
        // This point is 30 across and 80 up inside the 200 x 100 node. The diagonal is only 15
        // high there, so the point lies in the red triangle; the next one, 170 across and 20 up,
        // lies under a diagonal 85 high.
        shot.AssertColor(130, H - 180, (255, 0, 0));  // upper-left half
        shot.AssertColor(270, H - 120, (0, 255, 0));  // lower-right half
    }

    [Fact]
    public void A_registered_scene_drawer_draws_its_components_through_each_camera()
    {
        var shot = fixture.WithHost(host =>
        {
            // Marker has no drawing code, so the yellow pixel can only come from this callback. It
            // must be registered before the frame runs.
            host.Renderer.RegisterSceneDrawer<Marker>((marker, context) =>
            {
                var p = marker.Transform.Position;
                uint white = context.TextureOf(null);
                context.Triangle(white, p + new Vector3(-1, -1, 0), default, p + new Vector3(0, 1, 0), default, p + new Vector3(1, -1, 0), default, new Color(1, 1, 0, 1));
            });
            var cameraObject = new SceneObject("Camera");
            cameraObject.AddComponent<Camera>().BackgroundColor = Color.Black;
            cameraObject.Transform.LocalPosition = new Vector3(0, 0, -5);
            new SceneObject("Marker").AddComponent<Marker>();
            // Shifted by 2.5, this marker would span x 1.5 to 3.5, clear of the visible one's -1
            // to 1. The black pixel checked below has to stay within that span on screen, or it
            // would prove nothing.
            var hidden = new SceneObject("Hidden");
            hidden.AddComponent<Marker>();
            hidden.Transform.LocalPosition = new Vector3(2.5f, 0, 0);
            hidden.SetActive(false);
            return host.RunFrameAndCapture(1.0 / 60);
        });
        shot.AssertColor(240, 170, (255, 255, 0));  // the triangle at the origin
        shot.AssertColor(240 + 130, 170, (0, 0, 0)); // the inactive marker is not drawn
    }

    [Fact]
    public void Overlays_draw_over_the_canvases_and_scrolling_stops_at_the_end_of_the_text()
    {
        var overlay = new TestOverlay();
        var shot = fixture.WithHost(host =>
        {
            // Removal sits in a finally block so that a frame that throws does not leave the
            // overlay registered on the world.
            Overlays.Add(host.World, overlay);
            try
            {
                // The cover fills the area under the label and has no red in it, so bright
                // red-channel pixels there must come from something drawn above the canvas.
                var canvas = SceneKit.Canvas(sortingOrder: 100);
                var cover = SceneKit.Node("Cover", canvas.Transform, 0, 0, 480, 320).Add<Image>();
                cover.Color = new Color(0, 0, 0.5f, 1);
                return host.RunFrameAndCapture(1.0 / 60);
            }
            finally
            {
                Overlays.Remove(host.World, overlay);
            }
        });
        // Counts bright pixels inside the label's rectangle instead of checking fixed points,
        // because the exact glyph shapes depend on the font.
        int lit = 0;
        for (int y = 10; y < 40; y++)
            for (int x = 10; x < 210; x++)
                if (shot.Rgb(x, y).R > 200)
                    lit++;
        Assert.True(lit > 100, $"the label drew over the canvas ({lit} white pixels)");
        // At 14 pixels a line, thirty lines make 420, and a view 100 high would stop at 320. The
        // wide range leaves room for other line heights.
        Assert.InRange(overlay.Scroll.Y, 200, 9_999); // clamped to the text's height, not 10,000
        shot.AssertColor(300, 300, (0, 0, 128), tolerance: 2); // the canvas still shows where no overlay is
    }

    [Fact]
    public void Clipboard_text_round_trips_through_the_os()
    {
        // The text mixes Chinese and ASCII, so a conversion that loses non-ASCII characters on the
        // way would fail the comparison.
        var text = fixture.Thread.Invoke(() =>
        {
            Clipboard.SetText("桌号 1024 copied");
            return Clipboard.GetText();
        });
        Assert.Equal("桌号 1024 copied", text);
    }
}
