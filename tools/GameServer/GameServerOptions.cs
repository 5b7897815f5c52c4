using System.Net;

namespace Qmx.GameServer;

public sealed class GameServerOptions
{
    /// <summary>Address to listen on; loopback unless the embedding program chooses otherwise.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>Port to listen on; 0 lets the system choose (read it back from <see cref="GameServerHost.Port"/>).</summary>
    public int Port { get; init; }

    public int Backlog { get; init; } = 128;

    /// <summary>
    /// The command the client's heartbeat frames carry. Such frames are answered with a packet of the
    /// same command and text and never reach a handler. Null: heartbeats are not recognised.
    /// </summary>
    public uint? HeartbeatCommand { get; init; }

    /// <summary>Packets whose payload has at least this many bytes are sent Snappy-compressed. Null: never.</summary>
    public int? CompressAbove { get; init; }

    /// <summary>A session whose writes stall for longer than this is closed (a client that stopped reading).</summary>
    public TimeSpan SendTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Pause between bytes for sessions that trickle.</summary>
    public TimeSpan TrickleInterval { get; init; } = TimeSpan.FromMilliseconds(2);

    /// <summary>Behaviour every new session starts with.</summary>
    public SessionBehaviour NewSessionBehaviour { get; init; }

    /// <summary>Where the server's log lines go. Called from any thread.</summary>
    public Action<string>? Log { get; init; }
}
