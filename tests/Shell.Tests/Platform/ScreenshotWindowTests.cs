using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Imaging;
using Qmx.Engine.Platform;
using Qmx.Engine.Raylib.Hosting;
using Qmx.Engine.Raylib.Window;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Platform;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Platform;

/// <summary>Screenshots of a real window (under Xvfb in the test run), asked for by real Lua.</summary>
public sealed class ScreenshotWindowTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;

    private readonly TemporaryHome _home = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "qmx-shot-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly HeadlessDeviceFacts _device;
    private readonly DesktopHost _host;
    private readonly LuaHost _lua;

    public ScreenshotWindowTests()
    {
        Directory.CreateDirectory(_data);
        _device = new HeadlessDeviceFacts(_data);
        _host = DesktopHost.Open(new WindowSettings
        {
            Title = "Qmx screenshots", Width = Width, Height = Height, Resizable = false, HighDpi = false, TargetFps = 0, Audio = false,
        }, new WorldOptions { Device = _device });
        new SceneObject(Qmx_SDKAPI.HostObject).AddComponent<Qmx_SDKAPI>();
        BuildScene();
        _ = typeof(Qmx_SDKAPI).Assembly;
        _lua = new LuaHost();
        for (int i = 0; i < 3; i++)
            _host.RunFrame(1.0 / 60);
    }

    public void Dispose()
    {
        _lua.Dispose();
        _host.Dispose();
        _home.Dispose();
        GameStage.TryDelete(_data);
    }

    // Four coloured blocks on a dark ground: any shift, flip or crop error shows in the pixels.
    private static void BuildScene()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.15f, 1f);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        Block(canvas.Transform, 40, 40, 200, 120, new Color(0.9f, 0.2f, 0.2f, 1f));
        Block(canvas.Transform, 400, 40, 200, 120, new Color(0.2f, 0.8f, 0.3f, 1f));
        Block(canvas.Transform, 40, 200, 200, 120, new Color(0.2f, 0.4f, 0.95f, 1f));
        Block(canvas.Transform, 400, 200, 200, 120, new Color(0.95f, 0.85f, 0.2f, 1f));
    }

    private static void Block(Transform parent, float x, float y, float w, float h, Color colour)
    {
        var node = SceneObject.CreateUI("Block", parent);
        var rt = (RectTransform)node.Transform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        node.AddComponent<Image>().Color = colour;
    }

    [Fact]
    public void A_screenshot_is_written_after_the_frame_is_drawn_and_saved_to_the_gallery_with_the_windows_pixels()
    {
        string path = _lua.Evaluate<string>("return Qmx_SDKAPI.Qmx_ScreenCapture()")!;
        Assert.Equal(Path.Combine(_data, "screenshot.png"), path);
        Assert.False(File.Exists(path)); // the frame has not been drawn yet

        var window = _host.RunFrameAndCapture(1.0 / 60);

        var shot = ImageCodec.Decode(File.ReadAllBytes(path), path);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        Assert.Equal(window.Rgba, shot.Rgba);
        Assert.Equal(0xE6_33_33_FFu, shot.GetPixel(140, Height - 100)); // the red block, 40 px up from the bottom

        bool? saved = null;
        NativeCall.SavePhoto(path, ok => saved = ok, isShowToast: true);
        Assert.True(saved);
        var gallery = Assert.Single(_home.AlbumFiles);
        Assert.EndsWith(".png", gallery);
        Assert.Equal(window.Rgba, ImageCodec.Decode(File.ReadAllBytes(gallery), gallery).Rgba);
    }

    [Fact]
    public void A_rectangle_capture_returns_that_region_measured_from_the_bottom_left()
    {
        _lua.DoString("routine = Qmx_SDKAPI.Qmx_CaptureByRect({ x = 100, y = 50, z = 400, w = 200 }, 'rect.png', nil, 0, 0, 0, nil)");
        Assert.NotNull(_lua.GetGlobal<Routine>("routine"));

        var window = _host.RunFrameAndCapture(1.0 / 60);

        string path = Path.Combine(_data, "rect.png");
        var rect = ImageCodec.Decode(File.ReadAllBytes(path), path);
        Assert.Equal((400, 200), (rect.Width, rect.Height));
        // Bottom at y = 50 from the bottom: rows Height - 250 .. Height - 51 from the top.
        Assert.Equal(window.Crop(100, Height - 250, 400, 200).Rgba, rect.Rgba);
    }

    [Theory]
    [InlineData(QrCodeTests.ShortLink, 1)]
    [InlineData(QrCodeTests.Chinese, 2)]
    public void A_screenshot_stamped_with_a_code_reads_back_and_keeps_the_rest_of_the_screen(string text, int kind)
    {
        _lua.SetGlobal("text", text);
        _lua.DoString($"path = Qmx_SDKAPI.Qmx_ScreenCapture(text, {kind}, 200, 200, nil)");
        var window = _host.RunFrameAndCapture(1.0 / 60);

        string path = _lua.GetGlobal<string>("path")!;
        var shot = ImageCodec.Decode(File.ReadAllBytes(path), path);
        Assert.Equal(text, QrDecoder.Decode(shot));
        int side = kind == 1 ? 256 : 200;
        // The code sits in the bottom-left corner; above it the screen is untouched.
        Assert.Equal(0xFFFFFFFFu, shot.GetPixel(0, Height - 1));
        Assert.Equal(window.Crop(0, 0, Width, Height - side - 1).Rgba, shot.Crop(0, 0, Width, Height - side - 1).Rgba);
        Assert.Equal(window.Crop(side, 0, Width - side, Height).Rgba, shot.Crop(side, 0, Width - side, Height).Rgba);
    }
}
