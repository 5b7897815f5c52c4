using Qmx.Engine;
using Qmx.Engine.Audio;
using Qmx.GameServer.Voice;
using Qmx.Shell.Boot;
using Qmx.Shell.Services;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Services.Voice;

/// <summary>
/// The real voice service on loopback, a headless world whose "main" carries the voice manager,
/// and real Lua recording the voice callbacks. Settings point the client at the service.
/// </summary>
public sealed class VoiceStage : IDisposable
{
    public const int AppId = 1400123;
    public const string Key = "Kp3xVq8mWt2zLr6N";
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly LogLines _log = new();

    public VoiceStage(IVoiceCaptureSource? microphone = null, Func<VoiceServiceSettings, VoiceServiceSettings>? client = null)
    {
        Service = VoiceService.StartAsync(new VoiceServiceOptions { AppId = AppId, AuthKey = Key, Log = Engine.Log.Info }).GetAwaiter().GetResult();
        Settings = ClientSettings(Service, microphone ?? new ToneCaptureSource(440, 1.0));
        if (client is not null)
            Settings = client(Settings);
        Game = new GameStage(shell: new ShellConfiguration { Voice = Settings });
        Lua = new RecordingLua("OnRecordEnd", "OnPlayRecordEnd");
        Manager = Game.Main.AddComponent<VudVoiceManager>();
        Game.Step(); // the manager's first frame empties the message folder
    }

    public VoiceService Service { get; }
    public VoiceServiceSettings Settings { get; }
    public GameStage Game { get; }
    public RecordingLua Lua { get; }
    public VudVoiceManager Manager { get; }
    public World World => Game.World;
    public HeadlessAudioDevice Audio => (HeadlessAudioDevice)World.Audio;
    public IEnumerable<string> Log => _log.Messages;

    public static VoiceServiceSettings ClientSettings(VoiceService service, IVoiceCaptureSource microphone, string key = Key) => new()
    {
        ServiceUrl = new Uri(service.BaseUrl),
        AppId = AppId,
        AuthKey = key,
        CaptureSource = microphone,
    };

    /// <summary>Steps frames (letting background work land) until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, Func<string> what)
    {
        var deadline = DateTime.UtcNow + Bound;
        while (!condition())
        {
            if (DateTime.UtcNow >= deadline)
                throw new TimeoutException($"{what()} within {Bound.TotalSeconds} s; calls: {string.Join("; ", Lua.Calls)}; log: {string.Join(" | ", Log)}");
            World.Step(1.0 / 60);
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps until a callback of that name has come, and returns it.</summary>
    public string StepUntilCall(string name, int index = 0)
    {
        StepUntil(() => Calls(name).Length > index, () => $"no {name} #{index + 1}");
        return Calls(name)[index];
    }

    public string[] Calls(string name) => Lua.Calls.Where(c => c.StartsWith(name + "|", StringComparison.Ordinal)).ToArray();

    /// <summary>Polls a plain engine (another client) until the condition holds.</summary>
    public void PollUntil(VoiceEngine engine, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Bound;
        while (!condition())
        {
            if (DateTime.UtcNow >= deadline)
                throw new TimeoutException($"{what} within {Bound.TotalSeconds} s; log: {string.Join(" | ", Log)}");
            World.Step(1.0 / 60);
            engine.Poll();
            Thread.Sleep(2);
        }
    }

    /// <summary>Stops the voice service while the client goes on (a server going away). Lua stays on this thread.</summary>
    public void StopService() => Service.DisposeAsync().AsTask().GetAwaiter().GetResult();

    public void Dispose()
    {
        if (SceneObject.IsAlive(Manager))
            SceneObject.DestroyImmediate(Manager);
        Lua.Dispose();
        Game.Dispose();
        Service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _log.Dispose();
    }
}
