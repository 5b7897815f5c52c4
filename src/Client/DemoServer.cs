using Qmx.GameServer;
using Qmx.GameServer.Demo;
using Qmx.GameServer.Updates;
using Qmx.GameServer.Voice;

namespace Qmx.Client;

/// <summary>The embedded game server the client plays against when no server is given: the demo hall on 127.0.0.1, any free port.</summary>
public sealed class DemoServer : IDisposable
{
    private static readonly TimeSpan VoiceStartLimit = TimeSpan.FromSeconds(10);
    private readonly GameServerHost _host;
    private readonly DemoHall _hall;
    private Task<VoiceService>? _voiceStarting;
    private UpdateServer? _updates;

    private DemoServer(GameServerHost host, DemoHall hall)
    {
        _host = host;
        _hall = hall;
    }

    public int Port => _host.Port;

    /// <summary>
    /// The voice service's base address, or null when none runs (no voice settings, or it failed
    /// to start). Waits for the service while it is still starting.
    /// </summary>
    public string? VoiceUrl => StartedVoice()?.BaseUrl;

    /// <summary>The voice service, or null when none runs; waits for it while it is still starting.</summary>
    public VoiceService? Voice => StartedVoice();

    /// <summary>The address of the served update's guide, or null when no update folder is served.</summary>
    public string? UpdateGuideUrl => _updates?.Url(UpdateServer.GuideFileName);

    /// <summary>
    /// Starts the demo hall and, given its settings, the voice service beside it, whose tickets
    /// the hall's login hands out. The voice
    /// service starts on its own (a web host takes a while), so the hall is ready at once. Given a
    /// built content folder with its upgrade guide, it is served over HTTP on loopback too, as a
    /// studio's update server would serve it.
    /// </summary>
    /// <param name="dataFolder">
    /// The client's data folder, where the hall keeps its guests (<see cref="DemoStore.FileName"/>);
    /// null when the folder is not this client's to write: the hall then keeps them in memory.
    /// </param>
    public static DemoServer Start(VoiceServiceOptions? voice, string? updateFolder = null, string? dataFolder = null)
    {
        if (dataFolder is null)
            Qmx.Engine.Log.Info("Client: the demo server keeps its players in memory this run (the data folder is not this client's to write)");
        // The login hands each player a ticket made with the service's key, which stays here.
        var server = Start(new DemoHallOptions
        {
            VoiceTickets = voice is null ? null : VoiceTicketIssuer.For(voice),
            DataFile = dataFolder is null ? null : Path.Combine(dataFolder, DemoStore.FileName),
            Log = Qmx.Engine.Log.Warning,
        });
        if (voice is not null)
            server._voiceStarting = Task.Run(() => VoiceService.StartAsync(voice));
        if (updateFolder is not null)
        {
            try
            {
                server._updates = UpdateServer.StartAsync(new UpdateServerOptions { Folder = updateFolder }).GetAwaiter().GetResult();
            }
            catch
            {
                server.Dispose();
                throw;
            }
        }
        return server;
    }

    /// <summary>The server side of the demo hall (its tables, for tests that check both sides).</summary>
    public DemoHall Hall => _hall;

    public GameServerHost Host => _host;

    public static DemoServer Start() => Start(new DemoHallOptions());

    /// <param name="options">The games' random seed and time limits.</param>
    public static DemoServer Start(DemoHallOptions options)
    {
        var host = new GameServerHost(new GameServerOptions { Port = 0, HeartbeatCommand = DemoCommands.Heartbeat });
        var hall = new DemoHall(host, options: options);
        host.Start();
        return new DemoServer(host, hall);
    }

    private VoiceService? StartedVoice()
    {
        if (_voiceStarting is not { } starting)
            return null;
        try
        {
            return starting.Wait(VoiceStartLimit) ? starting.Result : null;
        }
        catch (AggregateException e) when (e.InnerException is IOException or InvalidOperationException)
        {
            Qmx.Engine.Log.Warning("Client: the demo voice service did not start, voice chat is off: " + e.InnerException.Message);
            _voiceStarting = null;
            return null;
        }
    }

    public void Dispose()
    {
        _updates?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        StartedVoice()?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _hall.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _host.StopAsync().GetAwaiter().GetResult();
    }
}
