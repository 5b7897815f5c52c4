/*
 * Runs a small scene through the desktop host and compares three things: the host's frame
 * counters, the pixels the window is showing, and a freshly captured frame. Build makes the scene,
 * Change applies one named alteration, and Shown reads the window without asking for a frame.
 * Tests that expect idle frames first run a few frames so the scene settles, and only then note
 * the counters. Shown has to come before RunFrameAndCapture, because the capture draws and would
 * replace a stale picture with a current one.
 */
using System.Numerics;
using Qmx.Engine.Assets;
using Qmx.Engine.Imaging;
using Qmx.Engine.Overlay;
using Qmx.Engine.Raylib.Hosting;
using Qmx.Engine.Raylib.Tests.Support;
using Qmx.Engine.Raylib.Window;
using Qmx.Engine.Tweens;
using Qmx.Engine.UI;
using UiText = Qmx.Engine.UI.Text;

namespace Qmx.Engine.Raylib.Tests;

/// <summary>
/// Frames in which nothing visible changed draw nothing, and the picture on screen is never stale:
/// after each single change, what the window shows equals a frame drawn from scratch.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UnchangedFrameTests(WindowFixture fixture)
{
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// The parts of the built scene that Change and the tests alter.
    /// </summary>
    private sealed class Scene
    {
        public required Image Box { get; init; }
        public required UiText Label { get; init; }
        public required Image Other { get; init; }
    }

    private static Scene Build()
    {
        var canvas = SceneKit.Canvas();
        var box = SceneKit.Box(canvas.Transform, "Box", 20, 20, 120, 120, new Color(0.9f, 0.2f, 0.2f, 1));
        var other = SceneKit.Box(canvas.Transform, "Other", 300, 40, 80, 80, new Color(0.2f, 0.8f, 0.3f, 1));
        var label = SceneKit.Node("Label", canvas.Transform, 160, 200, 300, 80).Add<UiText>();
        label.FontSize = 40;
        label.Content = "one";
        return new Scene { Box = box, Label = label, Other = other };
    }

    /// <summary>
    /// Each name must have a case in Change. The switch has no default, so a name without one would
    /// alter nothing and the test would fail for drawing no frame.
    /// </summary>
    public static TheoryData<string> Changes => new() { "colour", "text", "move", "hide", "sprite", "tween", "overlay on", "overlay off", "overlay hidden", "asked" };

    private static void Change(string change, Scene scene, DesktopHost host, ColourOverlay overlay)
    {
        switch (change)
        {
            case "colour": scene.Box.Color = new Color(0.1f, 0.3f, 0.95f, 1); break;
            case "text": scene.Label.Content = "two three"; break;
            case "move": scene.Other.RectTransform.AnchoredPosition = new Vector2(200, 150); break;
            case "hide": scene.Other.SceneObject.SetActive(false); break;
            case "sprite": scene.Box.Sprite = Sprite.Create(SceneKit.Quarters()); break;
            case "tween":
                // The picture after the tween's last frame is the one that stays.
                scene.Other.Transform.TweenLocalPosition(scene.Other.Transform.LocalPosition + new Vector3(60, 0, 0), 0.1f);
                // Twelve frames of 1/60 s make 0.2 s, twice the tween's length, so it has ended
                // before the caller runs its next frame.
                for (int i = 0; i < 12; i++)
                    host.RunFrame(Frame);
                break;
            case "overlay on": Overlays.Add(host.World, overlay); break;
            // The overlay must be on screen for one frame before it goes. If its removal were
            // missed, the panel would stay in the window and differ from the fresh frame.
            case "overlay off":
                Overlays.Add(host.World, overlay);
                host.RunFrame(Frame);
                Overlays.Remove(host.World, overlay);
                break;
            case "overlay hidden":
                Overlays.Add(host.World, overlay);
                host.RunFrame(Frame);
                overlay.Showing = false; // still there, drawing nothing
                break;
            // Nothing in the scene changes here; the request alone has to cause a drawn frame.
            case "asked": host.Redraw(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_one_change_the_window_shows_what_a_full_redraw_shows(string change)
    {
        var (before, shown, fresh, skipped, drewOnChange) = fixture.WithHost(host =>
        {
            var scene = Build();
            var overlay = new ColourOverlay();
            // Lets the new scene be drawn and settle, so that the count taken next is a baseline
            // for idle frames.
            for (int i = 0; i < 3; i++)
                host.RunFrame(Frame);
            long drawn = host.FramesDrawn;
            host.RunFrame(Frame);
            host.RunFrame(Frame);
            // Worked out before the change, since the count rises afterwards.
            bool skippedIdle = host.FramesDrawn == drawn;
            var before = Shown();

            Change(change, scene, host, overlay);
            host.RunFrame(Frame);
            // Compares with the count from before the change, so frames drawn inside Change, as
            // for the tween and the overlays, count too.
            bool drew = host.FramesDrawn > drawn;
            var shown = Shown();
            // A step of zero keeps time still, so any difference from the shown picture comes from
            // drawing and not from movement.
            var fresh = host.RunFrameAndCapture(0); // the same state, drawn from scratch
            // Runs for every change, including those that never added the overlay or already
            // removed it, so Remove has to accept an absent one.
            Overlays.Remove(host.World, overlay);
            return (before, shown, fresh, skippedIdle, drew);
        });
        Assert.True(skipped, "frames with nothing changed drew");
        Assert.True(drewOnChange, $"the {change} drew no frame");
        AssertSame(fresh, shown, change);
        if (change is not ("asked" or "overlay off" or "overlay hidden")) // those show what was there before
            Assert.True(WindowPixels.Differing(before, shown) > 50, $"the {change} did not show");
    }

    /// <summary>
    /// The red channel is the fractional part of _Time, so the box's colour depends on the clock
    /// although no property of the scene is touched. One string holds both stages, split by the
    /// #shader lines.
    /// </summary>
    private const string ClockShader = """
        #shader vertex
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        #shader fragment
        #version 330
        uniform float _Time;
        out vec4 finalColor;
        void main() { finalColor = vec4(fract(_Time), 0.2, 0.2, 1.0); }
        """;

    [Fact]
    public void A_shader_that_follows_the_clock_keeps_every_frame_drawing()
    {
        var (drawn, shown, fresh) = fixture.WithHost(host =>
        {
            var scene = Build();
            scene.Box.Material = new Material(new Shader("Test/Clock", ClockShader));
            for (int i = 0; i < 3; i++)
                host.RunFrame(Frame);
            long before = host.FramesDrawn;
            // Nothing but time moves in these frames, so all five are drawn only if the host
            // treats the material as changing.
            for (int i = 0; i < 5; i++)
                host.RunFrame(0.05);
            var shown = Shown();
            // Tuple elements are evaluated left to right, so the count is taken before the capture
            // runs its own frame.
            return (host.FramesDrawn - before, shown, host.RunFrameAndCapture(0));
        });
        Assert.Equal(5, drawn);
        AssertSame(fresh, shown, "clock's move");
    }

    [Fact]
    public void A_routine_waiting_for_the_frame_end_gets_a_drawn_frame_to_read()
    {
        var (captured, expected) = fixture.WithHost(host =>
        {
            var scene = Build();
            // Brings the scene to rest, so that the frames below would have no visible change of
            // their own to draw.
            for (int i = 0; i < 4; i++)
                host.RunFrame(Frame);
            var reader = scene.Box.SceneObject.AddComponent<EndOfFrameReader>();
            host.RunFrame(Frame); // the reader starts and waits
            host.RunFrame(Frame);
            return (reader.Picture, host.RunFrameAndCapture(0));
        });
        // Picture stays null until the routine resumes, so this fails if the wait never ended.
        Assert.NotNull(captured);
        AssertSame(expected, captured!, "end-of-frame read");
    }

    [Fact]
    public void Frames_that_skip_drawing_still_step_the_world_and_hear_input()
    {
        var (frames, steps, drawn) = fixture.WithHost(host =>
        {
            Build();
            var hidden = new ColourOverlay { Showing = false }; // an overlay that shows nothing (a closed console) keeps no frames going
            Overlays.Add(host.World, hidden);
            for (int i = 0; i < 3; i++)
                host.RunFrame(Frame);
            // Three separate counts: frames the host drew, frames it ran, and steps the world
            // took. Only the first may stand still while idle.
            long drawnBefore = host.FramesDrawn, framesBefore = host.Frames, stepsBefore = host.World.Time.FrameCount;
            for (int i = 0; i < 10; i++)
                host.RunFrame(Frame);
            Overlays.Remove(host.World, hidden);
            return (host.Frames - framesBefore, host.World.Time.FrameCount - stepsBefore, host.FramesDrawn - drawnBefore);
        });
        Assert.Equal(10, frames);
        Assert.Equal(10, steps);
        Assert.Equal(0, drawn);
    }

    [Fact]
    public void With_drawing_only_changes_off_every_frame_draws()
    {
        long drawn = fixture.WithHost(host =>
        {
            // Set before the scene is built. No settling frames are needed, since every frame
            // should count whether or not anything changed.
            host.DrawOnlyChanges = false;
            Build();
            long before = host.FramesDrawn;
            for (int i = 0; i < 5; i++)
                host.RunFrame(Frame);
            return host.FramesDrawn - before;
        });
        Assert.Equal(5, drawn);
    }

    /// <summary>
    /// Takes the picture from the window itself, so it also reveals a frame that was skipped
    /// wrongly; a capture from the host would draw a new one.
    /// </summary>
    private static PixelImage Shown() => WindowPixels.Read("Qmx visual tests", WindowFixture.Width, WindowFixture.Height);

    /// <summary>
    /// Checks the sizes first, then allows no differing pixel at all.
    /// </summary>
    private static void AssertSame(PixelImage expected, PixelImage actual, string what)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        int differing = WindowPixels.Differing(expected, actual);
        Assert.True(differing == 0, $"after the {what} the window showed a stale picture ({differing} pixels differ from a fresh frame)");
    }

    /// <summary>
    /// Showing drives both what the overlay reports and what it draws, so the two cannot disagree.
    /// </summary>
    private sealed class ColourOverlay : IOverlay
    {
        public bool Showing { get; set; } = true;

        public bool IsShowing => Showing;

        public void DrawOverlay(IOverlayCanvas canvas, int screenWidth, int screenHeight)
        {
            if (Showing)
                canvas.Panel(new Rect(10, 10, 200, 60));
        }
    }

    /// <summary>
    /// Starts its routine on the first frame it lives through and stores the screen once the
    /// end-of-frame wait is over.
    /// </summary>
    private sealed class EndOfFrameReader : Component
    {
        public PixelImage? Picture { get; private set; }

        protected override void Start() => StartRoutine(Read());

        private System.Collections.IEnumerator Read()
        {
            yield return WaitEndOfFrame.Instance;
            Picture = ScreenReader.Read();
        }
    }
}
