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

    private readonly TemporaryHome _home = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "qmx-share-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly HeadlessDeviceFacts _device;
    private readonly DesktopHost _host;
    private readonly LuaHost _lua;

    public ShareScreenshotWindowTests()
    {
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
        rt.SizeDelta = new Vector2(200, 120);
        block.AddComponent<Image>().Color = new Color(0.9f, 0.2f, 0.2f, 1f);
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

    [Fact]
    public void A_shared_screen_carries_a_readable_code_of_the_link_and_lands_in_the_gallery()
    {
        const string link = "qmx-hall://room/000012";
        _lua.SetGlobal("link", link);
        string path = _lua.Evaluate<string>("return Qmx_SDKAPI.ShareScreenshot(link, 200)")!;
        Assert.Empty(_home.AlbumFiles); // nothing before the frame is drawn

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
}
