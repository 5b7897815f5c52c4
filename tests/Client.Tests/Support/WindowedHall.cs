using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Imaging;
using Qmx.Engine.Platform;
using Qmx.Engine.Raylib.Hosting;
using Qmx.Engine.Raylib.Window;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Bundles;
using Qmx.Shell.Platform;

namespace Qmx.Client.Tests.Support;

/// <summary>
/// A hall built by the Bundler and booted through the real boot scene in a real window (under Xvfb in
/// the tests), optionally against a demo server on loopback. Errors the scripts or the shell log are
/// collected for the test to check; frames are stepped by hand.
/// </summary>
public sealed class WindowedHall : IDisposable
{
    private readonly List<string> _errors = [];
    private readonly IDisposable? _log;
    private readonly DemoServer? _server;
    private readonly BootFixture _hall;
    private readonly HeadlessDeviceFacts _device;

    /// <param name="title">The window's title (xdotool finds the window by it).</param>
    /// <param name="hall">The hall to boot; the demo hall from content/ when left out.</param>
    /// <param name="server">Starts the server the hall's network is pointed at; none when left out.</param>
    /// <param name="beforeBoot">Called with the window's world before the boot scene loads (a developer tool attaches here).</param>
    public WindowedHall(string title, int width, int height, Func<BootFixture>? hall = null, Func<DemoServer>? server = null, Action<World>? beforeBoot = null)
    {
        try
        {
            _server = server?.Invoke();
            _hall = (hall ?? BootFixture.DemoHall)();
            if (_server is not null)
                _hall.PlayingOn(_server.Port);
            _device = new HeadlessDeviceFacts(_hall.Kit.Data) { PackagePath = _hall.Kit.Package, SystemLanguage = "en" };
            Host = DesktopHost.Open(new WindowSettings
            {
                Title = title, Width = width, Height = height, Resizable = false, HighDpi = false, TargetFps = 0, Audio = false,
            }, new WorldOptions { Device = _device, Configuration = _hall.ShellConfiguration() });
            // Subscribed while the window's world is current: it hears this hall's lines, not those of halls beside it.
            _log = Log.Subscribe(e => { if (e.Level is LogLevel.Error or LogLevel.Exception) lock (_errors) _errors.Add(e.Message); });
            beforeBoot?.Invoke(Host.World);
            BootScene.Register(Host.World.Scene, debugConsole: false);
            Host.World.Scene.Load(BootScene.BuildIndex);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public DesktopHost Host { get; }

    /// <summary>The server the hall plays against, if one was started.</summary>
    public DemoServer? Server => _server;
    public World World => Host.World;

    public Transform? Find(string path) => World.Scene.Find("main/Canvas")?.Transform.Find(path);
    public bool Active(string path) => Find(path) is { SceneObject.ActiveInHierarchy: true };
    public string Text(string path) => Find(path)?.SceneObject.GetComponent<Text>()?.Content ?? "";

    /// <summary>Runs frames of 1/60 s back to back, or with real time passing between them.</summary>
    public void Frames(int count, int sleepMilliseconds = 0)
    {
        for (int i = 0; i < count; i++)
        {
            Host.RunFrame(1.0 / 60);
            if (sleepMilliseconds > 0)
                Thread.Sleep(sleepMilliseconds);
        }
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after a minute.</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var deadline = Environment.TickCount64 + 60000; // a generous bound for a loaded machine
        while (!done())
        {
            Assert.True(Environment.TickCount64 < deadline, $"the hall did not get there in time: {what}");
            Host.RunFrame(1.0 / 60);
            Thread.Sleep(1);
        }
    }

    /// <summary>Resizes the window as a player dragging its edge would, and steps until the world sees the new size.</summary>
    public void Resize(int width, int height)
    {
        Host.Window.Resize(width, height);
        StepUntil(() => World.Device.ScreenWidth == width && World.Device.ScreenHeight == height, $"the window became {width}x{height}");
        Frames(3); // layouts settle at the new size
    }

    /// <summary>Runs one frame and returns the picture it drew.</summary>
    public PixelImage Capture() => Host.RunFrameAndCapture(1.0 / 60);

    /// <summary>A node's box in picture pixels (x from the left, y from the top).</summary>
    public (Vector2 Min, Vector2 Max) ScreenBox(Transform t)
    {
        var corners = ((RectTransform)t).GetWorldCorners();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = new Vector2(c.X, Host.Window.RenderHeight - c.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    public static (int R, int G, int B) Rgb(PixelImage p, int x, int y)
    {
        int i = (y * p.Width + x) * 4;
        return (p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2]);
    }

    public void AssertNoErrors()
    {
        lock (_errors)
            Assert.Empty(_errors);
    }

    /// <summary>Forgets the errors logged so far (a test hall may leave out what the boot asks for).</summary>
    public void ClearErrors()
    {
        lock (_errors)
            _errors.Clear();
    }

    public void Dispose()
    {
        Host?.Dispose();
        _device?.Dispose();
        _hall?.Dispose();
        _server?.Dispose();
        _log?.Dispose();
    }
}
