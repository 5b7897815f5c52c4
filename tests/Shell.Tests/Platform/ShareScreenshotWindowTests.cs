/*
 * Runs Qmx_SDKAPI.ShareScreenshot end to end: a Lua script asks for the picture, the host draws
 * frames, and the saved file is decoded and compared with pixels captured from the window. The
 * constructor opens a 640 by 360 host with a small scene, which the tests reach through the
 * fields. The script call returns the path at once, but the picture is saved only as later frames
 * run, so the tests step frames by hand before they read the file.
 */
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

/// <summary>The table's share button: the screen with a code of the room link, in the gallery.</summary>
[Collection(WindowTestsCollection.Name)]
public sealed class ShareScreenshotWindowTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;

    /// <summary>
    /// xUnit makes a new instance for each test, so home, data folder and window last for one test;
    /// the GUID digits keep the folder names apart.
    /// </summary>
    private readonly TemporaryHome _home = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "qmx-share-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly HeadlessDeviceFacts _device;
    private readonly DesktopHost _host;
    private readonly LuaHost _lua;

    public ShareScreenshotWindowTests()
    {
        // The data folder exists before the device facts point at it, and the host is open before
        // any scene object is made.
        Directory.CreateDirectory(_data);
        _device = new HeadlessDeviceFacts(_data);
        _host = DesktopHost.Open(new WindowSettings
        {
            Title = "Qmx share", Width = Width, Height = Height, Resizable = false, HighDpi = false, TargetFps = 0, Audio = false,
        }, new WorldOptions { Device = _device, Configuration = _home.Shell });
        new SceneObject(Qmx_SDKAPI.HostObject).AddComponent<Qmx_SDKAPI>();
        new SceneObject("Camera").AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.3f, 0.3f, 1f);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var block = SceneObject.CreateUI("Block", canvas.Transform);
        var rt = (RectTransform)block.Transform;
        // Centred on the canvas, the block covers rows 120 to 239, so the rows 0 to 158 compared
        // in the first test hold part of it as well as the background.
        rt.SizeDelta = new Vector2(200, 120);
        block.AddComponent<Image>().Color = new Color(0.9f, 0.2f, 0.2f, 1f);
        _lua = new LuaHost();
        for (int i = 0; i < 3; i++)
            _host.RunFrame(1.0 / 60);
    }

    public void Dispose()
    {
        // The host closes before the two folders it was set up with are deleted.
        _lua.Dispose();
        _host.Dispose();
        _home.Dispose();
        GameStage.TryDelete(_data);
    }

    [Fact]
    public void A_shared_screen_carries_a_readable_code_of_the_link_and_lands_in_the_gallery()
    {
        const string link = "qmx-hall://room/000012";
        _lua.SetGlobal("link", link);
        string path = _lua.Evaluate<string>("return Qmx_SDKAPI.ShareScreenshot(link, 200)")!;
        Assert.Empty(_home.AlbumFiles); // nothing before the frame is drawn

        // This frame's pixels are the reference for the picture; the two frames after it let the
        // save finish before the file is read.
        var window = _host.RunFrameAndCapture(1.0 / 60);
        _host.RunFrame(1.0 / 60);
        _host.RunFrame(1.0 / 60);

        var shot = ImageCodec.Decode(File.ReadAllBytes(path), path);
        Assert.Equal(link, QrDecoder.Decode(shot));
        // Above the code the picture is the screen as drawn.
        Assert.Equal(window.Crop(0, 0, Width, Height - 201).Rgba, shot.Crop(0, 0, Width, Height - 201).Rgba);
        var gallery = Assert.Single(_home.AlbumFiles);
        Assert.Equal(shot.Rgba, ImageCodec.Decode(File.ReadAllBytes(gallery), gallery).Rgba);
    }

    [Fact]
    public void The_code_sits_in_a_band_under_the_whole_screen_and_the_scripts_notice_comes_after_the_picture()
    {
        const string link = "qmx-hall://room/000004";
        // The scripts' notice covers the middle of the screen; it is shown once the share is saved.
        var notice = SceneObject.CreateUI("Notice", SceneObject.Find("Canvas")!.Transform);
        ((RectTransform)notice.Transform).SizeDelta = new Vector2(400, 80);
        notice.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 1f);
        notice.SetActive(false);
        // Lets the callback name 'OnShared' given to ShareScreenshot reach the Lua function of
        // that name.
        ScriptCallbacks.Target = _lua;
        _lua.SetGlobal("notice", notice);
        _lua.SetGlobal("link", link);
        _lua.DoString("function OnShared(path) shared_path = path; notice:SetActive(true) end");
        string path = _lua.Evaluate<string>("return Qmx_SDKAPI.ShareScreenshot(link, 200, 'OnShared')")!;

        var window = _host.RunFrameAndCapture(1.0 / 60);
        Assert.Null(_lua.Evaluate<string>("return shared_path"));
        // The callback comes one frame after the captured one, so the notice it switches on cannot
        // be in the saved picture.
        _host.RunFrame(1.0 / 60);
        Assert.Equal(path, _lua.Evaluate<string>("return shared_path"));
        Assert.True(notice.ActiveSelf);
        Assert.Equal([NativeCall.PictureSaved], Toasts.Showing);
        var after = _host.RunFrameAndCapture(1.0 / 60);
        // The crop is the notice's own rectangle: 400 by 80 centred in 640 by 360 starts at x (640
        // - 400) / 2 = 120 and y (360 - 80) / 2 = 140.
        Assert.NotEqual(window.Crop(120, 140, 400, 80).Rgba, after.Crop(120, 140, 400, 80).Rgba); // the notice is on the screen now

        var shot = ImageCodec.Decode(File.ReadAllBytes(path), path);
        Assert.Equal(Width, shot.Width);
        // 360 rows of screen and 200 of code make 560; the picture must be higher still, so the
        // band is more than the bare code.
        Assert.True(shot.Height > Height + 200, $"the picture is {shot.Height} pixels high");
        // The whole screen as drawn before the notice, nothing stamped over it.
        Assert.Equal(window.Rgba, shot.Crop(0, 0, Width, Height).Rgba);
        // The band under it carries the code, on white.
        var band = shot.Crop(0, Height, Width, shot.Height - Height);
        Assert.Equal(link, QrDecoder.Decode(band));
        Assert.Equal(0xFFFFFFFFu, band.GetPixel(Width - 1, band.Height - 1));
        Assert.Equal("保存图片成功！", NativeCall.PictureSaved);
    }
}
