using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Scripting;
using Qmx.Shell.Boot;
using Qmx.Shell.Platform;
using Qmx.Shell.ScriptApi.Game;

namespace Qmx.Shell.Tests.GameApi;

/// <summary>
/// A headless world whose boot scene (number 0) is "main" with the native event receiver and a
/// "Canvas" child, over a data folder that can outlive the world (to restart the client on it),
/// and a scripted native side; the shell is given <paramref name="shell"/> (with that native side) as
/// the world is made.
/// </summary>
public sealed class GameStage : IDisposable
{
    private readonly bool _ownsData;
    private readonly HeadlessDeviceFacts _device;

    public GameStage(string? dataPath = null, ShellConfiguration? shell = null)
    {
        _ownsData = dataPath is null;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "qmx-game-" + Guid.NewGuid().ToString("N")[..12]);
        _device = new HeadlessDeviceFacts(DataPath) { DeviceUniqueIdentifier = "device-id-42", DeviceName = "test-box" };
        Native = new ScriptedNativeActivity();
        World = World.CreateHeadless(new WorldOptions { Device = _device, Configuration = (shell ?? new ShellConfiguration()) with { Native = Native } });
        World.Scene.RegisterBuilder(0, BuildBootScene);
        World.Scene.Load(0);
    }

    public string DataPath { get; }
    public World World { get; }
    public HeadlessDeviceFacts Device => _device;
    public ScriptedNativeActivity Native { get; }

    public SceneObject Main => World.Scene.Find("main") ?? throw new InvalidOperationException("no main");
    public SceneObject Canvas => World.Scene.Find("main/Canvas") ?? throw new InvalidOperationException("no main/Canvas");
    public Qmx_CallEvent Receiver => Main.GetComponent<Qmx_CallEvent>()!;

    /// <summary>How many times the boot scene was built.</summary>
    public int Boots { get; private set; }

    public void Step(int frames = 1, double seconds = 1.0 / 60) => World.Run(frames, seconds);

    private void BuildBootScene(Scene scene)
    {
        Boots++;
        var main = new SceneObject("main");
        main.AddComponent<Qmx_CallEvent>();
        SceneObject.CreateUI("Canvas", main.Transform);
    }

    public void Dispose()
    {
        World.Dispose();
        if (_ownsData)
            TryDelete(DataPath);
    }

    public static void TryDelete(string path)
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Log lines written while it lives.</summary>
public sealed class LogLines : IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private readonly IDisposable _subscription;

    public LogLines() => _subscription = Log.Subscribe(e => { lock (_entries) _entries.Add(e); });

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public IEnumerable<string> At(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Dispose() => _subscription.Dispose();
}

/// <summary>
/// A real Lua state whose named global functions record each call as "name|arg|arg" in order,
/// installed as the target of script callbacks.
/// </summary>
public sealed class RecordingLua : IDisposable
{
    public RecordingLua(params string[] functions)
    {
        _ = typeof(Qmx_GameAPI).Assembly; // the host registers the bindings of loaded assemblies
        Host = new LuaHost();
        Host.DoString("calls = {}");
        foreach (var name in functions)
            Define(name);
    }

    public LuaHost Host { get; }

    public void Define(string name) => Host.DoString($$"""
        function {{name}}(...)
          local parts = { "{{name}}" }
          for i = 1, select("#", ...) do parts[#parts + 1] = tostring((select(i, ...))) end
          calls[#calls + 1] = table.concat(parts, "|")
        end
        """);

    public string[] Calls =>
        Host.Evaluate<string>("return table.concat(calls, '\\n')")!.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public void Dispose() => Host.Dispose();
}
