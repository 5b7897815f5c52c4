using System.Diagnostics;
using System.Runtime.InteropServices;
using Qmx.Engine;
using Qmx.Engine.Fonts;
using Qmx.Engine.Imaging;
using Qmx.Engine.Platform;
using Qmx.Engine.Raylib.Hosting;
using Qmx.Engine.Raylib.Window;
using Qmx.GameServer;
using Qmx.GameServer.Demo;
using Qmx.Shell.Boot;
using Qmx.Shell.Bundles;
using Qmx.Shell.Platform;

namespace Qmx.Client;

/// <summary>
/// Puts the client together from its options and settings: folders, logging, the game server
/// (the embedded demo one unless an address is given), the world (in a window or headless), the
/// boot scene, and the frame loop until the window closes or the asked-for frames have run.
/// </summary>
public sealed class ClientApp
{
    public const string SettingsFileName = CipherSettings.DefaultFileName;

    /// <summary>The exit code of a run whose boot met a failure the player could not get past.</summary>
    public const int DidNotStart = 4;
    private const double HeadlessFrameSeconds = 1.0 / 60;

    private readonly ClientOptions _options;
    private readonly TextWriter _error;
    private bool _debugConsole;
    private (string Json, string Schema) _socketCallbacks;
    private Task<DemoServer>? _demoStarting;
    private ServiceSettings _services = new();
    private CipherSettings _content = null!;
    private UpgradeSettings _upgrade = null!;
    private bool _keepDataInMemory;
    private volatile string? _quitSignal;
    private DevTools.Recording.SessionRecord? _replay;

    // Runs counted in frames and replays keep their pace from the first frame.
    private StartupHurry NewStartupHurry() => new(allowed: _options.Frames is null && _options.ScreenshotPath is null && _replay is null);

    public ClientApp(ClientOptions options, TextWriter error)
    {
        _options = options;
        _error = error;
    }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    public int Run()
    {
        string settingsPath = _options.SettingsPath ?? Path.Combine(AppContext.BaseDirectory, SettingsFileName);
        ClientSettings settings;
        try
        {
            settings = ClientSettings.Load(settingsPath);
            _content = CipherSettings.Load(settingsPath);
            _upgrade = UpgradeSettings.Load(settingsPath);
            _services = ServiceSettings.Load(settingsPath);
        }
        catch (InvalidDataException e)
        {
            _error.WriteLine($"qmx-hall: {e.Message}");
            return 2;
        }

        if (!DevTools.DevToolsSession.TryReadReplay(_options, _error, out _replay))
            return 2;

        string package = _options.PackageDir ?? AppContext.BaseDirectory;
        string streamingAssets = DesktopFolders.ContentFolder(package);
        if (!Directory.Exists(streamingAssets))
        {
            _error.WriteLine($"qmx-hall: no content in {streamingAssets} (build the client, or point --package at a folder with StreamingAssets/)");
            return 2;
        }
        var device = new DesktopDeviceFacts(_options.DataDir, package);

        // A folder another client holds, or one that cannot be written, gives a session that saves nothing.
        using var dataAccess = DataFolderAccess.Claim(device.PersistentDataPath);
        // A replay runs on its record: it saves nothing into whatever data folder it is given.
        _keepDataInMemory = !dataAccess.Writable || _replay is not null;
        device.KeepIdentifierInMemory = _keepDataInMemory;
        using var logs = new LogSinks(device.PersistentDataPath, _options.LogLevel ?? settings.LogLevel, writeFile: dataAccess.Writable);
        if (dataAccess.Problem is { } problem)
            Log.Warning(problem);
        // An update rewrites the data folder's content: only the client that holds the folder runs one.
        if (_keepDataInMemory && (_upgrade.GuideUrl.Length > 0 || _options.ServeUpdateDir is not null))
        {
            Log.Info("Client: no content update in a data folder this client does not hold");
            _upgrade = _upgrade with { GuideUrl = "" };
        }
        // An update an earlier run left half done is finished or thrown away before any bundle is read.
        if (dataAccess.Writable)
            new ContentActivation(device.PersistentDataPath).Recover();

        // The system's fonts are looked up and the embedded server starts on other threads while the
        // window opens; the first text measured and the boot scene wait for them.
        _ = Task.Run(() => GlyphMetricsCache.Shared);
        _debugConsole = _options.DebugConsole || settings.DebugConsole;
        _socketCallbacks = (settings.JsonCallback, settings.SchemaCallback);
        string server = _options.Server ?? settings.Server;
        var demoVoice = _services.DemoVoiceService();
        if (_options.ServeUpdateDir is not null && server.Length > 0)
        {
            _error.WriteLine("qmx-hall: --serve-update goes with the embedded demo server, and the settings name a server");
            return 2;
        }
        string? updateFolder = _options.ServeUpdateDir;
        string? demoData = dataAccess.Writable ? device.PersistentDataPath : null;
        _demoStarting = server.Length == 0 && _replay is null ? Task.Run(() => DemoServer.Start(demoVoice, updateFolder, demoData)) : null; // a replay plays against its record
        // SIGTERM and SIGINT end the run through the normal quit: the scripts hear it, the socket
        // closes and the preferences are saved, as when the window closes.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnQuitSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnQuitSignal);
        try
        {
            return RunWorld(settings, device, streamingAssets);
        }
        finally
        {
            StopDemoServer();
        }
    }

    private int RunWorld(ClientSettings settings, DesktopDeviceFacts device, string streamingAssets) =>
        _options.Headless ? RunHeadless(settings, device, streamingAssets) : RunWindowed(settings, device, streamingAssets);

    /// <summary>
    /// The composition root: everything the world's shell is given (the server, the content cipher and
    /// folders, the update, voice and location settings, the native side, attribution and the other
    /// services), in one configuration the world registers its services from. Built once the embedded
    /// demo server, if any, has started, since its address is part of it.
    /// </summary>
    private ShellConfiguration BuildShellConfiguration(ClientSettings settings, string streamingAssets, DemoServer? demo)
    {
        var upgrade = _upgrade;
        ShellConfiguration.ServerAddress? server = null;
        if (demo is not null)
        {
            server = new("127.0.0.1", demo.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Log.Info($"Client: playing against the embedded demo server on 127.0.0.1:{demo.Port}");
            if (demo.UpdateGuideUrl is { } guide && !_keepDataInMemory)
            {
                // The served folder stands in for the settings' update address in this run; the
                // settings' public key still decides which guides are taken.
                upgrade = upgrade with { GuideUrl = guide };
                Log.Info($"Client: serving the update in {_options.ServeUpdateDir} at {guide}");
            }
        }
        else if (CommandLine.TrySplitAddress(_options.Server ?? settings.Server, out string serverHost, out int serverPort))
            server = new(serverHost, serverPort.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return new ShellConfiguration
        {
            Server = server,
            DevelopmentContent = _options.DevContentDir,
            Cipher = _content,
            Upgrade = upgrade,
            Voice = _services.Voice(demo is null ? null : () => demo.VoiceUrl),
            Location = _services.Location(),
            Native = new DesktopNativeActivity(new DesktopNativeOptions
            {
                PackageStreamingAssets = streamingAssets,
                StartupCommand = _options.StartupCommand ?? _options.LaunchLink ?? "",
                Clipboard = _options.Headless ? new MemoryClipboard() : new ClipboardBridge(),
            }),
            Attribution = new(_options.StartupCommand, _options.LaunchLink),
            ShieldStartCode = settings.ShieldStartCode,
            NativeIPv6Query = (host, port) => Qmx_SDKAPI.Qmx_GetIPv6(host, port),
            RunInBackground = settings.RunInBackground,
            LegacyTextRepair = settings.LegacyTextRepair,
            Lua51Compatibility = settings.Lua51Compatibility,
            TestServers = settings.TestServers,
        };
    }

    private int RunHeadless(ClientSettings settings, DesktopDeviceFacts device, string streamingAssets)
    {
        using var world = World.CreateHeadless(new WorldOptions { Device = DevTools.DevToolsSession.DeviceFor(device, _replay), Clock = DevTools.DevToolsSession.ClockFor(_options) ?? new SystemClock(), FontMetrics = new SkiaFontMetrics() });
        using var milestones = StartBootScene(world, settings, streamingAssets);
        using var devTools = DevTools.DevToolsSession.Start(world, _options, _replay);
        var started = Stopwatch.StartNew();
        int frames = _options.Frames ?? (_options.Seconds is null && _replay is null ? 600 : int.MaxValue);
        var startup = NewStartupHurry();
        var pacer = Stopwatch.StartNew();
        var sinceLastFrame = Stopwatch.StartNew();
        long pacedFrames = 0;
        while (Frames < frames && (_options.Seconds is not { } limit || started.Elapsed.TotalSeconds < limit) && !QuitSignalled())
        {
            bool hurry = startup.Now(world);
            if (hurry)
            {
                // Short frames, not no frames: game time still follows the clock.
                while (sinceLastFrame.Elapsed.TotalSeconds < DesktopHost.HurriedFrameSeconds)
                    Thread.Sleep(1);
            }
            double length = hurry ? Math.Min(sinceLastFrame.Elapsed.TotalSeconds, HeadlessFrameSeconds) : HeadlessFrameSeconds;
            sinceLastFrame.Restart();
            if (!devTools.NextFrame(length, out double frameSeconds))
                break;
            world.Step(frameSeconds);
            Frames++;
            milestones.AfterFrame(Frames);
            if (devTools.Replaying)
                continue; // a replay needs no real time: it runs as fast as the machine allows
            if (hurry)
            {
                pacer.Restart(); // real time is kept from the first paced frame on
                pacedFrames = 0;
                continue;
            }
            // Keep to real time so sockets, downloads and timers behave as they do in a window.
            double ahead = ++pacedFrames * HeadlessFrameSeconds - pacer.Elapsed.TotalSeconds;
            if (ahead > 0.001)
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        world.NotifyQuit();
        return devTools.Finish(_error) is var tools and not 0 ? tools : ExitCode(world);
    }

    private int RunWindowed(ClientSettings settings, DesktopDeviceFacts device, string streamingAssets)
    {
        // The window comes back where the player left it, unless the command line gives its size.
        string placementFile = Path.Combine(device.PersistentDataPath, "window.json");
        var kept = _options.Width is null ? WindowPlacement.Load(placementFile) : null;
        var window = new WindowSettings
        {
            Title = "Qmx Hall",
            Width = _options.Width ?? kept?.Width ?? settings.Width,
            Height = _options.Height ?? kept?.Height ?? settings.Height,
            Position = kept is null ? null : (kept.X, kept.Y), Fullscreen = kept?.Fullscreen ?? false, FitToMonitor = _options.Width is null,
            TargetFps = settings.TargetFps,
            VSync = settings.VSync,
        };
        DesktopHost desktop;
        try
        {
            desktop = DesktopHost.Open(window, new WorldOptions { Device = DevTools.DevToolsSession.DeviceFor(device, _replay), Clock = DevTools.DevToolsSession.ClockFor(_options) });
        }
        catch (DisplayUnavailableException e)
        {
            _error.WriteLine($"qmx-hall: {e.Message}");
            return 3;
        }
        using (desktop)
        {
            // A hall left open all day must not keep the processor busy; runs counted in frames
            // (a screenshot at frame N, --frames) keep the full rate so they take the time they always did.
            desktop.CalmFps = _options.ScreenshotPath is null && _options.Frames is null ? settings.CalmFps : 0;
            using var milestones = StartBootScene(desktop.World, settings, streamingAssets);
            using var devTools = DevTools.DevToolsSession.Start(desktop.World, _options, _replay, _debugConsole);
            var started = Stopwatch.StartNew();
            var startup = NewStartupHurry();
            while (!desktop.QuitRequested)
            {
                desktop.Hurry = startup.Now(desktop.World);
                if (devTools.Replaying && !(_options.ScreenshotPath is not null && Frames + 1 >= _options.ScreenshotFrame))
                {
                    if (!devTools.NextFrame(0, out double recorded))
                        break;
                    desktop.RunFrame(recorded);
                    milestones.AfterFrame(++Frames);
                    devTools.KeepRecordedPace(recorded);
                }
                else if (_options.ScreenshotPath is { } shot && Frames + 1 >= _options.ScreenshotFrame)
                {
                    if (!devTools.NextFrame(desktop.LastFrameSeconds > 0 ? desktop.LastFrameSeconds : 1.0 / 60, out double shotSeconds))
                        break;
                    var picture = desktop.RunFrameAndCapture(shotSeconds);
                    Frames++;
                    milestones.AfterFrame(Frames);
                    SaveScreenshot(picture, shot);
                    break;
                }
                else if (desktop.RunFrame())
                    milestones.AfterFrame(++Frames);
                if (_options.Frames is { } n && Frames >= n)
                    break;
                if (_options.Seconds is { } s && started.Elapsed.TotalSeconds >= s)
                    break;
                if (QuitSignalled())
                    break;
            }
            desktop.World.NotifyQuit();
            if (!_keepDataInMemory)
                desktop.Window.Placement.Save(placementFile);
            return devTools.Finish(_error) is var tools and not 0 ? tools : ExitCode(desktop.World);
        }
    }

    private static int ExitCode(World world) =>
        world.Scene.Find("main")?.GetComponent<BootFailureNotice>()?.Message is not null ? DidNotStart : 0;

    private void OnQuitSignal(PosixSignalContext context)
    {
        if (_quitSignal is not null)
            return; // a second signal while quitting: the runtime's own abrupt exit, for a quit that hangs
        context.Cancel = true; // not the runtime's abrupt exit: the frame loop ends at its next frame
        _quitSignal = context.Signal.ToString();
    }

    /// <summary>Whether a quit signal came; logged once, on the main thread.</summary>
    private bool QuitSignalled()
    {
        if (_quitSignal is not { } signal)
            return false;
        Log.Info($"Client: {signal} received, quitting");
        return true;
    }

    private StartupMilestones StartBootScene(World world, ClientSettings settings, string streamingAssets)
    {
        // The window (or headless world) was made while the demo server started; its shell is given
        // its configuration once the server's address is known, before the boot scene loads.
        var demo = _demoStarting?.GetAwaiter().GetResult();
        world.MakeCurrent(); // what the configuration's making logs is this world's
        world.Configure(BuildShellConfiguration(settings, streamingAssets, demo));
        world.Prefs.KeepInMemory = _keepDataInMemory;
        var milestones = new StartupMilestones(world, _options.ReportScreen);
        BootScene.Register(world.Scene, _debugConsole, _socketCallbacks);
        world.Scene.Load(BootScene.BuildIndex);
        return milestones;
    }

    private void StopDemoServer()
    {
        if (_demoStarting is not { } starting)
            return;
        try
        {
            // The start may still be under way, for example when the window failed to open and
            // nobody awaited it, so wait until there is a server to dispose.
            starting.Wait();
        }
        catch (AggregateException)
        {
            return; // it never started; the boot scene has reported why
        }
        starting.Result.Dispose();
    }

    private void SaveScreenshot(PixelImage picture, string path)
    {
        // Going through the full path gives a bare file name such as shot.png the current folder.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
            Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, ImageCodec.EncodePng(picture));
        Log.Info($"Client: screenshot of frame {Frames} saved to {path}");
    }
}
