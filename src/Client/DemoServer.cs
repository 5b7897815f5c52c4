using Qmx.GameServer;
using Qmx.GameServer.Demo;

namespace Qmx.Client;

/// <summary>The embedded game server the client plays against when no server is given: the demo hall on 127.0.0.1, any free port.</summary>
public sealed class DemoServer : IDisposable
{
    private readonly GameServerHost _host;
    private readonly DemoHall _hall;

    private DemoServer(GameServerHost host, DemoHall hall)
    {
        _host = host;
        _hall = hall;
    }

    public int Port => _host.Port;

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

    public void Dispose()
    {
        _hall.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _host.StopAsync().GetAwaiter().GetResult();
    }
}
