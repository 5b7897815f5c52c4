/*
 * Checks how canvases are placed and hit when a camera shows them instead of the flat overlay. The
 * constructor sets up a tilted main camera for each test; a test then chooses a render mode, runs
 * a frame so that the canvas is placed, and clicks at screen pixels. Clicks are counted through
 * ClickCounter, while GraphicRaycaster.Inside and CanvasCamera.Of are also asked directly. The
 * expected pixels assume a screen of 1280 by 720.
 */
using System.Numerics;
using Qmx.Engine.UI;

namespace Qmx.Engine.Tests.UI;

/// <summary>Canvases seen through a camera: placed in front of it, and hit where the camera's ray meets them.</summary>
public sealed class CameraCanvasTests : UiTest
{
    private readonly Camera _camera;

    /// <summary>
    /// The camera stands off the origin and is turned on two axes, so a canvas placed without
    /// regard to its position or rotation misses the expected points. The tag makes it the main
    /// camera, the fallback for world canvases.
    /// </summary>
    public CameraCanvasTests()
    {
        var cameraObject = new SceneObject("Camera") { Tag = "MainCamera" };
        _camera = cameraObject.AddComponent<Camera>();
        _camera.FieldOfView = 40;
        cameraObject.Transform.Position = new Vector3(3, 8, -20);
        cameraObject.Transform.EulerAngles = new Vector3(20, 10, 0);
    }

    /// <summary>
    /// Starts at zero in each test, because xUnit creates a new instance of the class for every
    /// one.
    /// </summary>
    private int _clicks;

    private Button ClickCounter(SceneObject obj)
    {
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(() => _clicks++);
        return button;
    }

    [Fact]
    public void A_screen_camera_canvas_fills_its_cameras_view_and_takes_clicks_where_an_overlay_would()
    {
        Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        Canvas.WorldCamera = _camera;
        Canvas.PlaneDistance = 50;
        var button = Node("Button", new Vector2(900, 500), new Vector2(100, 60));
        ClickCounter(button);
        Frames(1);

        // It stands 50 units in front of the camera, facing the same way.
        var rt = (RectTransform)Root.Transform;
        Assert.True(Vector3.Distance(_camera.Transform.Position + _camera.Transform.Forward * 50, rt.Position) < 1e-3f);
        // Its corners show at the screen's corners.
        var corners = rt.GetWorldCorners();
        var bottomLeft = _camera.WorldToScreenPoint(corners[0]);
        var topRight = _camera.WorldToScreenPoint(corners[2]);
        Assert.Equal(0, bottomLeft.X, 1);
        Assert.Equal(0, bottomLeft.Y, 1);
        Assert.Equal(1280, topRight.X, 1);
        Assert.Equal(720, topRight.Y, 1);

        Click(900, 500);
        Assert.Equal(1, _clicks);
        // The button is 100 wide around X = 900 and ends at 950, so 960 misses it, while (940,
        // 520) below lies inside.
        Click(900 + 60, 500);
        Assert.Equal(1, _clicks); // beside it
        Assert.True(GraphicRaycaster.Inside(button.RectTransform!, new Vector2(940, 520), out _));
    }

    [Fact]
    public void Without_its_camera_a_screen_camera_canvas_is_an_overlay()
    {
        Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        ClickCounter(Node("Button", new Vector2(200, 100), new Vector2(80, 40)));
        Frames(1);
        // With no WorldCamera set, the root sits at the middle of the 1280 by 720 screen, its
        // position measured in pixels as for an overlay.
        Assert.Equal(new Vector3(640, 360, 0), Root.Transform.Position);
        Click(200, 100);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_world_canvas_is_hit_through_the_main_camera_where_it_shows()
    {
        var board = SceneObject.CreateUI("Board");
        var canvas = board.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rt = board.RectTransform!;
        rt.SizeDelta = new Vector2(400, 300);
        rt.Position = new Vector3(5, 2, 10);
        rt.EulerAngles = new Vector3(60, 15, 0); // lying back like a table top
        // Shrinks the 400 by 300 board to 8 by 6 world units, small enough for the camera to see.
        rt.LocalScale = new Vector3(0.02f, 0.02f, 0.02f);
        var seat = SceneObject.CreateUI("Seat", board.Transform);
        seat.RectTransform!.AnchoredPosition = new Vector2(100, -50);
        seat.RectTransform.SizeDelta = new Vector2(80, 80);
        ClickCounter(seat);
        Frames(1);

        // Projects the seat's world position to pixels, so the click below goes where the seat
        // appears. The range checks make sure that this is on the screen at all.
        var shown = _camera.WorldToScreenPoint(seat.Transform.Position);
        Assert.InRange(shown.X, 0, 1280);
        Assert.InRange(shown.Y, 0, 720);
        Click(shown.X, shown.Y);
        Assert.Equal(1, _clicks);

        // A point of the overlay's coordinates (its world position read as pixels) is not the seat.
        Click(seat.Transform.Position.X, seat.Transform.Position.Y);
        Assert.Equal(1, _clicks);

        // Seen from behind the camera, nothing is hit.
        _camera.Transform.EulerAngles = new Vector3(20, 190, 0);
        Frames(1);
        // The same pixel that hit the seat before the camera turned by 180 degrees must now miss
        // it.
        Assert.False(GraphicRaycaster.Inside(seat.RectTransform, new Vector2(shown.X, shown.Y), out _));
    }

    [Fact]
    public void A_world_canvas_names_its_own_camera_over_the_main_one()
    {
        var other = new SceneObject("Other").AddComponent<Camera>();
        other.Transform.Position = new Vector3(0, 0, -10);
        var board = SceneObject.CreateUI("Board");
        var canvas = board.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = other;
        board.RectTransform!.SizeDelta = new Vector2(2, 2);
        // The order of choice: the canvas's own camera first, then the main camera, and null for
        // an overlay, which needs none.
        Assert.Same(other, CanvasCamera.Of(board.Transform));
        canvas.WorldCamera = null;
        Assert.Same(_camera, CanvasCamera.Of(board.Transform));
        Assert.Null(CanvasCamera.Of(Root.Transform)); // the overlay
        canvas.WorldCamera = other;
        // This camera looks straight along Z at the board, so the ray through the screen's middle
        // meets the board's middle and the local point is near zero.
        Assert.True(GraphicRaycaster.Inside(board.RectTransform, new Vector2(640, 360), out var local));
        Assert.True(local.Length() < 1e-3f);
    }
}
