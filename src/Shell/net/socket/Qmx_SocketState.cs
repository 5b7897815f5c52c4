using System.Net.Sockets;

namespace Qmx.Shell.Net;

/// <summary>
/// What <see cref="Qmx_SocketManager"/>'s state lock guards about its single connection, as one value.
/// A value is never changed: the manager swaps in the next one under the lock, so whatever a thread
/// reads under the lock is one consistent moment, and every change is one of the steps below.
/// </summary>
/// <param name="m_RemoteStatus">Where the connection stands.</param>
/// <param name="m_Socket">The current socket (connecting or connected), or none.</param>
/// <param name="m_RecvThread">The receive thread of the current connection, or none.</param>
/// <param name="m_HeartbeatThread">The heartbeat thread of the current connection, or none.</param>
/// <param name="m_Begin_connect_time">Millisecond tick count when the current connect began.</param>
/// <param name="m_ConnectAttemptId">Identifies the current connect attempt.</param>
/// <param name="m_ConnectionId">Identifies the current connection.</param>
/// <param name="m_IsShuttingDown">Set by shutdown; blocks connects and deliveries.</param>
/// <param name="m_LookupGeneration">
/// Host lookups belong to a generation: closing the connection (or shutting down) starts a new one,
/// so a lookup that ends after that connects nothing.
/// </param>
/// <param name="m_LookupInFlight">The generation of the lookup running now, or -1 for none.</param>
internal sealed record Qmx_SocketState(
    Qmx_RemoteStatus m_RemoteStatus,
    Socket? m_Socket,
    Thread? m_RecvThread,
    Thread? m_HeartbeatThread,
    int m_Begin_connect_time,
    int m_ConnectAttemptId,
    int m_ConnectionId,
    bool m_IsShuttingDown,
    int m_LookupGeneration,
    int m_LookupInFlight)
{
    /// <summary>Not connected, nothing started.</summary>
    public static readonly Qmx_SocketState Initial = new(Qmx_RemoteStatus.NONCONNECT, null, null, null, 0, 0, 0, false, 0, -1);

    /// <summary>
    /// The current connection: its socket and connection id while not shutting down and connected.
    /// Every "is this still the live connection" question is answered here.
    /// </summary>
    public bool TryGetCurrent(out Socket socket, out int connectionId)
    {
        socket = m_Socket!;
        connectionId = m_ConnectionId;
        return !m_IsShuttingDown && m_RemoteStatus == Qmx_RemoteStatus.CONNECTED && m_Socket is not null;
    }

    /// <summary>Whether a socket and connection id are still the current connection.</summary>
    public bool IsCurrent(Socket socket, int connectionId) =>
        TryGetCurrent(out var current, out int currentId) && ReferenceEquals(socket, current) && connectionId == currentId;

    /// <summary>Whether a connect may start: not shutting down and not connected or connecting.</summary>
    public bool CanConnect => !m_IsShuttingDown && m_RemoteStatus == Qmx_RemoteStatus.NONCONNECT;

    /// <summary>Whether a connect attempt is still the current one.</summary>
    public bool IsCurrentAttempt(Qmx_ConnectState attempt) =>
        !m_IsShuttingDown && attempt.attemptId == m_ConnectAttemptId && ReferenceEquals(attempt.socket, m_Socket);

    /// <summary>Nothing to close: no socket and not connected.</summary>
    public bool IsIdle => m_Socket is null && m_RemoteStatus == Qmx_RemoteStatus.NONCONNECT;

    /// <summary>A connect begins with <paramref name="socket"/> at tick <paramref name="ticks"/>: the next attempt.</summary>
    public Qmx_SocketState Connecting(Socket socket, int ticks) => this with
    {
        m_RemoteStatus = Qmx_RemoteStatus.CONNECTING,
        m_Socket = socket,
        m_Begin_connect_time = ticks,
        m_ConnectAttemptId = m_ConnectAttemptId + 1,
    };

    /// <summary>The current attempt failed: no socket, not connected, and its id is spent.</summary>
    public Qmx_SocketState AttemptFailed() => this with
    {
        m_RemoteStatus = Qmx_RemoteStatus.NONCONNECT,
        m_Socket = null,
        m_ConnectAttemptId = m_ConnectAttemptId + 1,
    };

    /// <summary>The attempt's socket is accepted: connected, as the next connection (its threads follow).</summary>
    public Qmx_SocketState Accepted() => this with
    {
        m_RemoteStatus = Qmx_RemoteStatus.CONNECTED,
        m_ConnectionId = m_ConnectionId + 1,
    };

    /// <summary>The threads of the accepted connection.</summary>
    public Qmx_SocketState WithThreads(Thread? receive, Thread? heartbeat) => this with
    {
        m_RecvThread = receive,
        m_HeartbeatThread = heartbeat,
    };

    /// <summary>Closed: no socket or threads, not connected, and both ids spent so stale work stops.</summary>
    public Qmx_SocketState Closed() => this with
    {
        m_RemoteStatus = Qmx_RemoteStatus.NONCONNECT,
        m_Socket = null,
        m_RecvThread = null,
        m_HeartbeatThread = null,
        m_ConnectAttemptId = m_ConnectAttemptId + 1,
        m_ConnectionId = m_ConnectionId + 1,
    };

    /// <summary>A lookup of this generation runs; no second connect starts until it ends.</summary>
    public bool IsLookingUp => m_LookupInFlight == m_LookupGeneration;

    /// <summary>A host lookup of the current generation begins.</summary>
    public Qmx_SocketState LookingUp() => this with { m_LookupInFlight = m_LookupGeneration };

    /// <summary>The lookup of <paramref name="generation"/> has its answer.</summary>
    public Qmx_SocketState LookupEnded(int generation) =>
        m_LookupInFlight == generation ? this with { m_LookupInFlight = -1 } : this;

    /// <summary>A lookup still running connects nothing now.</summary>
    public Qmx_SocketState LookupsCancelled() => this with { m_LookupGeneration = m_LookupGeneration + 1 };

    /// <summary>Shutdown begins (true) or, when the component is enabled again, is over (false).</summary>
    public Qmx_SocketState ShuttingDown(bool value) => this with { m_IsShuttingDown = value };
}
