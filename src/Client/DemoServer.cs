using Qmx.GameServer;
using Qmx.GameServer.Demo;
using Qmx.GameServer.Voice;

namespace Qmx.Client;

/// <summary>The embedded game server the client plays against when no server is given: the demo hall on 127.0.0.1, any free port.</summary>
public sealed class DemoServer : IDisposable
{
    private readonly GameServerHost _host;
    private readonly DemoHall _hall;

    private VoiceService? _voice;

    private DemoServer(GameServerHost host, DemoHall hall)
    {
        _host = host;
        _hall = hall;
    }

    public int Port => _host.Port;

    /// <summary>The voice service's base address, or null when none runs (no voice settings).</summary>
    public string? VoiceUrl => _voice?.BaseUrl;

    /// <summary>Starts the demo hall and, given its settings, the voice service beside it.</summary>
    public static DemoServer Start(VoiceServiceOptions? voice)
    {
        var server = Start();
        if (voice is null)
            return server;
        try
        {
            server._voice = VoiceService.StartAsync(voice).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            Qmx.Engine.Log.Warning("Client: the demo voice service did not start, voice chat is off: " + e.Message);
        }
        return server;
    }

    public static DemoServer Start()
    {
        var host = new GameServerHost(new GameServerOptions { Port = 0, HeartbeatCommand = DemoCommands.Heartbeat });
        var hall = new DemoHall(host);
        host.Start();
        return new DemoServer(host, hall);
    }

    public void Dispose()
    {
        _voice?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _hall.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _host.StopAsync().GetAwaiter().GetResult();
    }
}
