/*
 * Compares screenshot files with the pixels of a real window, down to exact equality where nothing
 * is drawn on top. The class fixture opens one window on its own thread, and On runs each test
 * body there with a fresh world, Lua state, data folder and home. A body asks for a capture, then
 * calls Frame(), which draws one frame, lets the pending capture write its file and returns the
 * same pixels for comparison. Image rows count from the top, but the scene and the capture calls
 * measure from the bottom left, hence the many Height - y sums.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Imaging;
using Qmx.Engine.Platform;
using Qmx.Engine.Raylib.Hosting;
using Qmx.Engine.Raylib.Tests.Support;
using Qmx.Engine.Raylib.Window;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Platform;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Platform;

/// <summary>One real window (under Xvfb in the test run) for the screenshot tests, on its own GL thread.</summary>
public sealed class ScreenshotWindow : IDisposable
{
    public const int Width = 640;
    public const int Height = 360;

    public ScreenshotWindow()
    {
        // The thread must exist first, because the window is opened on it and later calls to the
        // window run there too.
        Thread = new WindowThread();
        // The tests read fixed pixel places, so they depend on a frame of exactly 640 by 360.
        Window = Thread.Invoke(() => DesktopWindow.Open(new WindowSettings
        {
            Title = "Qmx screenshots", Width = Width, Height = Height, Resizable = false, HighDpi = false, TargetFps = 0, Audio = false,
        }));
    }

    public WindowThread Thread { get; }
    public DesktopWindow Window { get; }

    public void Dispose()
    {
        // The window is closed on the thread that opened it, so that thread has to be stopped
        // last.
        Thread.Invoke(() => Window.Dispose());
        Thread.Dispose();
    }
}

/// <summary>Screenshots of a real window, asked for by real Lua.</summary>
[Collection(WindowTestsCollection.Name)]
public sealed class ScreenshotWindowTests(ScreenshotWindow window) : IClassFixture<ScreenshotWindow>
{
    private const int Width = ScreenshotWindow.Width;
    private const int Height = ScreenshotWindow.Height;

    /// <summary>A fresh world on the window with the SDK bridge, four coloured blocks and a Lua state; a data folder and home of its own.</summary>
    private sealed class Stage(DesktopHost host, LuaHost lua, string data, TemporaryHome home)
    {
        public DesktopHost Host { get; } = host;
        public LuaHost Lua { get; } = lua;
        public string Data { get; } = data;
        public TemporaryHome Home { get; } = home;
        /// <summary>
        /// Ask for a capture before calling this: the file then shows the same frame as the
        /// returned image.
        /// </summary>
        public PixelImage Frame() => Host.RunFrameAndCapture(1.0 / 60);
    }

    /// <summary>
    /// Clean-up runs in a fixed order: the Lua state when the try block ends, then the host and the
    /// data folder, then the device and the home. The shared window stays open for the next test.
    /// </summary>
    private void On(Action<Stage> body) => window.Thread.Invoke(() =>
    {
        using var home = new TemporaryHome();
        string data = Path.Combine(Path.GetTempPath(), "qmx-shot-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(data);
        using var device = new HeadlessDeviceFacts(data);
        var host = DesktopHost.Attach(window.Window, new WorldOptions { Device = device, Configuration = home.Shell });
        try
        {
            new SceneObject(Qmx_SDKAPI.HostObject).AddComponent<Qmx_SDKAPI>();
            BuildScene();
            _ = typeof(Qmx_SDKAPI).Assembly;
            using var lua = new LuaHost();
            // The new scene goes through three frames before the body looks at it.
            for (int i = 0; i < 3; i++)
                host.RunFrame(1.0 / 60);
            body(new Stage(host, lua, data, home));
        }
        finally
        {
            host.Dispose();
            GameStage.TryDelete(data);
        }
    });

    // Four coloured blocks on a dark ground: any shift, flip or crop error shows in the pixels.
    private static void BuildScene()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.15f, 1f);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        // The blocks lie symmetrically, with 40 pixels to each screen edge, so a mirrored picture
        // has the same outlines and only the four different colours give it away.
        Block(canvas.Transform, 40, 40, 200, 120, new Color(0.9f, 0.2f, 0.2f, 1f));
        Block(canvas.Transform, 400, 40, 200, 120, new Color(0.2f, 0.8f, 0.3f, 1f));
        Block(canvas.Transform, 40, 200, 200, 120, new Color(0.2f, 0.4f, 0.95f, 1f));
        Block(canvas.Transform, 400, 200, 200, 120, new Color(0.95f, 0.85f, 0.2f, 1f));
    }

    private static void Block(Transform parent, float x, float y, float w, float h, Color colour)
    {
        var node = SceneObject.CreateUI("Block", parent);
        var rt = (RectTransform)node.Transform;
        // With anchors and pivot at zero, the position is the distance from the canvas's
        // bottom-left corner to the block's own. The first block therefore covers x 40 to 239 and
        // 40 to 159 pixels up.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        node.AddComponent<Image>().Color = colour;
    }

    [Fact]
    public void A_screenshot_is_written_after_the_frame_is_drawn_and_saved_to_the_gallery_with_the_windows_pixels() => On(s =>
    {
        string path = s.Lua.Evaluate<string>("return Qmx_SDKAPI.Qmx_ScreenCapture()")!;
        Assert.Equal(Path.Combine(s.Data, "screenshot.png"), path);
        Assert.False(File.Exists(path)); // the frame has not been drawn yet

        var frame = s.Frame();

        var shot = ImageCodec.Decode(File.ReadAllBytes(path), path);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        Assert.Equal(frame.Rgba, shot.Rgba);
        // Equality with the frame would still hold if both were flipped alike, so one pixel is
        // checked against the scene itself. It is the middle of the block, and 0.9 and 0.2 of 255
        // round to E6 and 33.
        Assert.Equal(0xE6_33_33_FFu, shot.GetPixel(140, Height - 100)); // the red block, 40 px up from the bottom

        // Starts as null so that a callback that never comes fails the check. No frame runs in
        // between, so the answer has to arrive during the call.
        bool? saved = null;
        NativeCall.SavePhoto(path, ok => saved = ok, isShowToast: true);
        Assert.True(saved);
        var gallery = Assert.Single(s.Home.AlbumFiles);
        Assert.EndsWith(".png", gallery);
        Assert.Equal(frame.Rgba, ImageCodec.Decode(File.ReadAllBytes(gallery), gallery).Rgba);
    });

    [Fact]
    public void A_rectangle_capture_returns_that_region_measured_from_the_bottom_left() => On(s =>
    {
        // In the table, z is the width and w the height. The call only starts a routine; the file
        // is written with the next frame.
        s.Lua.DoString("routine = Qmx_SDKAPI.Qmx_CaptureByRect({ x = 100, y = 50, z = 400, w = 200 }, 'rect.png', nil, 0, 0, 0, nil)");
        Assert.NotNull(s.Lua.GetGlobal<Routine>("routine"));

        var frame = s.Frame();

        string path = Path.Combine(s.Data, "rect.png");
        var rect = ImageCodec.Decode(File.ReadAllBytes(path), path);
        Assert.Equal((400, 200), (rect.Width, rect.Height));
        // Bottom at y = 50 from the bottom: rows Height - 250 .. Height - 51 from the top.
        Assert.Equal(frame.Crop(100, Height - 250, 400, 200).Rgba, rect.Rgba);
    });

    [Fact]
    public void The_merged_capture_carries_the_built_in_stamp_half_turned_into_the_top_right_corner() => On(s =>
    {
        string resources = Path.Combine(s.Data, "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "Texture"));
        // A gradient tells neighbouring stamp pixels apart, so a wrong turn or a shift by one
        // shows.
        var stamp = TemporaryHome.Gradient(40, 30);
        File.WriteAllBytes(Path.Combine(resources, "Texture", "qrcode.png"), ImageCodec.EncodePng(new PixelImage(40, 30, stamp.GetRawData())));
        // Root is static and outlives this test, so the old value is put back in the finally
        // block.
        string oldRoot = Qmx.Shell.Boot.BuiltInResources.Root;
        Qmx.Shell.Boot.BuiltInResources.Root = resources;
        try
        {
            new SceneObject("Merge").AddComponent<MergePictures>();
            s.Lua.DoString("SceneObject.Find('Merge'):GetComponent('MergePictures'):CaptureScreenShot()");
            var frame = s.Frame();

            var capture = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(s.Data, "Capture.png")), "Capture.png");
            // Stamp pixel (i, j) from its bottom left lands at (W - i, H - j) from the screen's bottom left;
            // i = 0 or j = 0 falls off the screen.
            for (int j = 1; j < 30; j++)
                for (int i = 1; i < 40; i++)
                {
                    // Rows are stored top first, so height j in the stamp is row 29 - j, and
                    // screen height H - j is row j - 1. For i = 1 and j = 1, stamp pixel (1, 28)
                    // must appear at (639, 0), the top-right corner.
                    var c = stamp.GetPixel(i, 29 - j).ToBytes();
                    uint expected = (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
                    Assert.Equal(expected, capture.GetPixel(Width - i, j - 1));
                }
            // The stamp reaches no lower than row 28, so from row 30 down the capture must equal
            // the plain frame.
            Assert.Equal(frame.Crop(0, 30, Width, Height - 30).Rgba, capture.Crop(0, 30, Width, Height - 30).Rgba);
        }
        finally
        {
            Qmx.Shell.Boot.BuiltInResources.Root = oldRoot;
        }
    });

    [Fact]
    public void A_toast_is_drawn_over_the_bottom_middle_of_the_screen() => On(s =>
    {
        var before = s.Frame();
        NativeCall.ShowToast(NativeCall.PictureSaved);
        var shown = s.Frame();
        var pictures = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "Pictures")).FullName;
        File.WriteAllBytes(Path.Combine(pictures, "toast.actual.png"), ImageCodec.EncodePng(shown)); // for a person to look at

        // The notice sits centred, a little above the bottom edge: light text on a dark panel.
        var band = (X: Width / 2 - 120, Y: (int)(Height * 0.85) - 26, W: 240, H: 28);
        // The band spans x 200 to 439 and overlaps the red and green blocks. Neither counts as
        // bright, because Bright wants red, green and blue above 200 together.
        Assert.Equal(0, Bright(before, band));
        // The lower bound asks for visible text; the upper one, half of 6720 pixels, fails if the
        // panel itself is light.
        Assert.InRange(Bright(shown, band), 30, band.W * band.H / 2);
        Assert.Equal(before.Crop(0, 0, Width, Height / 2).Rgba, shown.Crop(0, 0, Width, Height / 2).Rgba); // nothing else moved
    });

    /// <summary>
    /// Pixels are packed as RGBA from the high byte down, so the shifts by 8, 16 and 24 read blue,
    /// green and red. Alpha is ignored.
    /// </summary>
    private static int Bright(PixelImage p, (int X, int Y, int W, int H) box)
    {
        int n = 0;
        for (int y = box.Y; y < box.Y + box.H; y++)
            for (int x = box.X; x < box.X + box.W; x++)
                if ((p.GetPixel(x, y) >> 8 & 0xFF) > 200 && (p.GetPixel(x, y) >> 16 & 0xFF) > 200 && (p.GetPixel(x, y) >> 24) > 200)
                    n++;
        return n;
    }

    [Theory]
    [InlineData(QrCodeTests.ShortLink, 1)]
    [InlineData(QrCodeTests.Chinese, 2)]
    [InlineData(null, 2)] // the long link
    public void A_screenshot_stamped_with_a_code_reads_back_and_keeps_the_rest_of_the_screen(string? given, int kind) => On(s =>
    {
        // An attribute takes only constants and LongLink is computed, so null stands for it in the
        // test data.
        string text = given ?? QrCodeTests.LongLink;
        s.Lua.SetGlobal("text", text);
        s.Lua.DoString($"path = Qmx_SDKAPI.Qmx_ScreenCapture(text, {kind}, 200, 200, nil)");
        var frame = s.Frame();

        string path = s.Lua.GetGlobal<string>("path")!;
        var shot = ImageCodec.Decode(File.ReadAllBytes(path), path);
        Assert.Equal(text, QrDecoder.Decode(shot));
        // Kind 1 ignores the asked 200 and is 256 pixels wide.
        int side = kind == 1 ? 256 : 200;
        // The code sits in the bottom-left corner; above it and right of it the screen is untouched.
        Assert.Equal(0xFFFFFFFFu, shot.GetPixel(0, Height - 1));
        // For a side of 256 this compares rows 0 to 102. Row 103, directly above the code, is left
        // out.
        Assert.Equal(frame.Crop(0, 0, Width, Height - side - 1).Rgba, shot.Crop(0, 0, Width, Height - side - 1).Rgba);
        Assert.Equal(frame.Crop(side, 0, Width - side, Height).Rgba, shot.Crop(side, 0, Width - side, Height).Rgba);
    });
}
