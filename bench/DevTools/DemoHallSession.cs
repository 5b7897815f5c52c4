using Qmx.Client;
using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Scripting;
using Qmx.Shell.Boot;
using Qmx.Shell.Bundles;
using Qmx.Shell.Locale;
using Qmx.Shell.Platform;
using Qmx.Shell.ScriptApi.UI;
using Qmx.TestSupport;

namespace Qmx.Bench.DevTools;

/// <summary>
/// The demo hall from content/, built into bundles by the Bundler and booted headless through the client's
/// boot scene, as the session benchmarks measure it.
/// </summary>
public sealed class DemoHallSession : IDisposable
{
    private readonly BundleTestKit _kit = new();
    private HeadlessDeviceFacts? _device;
    private readonly ShellConfiguration.ServerAddress _server;

    /// <param name="serverPort">The loopback port of the game server the hall plays on.</param>
    public DemoHallSession(int serverPort)
    {
        _server = new ShellConfiguration.ServerAddress("127.0.0.1", serverPort.ToString(System.Globalization.CultureInfo.InvariantCulture));
        string content = ContentFolder();
        foreach (var file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(_kit.Content, Path.GetRelativePath(content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        _kit.Build();
    }

    public World? World { get; private set; }

    /// <summary>The hall's sources (a copy of content/) and its data folder.</summary>
    public string Content => _kit.Content;
    public string Data => _kit.Data;

    /// <summary>A fresh world on the hall; <paramref name="beforeBoot"/> sees it before the boot scene loads.</summary>
    public World Start(Action<World>? beforeBoot = null, ShellConfiguration? shell = null)
    {
        Stop();
        _device = new HeadlessDeviceFacts(_kit.Data) { PackagePath = _kit.Package, SystemLanguage = "en" };
        World = World.CreateHeadless(new WorldOptions
        {
            Device = _device,
            Configuration = (shell ?? new ShellConfiguration()) with
            {
                Server = _server,
                Cipher = _kit.Settings,
                Native = new DesktopNativeActivity(new DesktopNativeOptions { PackageStreamingAssets = _kit.Package }),
            },
        });
        World.Prefs.KeepInMemory = true;
        Qmx_UIAPI.Qmx_DeleteAllObjectCache();
        beforeBoot?.Invoke(World);
        BootScene.Register(World.Scene, debugConsole: false);
        World.Scene.Load(BootScene.BuildIndex);
        return World;
    }

    public void Stop()
    {
        if (World is null)
            return;
        if (World.Scene.Find("main") is { } main)
            SceneObject.DestroyImmediate(main);
        World.Dispose();
        World = null;
        _device?.Dispose();
    }

    public void Dispose()
    {
        Stop();
        _kit.Dispose();
    }

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Qmx.slnx")))
                return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/ not found above the benchmark");
    }
}
