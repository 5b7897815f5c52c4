using Qmx.Client.Tests.Support;
using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Scripting;
using Qmx.Shell.Boot;
using Qmx.Shell.Bundles;
using Qmx.Shell.Platform;
using Qmx.TestSupport;

namespace Qmx.Client.Tests;

/// <summary>
/// A small hall built by the Bundler and booted headless through the real boot scene: the locale
/// configuration, the loading screen, and script bundles whose "Main" records that it ran.
/// </summary>
public sealed class BootFixture : IDisposable
{
    public BundleTestKit Kit { get; } = new();
    public World? World { get; private set; }
    private HeadlessDeviceFacts? _device;
    private readonly List<LogEntry> _logged = [];
    private IDisposable? _log;

    /// <summary>The demo hall's own content folder (content/ at the top of the repository).</summary>
    public static string DemoContentFolder
    {
        get
        {
            // Climbs from the test binaries to the folder that holds Qmx.slnx, which marks the top
            // of the repository.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Qmx.slnx")))
                    return Path.Combine(dir.FullName, "content");
            }
            throw new DirectoryNotFoundException("content/ not found above the test binaries");
        }
    }

    /// <summary>The demo hall itself, built from content/.</summary>
    public static BootFixture DemoHall() => new(useDemoContent: true);

    private BootFixture(bool useDemoContent)
    {
        FolderCopy.Tree(DemoContentFolder, Kit.Content);
        Kit.Build();
    }

    public BootFixture(Action<BundleTestKit>? change = null)
    {
        Kit.Bundle("localeconfig", """{ "key": "locale/config" }""")
           .Write("localeconfig/LanguageCodeConfig.txt", """{ "items": [ { "id": 1, "code": "zh", "state": 1 }, { "id": 2, "code": "en", "state": 1 } ] }""")
           .Write("localeconfig/preload_en_config.txt", """{ "items": [ { "key": "100002", "val": "loading scripts" }, { "key": "100003", "val": "scripts loaded" } ] }""")
           .Bundle("loading")
           .Write("loading/loading.json", """
               { "name": "loading", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
                 "children": [
                   { "name": "Tip", "rect": { "sizeDelta": [800, 60] }, "components": [ { "type": "Text" }, { "type": "LanguageText", "key": "100001" } ] },
                   { "name": "Slider", "rect": { "sizeDelta": [600, 20] }, "components": [ { "type": "Slider", "maxValue": 100 }, { "type": "OnSliderChange", "fun": "OnSlider" } ] } ] }
               """)
           .Bundle("preloaden").Write("preloaden/logo.txt", "en")
           .Bundle("luabase").Write("luabase/Main.lua", """
               local util = require "common.util"
               main_calls = 0
               function Main() main_calls = main_calls + 1; started_seen = util.answer() end
               function OnSlider(v) slider_calls = (slider_calls or 0) + 1 end
               """)
           .Write("luabase/common/util.lua", "return { answer = function() return 42 end }")
           .Bundle("lua").Write("lua/hall.lua", "return {}")
           .Bundle("preloadres").Write("preloadres/readme.txt", "shared")
           .Bundle("pb").Write("pb/hall.pb", "syntax = \"proto3\";");
        change?.Invoke(Kit);
        Kit.Build();
    }

    /// <summary>
    /// Builds the boot scene in a headless world and steps until the scripts start, the boot stops, or
    /// it waits with nothing left to load (a bundle it needs is missing or broken), or
    /// <paramref name="maxFrames"/> frames have run. How many frames the loads take depends on the
    /// machine (the reads run on other threads), so the boot's progress decides, not a count.
    /// </summary>
    public BootFixture Boot(int maxFrames = int.MaxValue)
    {
        _device = new HeadlessDeviceFacts(Kit.Data) { PackagePath = Kit.Package, SystemLanguage = "en" };
        // The shell's configuration goes to the new world, which starts with fresh state of its own.
        World = World.CreateHeadless(new WorldOptions { Device = _device, Configuration = ShellConfiguration(), Audio = Audio });
        // Subscribed while the world is current: it hears this hall's lines, not those of halls beside it.
        _log = Log.Subscribe(e => { lock (_logged) _logged.Add(e); });
        OnWorld?.Invoke(World);
        BootScene.Register(World.Scene, debugConsole: false);
        World.Scene.Load(BootScene.BuildIndex);
        var deadline = Environment.TickCount64 + 60000; // a generous bound for a loaded machine
        for (int i = 0; i < maxFrames && !ScriptCallbacks.StartFlag && Bootstrap?.Stage is not BootStage.Stopped && !Waiting; i++)
        {
            Assert.True(Environment.TickCount64 < deadline, $"the boot got no further than {Bootstrap?.Stage}");
            World.Step(1.0 / 60);
            OnFrame?.Invoke();
            Thread.Sleep(1);
        }
        return this;
    }

    // Past the reads of its configuration and manifest, the boot moves on only as bundle loads finish:
    // with none in flight and the scripts not started, it waits for good.
    private bool Waiting =>
        Bootstrap is { Stage: BootStage.LocaleConfig or BootStage.LoadingScreen or BootStage.ScriptBundles or BootStage.Done, FinishingScriptBundles: false }
        && Qmx_AssetBundlesManage._instance is { m_TasksList.Count: 0 };

    /// <summary>What this hall's world has logged since it was made.</summary>
    public IReadOnlyList<string> Logged
    {
        get { lock (_logged) return _logged.Select(e => e.Message).ToArray(); }
    }

    /// <summary>The errors and exceptions this hall's world has logged since it was made.</summary>
    public IReadOnlyList<string> Errors
    {
        get { lock (_logged) return _logged.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message).ToArray(); }
    }

    /// <summary>The command the client is started with (a room link, say), as the native side answers it.</summary>
    public string StartupCommand { get; set; } = "";

    /// <summary>The sound device the hall's world plays through (the headless one when none is given).</summary>
    public Qmx.Engine.Audio.IAudioDevice? Audio { get; set; }

    /// <summary>Called with the new world before the boot scene loads.</summary>
    public Action<World>? OnWorld { get; set; }

    /// <summary>What the hall's shell is given beyond the kit's cipher and the desktop native side over its package.</summary>
    public ShellConfiguration Shell { get; set; } = new();

    /// <summary>Points the hall's network at a game server on loopback at <paramref name="port"/>.</summary>
    public BootFixture PlayingOn(int port)
    {
        Shell = Shell with { Server = new ShellConfiguration.ServerAddress("127.0.0.1", port.ToString(System.Globalization.CultureInfo.InvariantCulture)) };
        return this;
    }

    /// <summary>The configuration the hall's world is made with: <see cref="Shell"/> over the kit's content.</summary>
    public ShellConfiguration ShellConfiguration() => Shell with
    {
        Cipher = Shell.Cipher ?? Kit.Settings,
        Native = Shell.Native ?? new DesktopNativeActivity(new DesktopNativeOptions { PackageStreamingAssets = Kit.Package, StartupCommand = StartupCommand }),
    };

    /// <summary>Called after every boot frame (tests watch the loading screen with it).</summary>
    public Action? OnFrame { get; set; }

    public ScriptHostEntry? Entry => ScriptHostEntry.Instance;
    public Qmx_ResTools_888? Bootstrap => Entry?.Bootstrap;

    /// <summary>
    /// Needs Boot to have run, since World is null before it. A missing canvas or path gives null.
    /// </summary>
    public Transform? Find(string path) => World!.Scene.Find("main/Canvas")?.Transform.Find(path);

    /// <summary>Tears the hall down in its own world (what it logs on the way is its own) and deletes its files.</summary>
    public void Dispose()
    {
        World?.MakeCurrent();
        var main = World?.Scene.Find("main");
        if (main is not null)
            SceneObject.DestroyImmediate(main);
        World?.Dispose();
        _log?.Dispose();
        _device?.Dispose();
        Kit.Dispose();
    }
}
