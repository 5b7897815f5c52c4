using System.Numerics;
using Qmx.Engine.Assets;
using Qmx.Engine.Raylib.Tests.Support;
using Qmx.Engine.UI;

namespace Qmx.Engine.Raylib.Tests;

/// <summary>Canvases, images and masks drawn in a real window; pixels read back from the screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class CanvasDrawingTests(WindowFixture fixture)
{
    // The window is 480x320; canvas units are pixels with y up, screenshots have y down.
    private const int H = WindowFixture.Height;

    [Fact]
    public void Canvases_draw_in_sort_order_children_over_parents_and_groups_fade()
    {
        var shot = fixture.WithHost(host =>
        {
            var high = SceneKit.Canvas("High", sortingOrder: 5);
            var low = SceneKit.Canvas("Low", sortingOrder: 0); // made later, but sorts under "High"
            SceneKit.Box(high.Transform, "Red", 20, 20, 100, 100, new Color(1, 0, 0, 1));
            SceneKit.Box(low.Transform, "Blue", 70, 70, 100, 100, new Color(0, 0, 1, 1));
            var parent = SceneKit.Box(low.Transform, "Parent", 250, 20, 120, 120, new Color(0, 1, 0, 1));
            SceneKit.Box(parent.Transform, "Child", 40, 40, 40, 40, new Color(1, 1, 1, 1)); // child over its parent
            var faded = SceneKit.Node("Faded", low.Transform, 250, 200, 100, 80);
            faded.Add<CanvasGroup>().Alpha = 0.5f;
            SceneKit.Box(faded, "Half", 0, 0, 100, 80, new Color(1, 1, 1, 1));
            return host.RunFrameAndCapture(1.0 / 60);
        });
        shot.AssertColor(90, H - 90, (255, 0, 0));    // overlap: the higher canvas wins
        shot.AssertColor(150, H - 150, (0, 0, 255));  // blue alone
        shot.AssertColor(270, H - 40, (0, 255, 0));
        shot.AssertColor(310, H - 80, (255, 255, 255));
        shot.AssertColor(300, H - 240, (128, 128, 128), tolerance: 6); // white at half alpha over black
        shot.AssertColor(5, 5, (0, 0, 0));
    }

    [Fact]
    public void A_sliced_image_keeps_its_border_while_the_middle_stretches()
    {
        var shot = fixture.WithHost(host =>
        {
            var canvas = SceneKit.Canvas();
            var sprite = new Sprite(SceneKit.FramedPicture(32), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100, new Vector4(6, 6, 6, 6));
            var image = SceneKit.Node("Sliced", canvas.Transform, 40, 100, 300, 120).Add<Image>();
            image.Sprite = sprite;
            image.Type = ImageType.Sliced;
            var plain = SceneKit.Node("Stretched", canvas.Transform, 360, 100, 100, 120).Add<Image>();
            plain.Sprite = sprite; // simple: the frame stretches with the picture
            return host.RunFrameAndCapture(1.0 / 60);
        });
        PictureAssert.MatchesReference(shot, "sliced-image");
        var frame = (26, 51, 153);
        var inside = (230, 230, 179);
        shot.AssertColor(43, H - 160, frame);   // left border, 6 px wide at any width
        shot.AssertColor(60, H - 160, inside);
        shot.AssertColor(336, H - 160, frame);  // right border
        shot.AssertColor(320, H - 160, inside);
        shot.AssertColor(190, H - 217, frame);  // top border
        shot.AssertColor(190, H - 200, inside);
        shot.AssertColor(375, H - 160, frame);  // the stretched one's frame is 100/32*6 ≈ 19 px wide
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_radial_fill_covers_the_swept_part(bool clockwise)
    {
        var shot = fixture.WithHost(host =>
        {
            var canvas = SceneKit.Canvas();
            var image = SceneKit.Node("Radial", canvas.Transform, 140, 60, 200, 200).Add<Image>();
            image.Sprite = Sprite.Create(SceneKit.Quarters(64));
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Radial360;
            image.FillOrigin = 0; // from the bottom
            image.FillClockwise = clockwise;
            image.FillAmount = 0.625f;
            return host.RunFrameAndCapture(1.0 / 60);
        });
        if (clockwise)
            PictureAssert.MatchesReference(shot, "radial-fill-clockwise");
        // Centre (240, 160) on screen (y down). Clockwise from the bottom: the left half, then the top up to 45 degrees right of up.
        var red = (230, 26, 26); var green = (26, 204, 26); var blue = (26, 51, 230); var yellow = (242, 217, 26); var black = (0, 0, 0);
        var (leftLow, leftHigh, upRight, rightLow) = ((200, 200), (190, 150), (260, 80), (300, 190));
        if (clockwise)
        {
            shot.AssertColor(leftLow.Item1, leftLow.Item2, blue);
            shot.AssertColor(leftHigh.Item1, leftHigh.Item2, red);
            shot.AssertColor(upRight.Item1, upRight.Item2, green);  // about 70 degrees: inside the sweep
            shot.AssertColor(300, 140, black);                        // about 20 degrees: not reached
            shot.AssertColor(rightLow.Item1, rightLow.Item2, black);
        }
        else
        {
            shot.AssertColor(rightLow.Item1, rightLow.Item2, yellow);
            shot.AssertColor(300, 140, green);
            shot.AssertColor(upRight.Item1, upRight.Item2, green);
            shot.AssertColor(leftHigh.Item1, leftHigh.Item2, black);
            shot.AssertColor(leftLow.Item1, leftLow.Item2, black);
        }
    }

    [Fact]
    public void A_rotated_graphic_mask_clips_its_children_and_a_rect_mask_clips_inside_it()
    {
        var shot = fixture.WithHost(host =>
        {
            var canvas = SceneKit.Canvas();
            var maskNode = SceneKit.Node("Mask", canvas.Transform, 240, 160, 160, 100);
            maskNode.Pivot = new Vector2(0.5f, 0.5f);
            maskNode.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6);
            maskNode.Add<Image>().Color = Color.White;
            maskNode.Add<Mask>().ShowMaskGraphic = false;
            // A picture much larger than the mask, centred on it and not rotated back.
            var pictureNode = SceneKit.Node("Picture", maskNode, 0, 0, 300, 300);
            pictureNode.AnchorMin = pictureNode.AnchorMax = pictureNode.Pivot = new Vector2(0.5f, 0.5f);
            var picture = pictureNode.Add<Image>();
            picture.Sprite = Sprite.Create(SceneKit.Quarters(64));
            picture.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 6);

            var clip = SceneKit.Node("Clip", canvas.Transform, 20, 20, 60, 60);
            clip.Add<RectMask>();
            SceneKit.Box(clip, "Big", -40, -40, 200, 200, new Color(1, 0.5f, 0, 1));
            SceneKit.Box(canvas.Transform, "After", 400, 20, 40, 40, new Color(1, 1, 1, 1)); // drawn after the masks close
            return host.RunFrameAndCapture(1.0 / 60);
        });
        PictureAssert.MatchesReference(shot, "rotated-mask");
        shot.AssertColor(240 - 30, 160 - 20, (230, 26, 26));   // inside the mask: the picture's top-left quarter
        shot.AssertColor(240 + 30, 160 + 20, (242, 217, 26));  // bottom-right quarter
        // The mask is 160x100 turned 30 degrees about (240, 160): its long axis rises to the right.
        shot.AssertColor(240 + 90, 160 + 10, (0, 0, 0));       // inside the unrotated rectangle, outside the turned one
        shot.AssertColor(240 - 120, 160 - 60, (0, 0, 0));      // the picture reaches here, the mask does not
        shot.AssertColor(50, H - 50, (255, 128, 0), tolerance: 8);
        shot.AssertColor(100, H - 50, (0, 0, 0));              // outside the rect mask
        shot.AssertColor(50, H - 10, (0, 0, 0));
        shot.AssertColor(420, H - 40, (255, 255, 255));
    }

    [Fact]
    public void A_graphic_with_masking_turned_off_draws_whole_inside_rect_and_graphic_masks()
    {
        var shot = fixture.WithHost(host =>
        {
            var canvas = SceneKit.Canvas();
            var clip = SceneKit.Node("Clip", canvas.Transform, 20, 20, 60, 60);
            clip.Add<RectMask>();
            SceneKit.Box(clip, "Big", -40, -40, 200, 200, new Color(1, 0.5f, 0, 1)).Maskable = false;
            var inner = SceneKit.Box(clip, "Clipped", 0, 0, 200, 10, new Color(0, 0, 1, 1)); // still clipped: masking on

            var maskNode = SceneKit.Node("Mask", canvas.Transform, 300, 20, 40, 40);
            maskNode.Add<Image>().Color = Color.White;
            maskNode.Add<Mask>().ShowMaskGraphic = false;
            SceneKit.Box(maskNode, "Wide", 0, 0, 160, 40, new Color(0, 1, 0, 1)).Maskable = false;
            return host.RunFrameAndCapture(1.0 / 60);
        });
        shot.AssertColor(50, H - 50, (255, 128, 0), tolerance: 8);
        shot.AssertColor(150, H - 50, (255, 128, 0), tolerance: 8);  // past the rect mask: not clipped
        shot.AssertColor(30, H - 25, (0, 0, 255));                   // the maskable one inside the clip
        shot.AssertColor(120, H - 25, (255, 128, 0), tolerance: 8);  // ... and cut at its edge
        shot.AssertColor(320, H - 40, (0, 255, 0));
        shot.AssertColor(420, H - 40, (0, 255, 0));                  // past the graphic mask: not clipped
    }

    [Fact]
    public void A_circle_image_draws_a_ring_and_takes_hits_only_on_it()
    {
        var (shot, hits) = fixture.WithHost(host =>
        {
            var canvas = SceneKit.Canvas();
            var circle = SceneKit.Node("Ring", canvas.Transform, 140, 60, 200, 200).Add<CircleImage>();
            circle.Color = new Color(0.2f, 0.8f, 1f, 1);
            circle.fill = false;
            circle.thickness = 30;
            circle.segements = 64;
            circle.fillPercent = 75;
            var picture = host.RunFrameAndCapture(1.0 / 60);
            // Local points in the rect (origin at its bottom-left, the pivot).
            var results = new[]
            {
                circle.IsRaycastLocationValid(new Vector2(100, 100)),  // centre: inside the hole
                circle.IsRaycastLocationValid(new Vector2(185, 100)),  // on the ring, angle 0
                circle.IsRaycastLocationValid(new Vector2(100, 185)),  // on the ring, angle 90
                circle.IsRaycastLocationValid(new Vector2(170, 30)),   // angle 315: past 75 percent
                circle.IsRaycastLocationValid(new Vector2(2, 2)),      // corner of the rect: outside the circle
            };
            return (picture, results);
        });
        Assert.Equal([false, true, true, false, false], hits);
        PictureAssert.MatchesReference(shot, "circle-ring");
        shot.AssertColor(240, 160, (0, 0, 0));          // the hole
        shot.AssertColor(240 + 85, 150, (51, 204, 255)); // the ring just above angle 0 (screen y down)
        shot.AssertColor(240, 160 - 85, (51, 204, 255)); // angle 90 is up
        shot.AssertColor(240 + 60, 160 + 60, (0, 0, 0)); // angle 315: not drawn
    }

    [Fact]
    public void A_rectangle_of_the_screen_reads_back_into_a_texture()
    {
        var texture = fixture.WithHost(host =>
        {
            var canvas = SceneKit.Canvas();
            SceneKit.Box(canvas.Transform, "Green", 0, 0, 50, 40, new Color(0, 1, 0, 1));
            Texture? captured = null;
            var catcher = canvas.SceneObject.AddComponent<EndOfFrameCapture>();
            catcher.Area = new Rect(10, 10, 60, 20);
            host.RunFrame(1.0 / 60);
            captured = catcher.Captured;
            return captured;
        });
        Assert.NotNull(texture);
        Assert.Equal((60, 20), (texture!.Width, texture.Height));
        Assert.Equal(Color.FromBytes(0, 255, 0), texture.GetPixel(5, 5));
        Assert.Equal(Color.FromBytes(0, 0, 0), texture.GetPixel(50, 5)); // x 60 on screen: past the green box
    }

    /// <summary>Reads the screen at the end of the frame, as screenshot code does.</summary>
    private sealed class EndOfFrameCapture : Component
    {
        public Rect Area { get; set; }
        public Texture? Captured { get; private set; }

        protected override void Start() => StartRoutine(Capture());

        private System.Collections.IEnumerator Capture()
        {
            yield return WaitEndOfFrame.Instance;
            Captured = (World.Renderer as IScreenCapture)?.CaptureScreen(Area);
        }
    }
}
