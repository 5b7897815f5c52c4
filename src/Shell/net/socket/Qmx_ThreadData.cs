using System.Net.Sockets;

namespace Qmx.Shell.Net;

/// <summary>What the receive and heartbeat threads of one connection are started with.</summary>
public readonly record struct Qmx_ThreadData(Qmx_SocketManager manager, Socket socket, string? name, int connectionId);
