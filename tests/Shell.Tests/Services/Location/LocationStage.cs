using Qmx.Scripting;
using Qmx.Shell.Platform;
using Qmx.Shell.Boot;
using Qmx.Shell.Services;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Services.Location;

/// <summary>
/// A headless world whose "main" carries the location service and the location manager, real Lua
/// recording "game_handle_getlocation", a scripted native side, and the position sources the test gives.
/// </summary>
public sealed class LocationStage : IDisposable
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    private readonly LogLines _log = new();

    public LocationStage(LocationSettings? settings = null, bool agreed = true, bool started = true, bool withService = true)
    {
        Game = new GameStage(shell: new ShellConfiguration { Location = settings ?? new LocationSettings { UseDesktopService = false, Sources = [new QuietPositionSource()] } });
        Lua = new RecordingLua(GpsManager.LocationCallback);
        if (agreed)
            Game.World.Prefs.SetInt(GpsManager.AgreePreference, 1);
        if (withService)
            Service = Game.Main.AddComponent<LocationService>();
        Manager = Game.Main.AddComponent<GpsManager>();
        ScriptCallbacks.StartFlag = started;
    }

    public GameStage Game { get; }
    public RecordingLua Lua { get; }
    public LocationService? Service { get; }
    public GpsManager Manager { get; }
    public ScriptedNativeActivity Native => Game.Native;
    public IEnumerable<string> Log => _log.Messages;

    public string[] Sent => Lua.Calls;

    public void Step(double seconds, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Game.World.Step(seconds);
    }

    /// <summary>
    /// Steps frames of <paramref name="frameSeconds"/> until the condition holds (bounded in real time).
    /// Waiting for a fix from a real service with frames of no length keeps the world's clock still,
    /// so a wait that takes long on a busy machine cannot run out the manager's timed windows.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, double frameSeconds = 0.02)
    {
        var deadline = DateTime.UtcNow + Bound;
        while (!condition())
        {
            if (DateTime.UtcNow >= deadline)
                throw new TimeoutException($"{what} within {Bound.TotalSeconds} s; calls: {string.Join("; ", Sent)}; log: {string.Join(" | ", Log)}");
            Game.World.Step(frameSeconds);
            Thread.Sleep(2);
        }
    }

    /// <summary>A fix as the native side sends it to the object of the location service.</summary>
    public void NativeFix(double latitude, double longitude)
    {
        NativeMessages.Deliver("main", LocationService.UpdateMessage, new PositionFix(latitude, longitude, 10, "native").ToMessage());
    }

    public void Dispose()
    {
        Lua.Dispose();
        Game.Dispose();
        _log.Dispose();
    }
}

/// <summary>A source that has a position service but gives no fix of its own (fixes come as native messages).</summary>
public sealed class QuietPositionSource : IPositionSource
{
    public string Name => "quiet";

    public async Task<bool> RunAsync(Action<PositionFix> onFix, CancellationToken cancellation)
    {
        try { await Task.Delay(Timeout.Infinite, cancellation); }
        catch (OperationCanceledException) { }
        return true;
    }
}
