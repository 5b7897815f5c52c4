using System.Net;
using System.Net.Sockets;
using Qmx.Engine;

namespace Qmx.Shell.Net;

/// <summary>
/// The manager's single connection: where to connect, the connect attempt and its completion, the
/// accepted connection with its threads, and the close. All of it is one <see cref="Qmx_SocketState"/>
/// value under <see cref="m_SocketStateLock"/>, swapped whole. The state lock may be held while a queue
/// lock is taken (acceptance empties both queues and queues "Connected" under it), never the reverse;
/// sockets are closed, threads interrupted and sends started outside all locks.
/// </summary>
internal sealed class SocketConnection
{
    private readonly Qmx_SocketManager _manager;
    private readonly PackageQueue _packages;
    private readonly object m_SocketStateLock = new();
    private Qmx_RemoteInfo m_RemoteInfo;
    private Qmx_SocketState m_SocketState = Qmx_SocketState.Initial;
    private int m_ConnectCompletions;

    public SocketConnection(Qmx_SocketManager manager, PackageQueue packages)
    {
        _manager = manager;
        _packages = packages;
        Sends = new SendPath(this);
        Threads = new ConnectionThreads(manager, this);
    }

    public SendPath Sends { get; }

    public ConnectionThreads Threads { get; }

    /// <summary>Connect completions processed so far, stale ones included.</summary>
    public int ConnectCompletionCount => Volatile.Read(ref m_ConnectCompletions);

    public Qmx_RemoteInfo RemoteInfo
    {
        get { lock (m_SocketStateLock) return m_RemoteInfo; }
        set { lock (m_SocketStateLock) m_RemoteInfo = value; }
    }

    /// <summary>The connection state now (one consistent value). Takes the state lock.</summary>
    public Qmx_SocketState State
    {
        get { lock (m_SocketStateLock) return m_SocketState; }
    }

    /// <summary>Whether a socket and connection id are still the live connection. Takes the state lock.</summary>
    public bool IsCurrent(Socket socket, int connectionId) => State.IsCurrent(socket, connectionId);

    /// <summary>The live connection's socket and id, if there is one. Takes the state lock.</summary>
    public bool TryGetCurrent(out Socket socket, out int connectionId) => State.TryGetCurrent(out socket, out connectionId);

    /// <summary>Begins (true) or ends (false) a shutdown; false when one had begun already.</summary>
    public bool SetShuttingDown(bool value)
    {
        lock (m_SocketStateLock)
        {
            if (value && m_SocketState.m_IsShuttingDown)
                return false;
            m_SocketState = m_SocketState.ShuttingDown(value);
            return true;
        }
    }

    /// <summary>On creation: not shutting down, not connected, no threads; the package queue empty.</summary>
    public void Reset()
    {
        lock (m_SocketStateLock)
        {
            _manager.m_IdleSeconds = 0;
            m_SocketState = m_SocketState.ShuttingDown(false) with
            {
                m_RemoteStatus = Qmx_RemoteStatus.NONCONNECT,
                m_RecvThread = null,
                m_HeartbeatThread = null,
            };
            _packages.Clear();
        }
    }

    /// <summary>
    /// Starts a connect to the remote info; does nothing unless not connected. A host name is looked up
    /// off the main thread (a slow name service must not stall frames); the connect follows when the
    /// answer comes, and a failed lookup is logged and reported as "FailConnect".
    /// </summary>
    public void Connect(SocketWorldState seams)
    {
        Qmx_RemoteInfo info;
        int generation;
        lock (m_SocketStateLock)
        {
            if (!m_SocketState.CanConnect || m_SocketState.IsLookingUp)
                return;
            info = m_RemoteInfo;
            generation = m_SocketState.m_LookupGeneration;
            if (!string.IsNullOrEmpty(info.ip) && !IPAddress.TryParse(info.ip, out _))
                m_SocketState = m_SocketState.LookingUp();
        }
        seams.Observer?.ConnectStarting(info.name, $"{info.ip}:{info.port}");

        if (string.IsNullOrEmpty(info.ip))
        {
            EnqueueStatus(info.name, "FailConnect");
            return;
        }
        if (IPAddress.TryParse(info.ip, out var numeric))
        {
            ConnectTo(info, numeric);
            return;
        }
        _ = LookUpThenConnect(seams.LookUpHost, info, generation);
    }

    private async Task LookUpThenConnect(Func<string, CancellationToken, Task<IPAddress[]>> lookUp, Qmx_RemoteInfo info, int generation)
    {
        IPAddress? address = null;
        string problem = "no address";
        try
        {
            address = HostAddresses.Pick(await lookUp(info.ip!, CancellationToken.None).ConfigureAwait(false));
        }
        catch (Exception e)
        {
            problem = e.Message; // whatever the name service says, the script hears "FailConnect"
        }
        lock (m_SocketStateLock)
        {
            m_SocketState = m_SocketState.LookupEnded(generation);
            if (generation != m_SocketState.m_LookupGeneration)
                return; // closed while looking up: the script asked for nothing any more
        }
        if (address is null)
        {
            Log.Warning($"Socket:Connect cannot find the address of {info.ip} ({problem})");
            EnqueueStatus(info.name, "FailConnect");
            return;
        }
        ConnectTo(info, address);
    }

    /// <summary>Opens a socket to the address and starts connecting; may run on any thread.</summary>
    private void ConnectTo(Qmx_RemoteInfo info, IPAddress address)
    {
        Socket socket;
        try
        {
            socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        }
        catch (SocketException e)
        {
            Log.Warning($"Socket:Connect {e.Message}");
            EnqueueStatus(info.name, "FailConnect");
            return;
        }

        int attemptId;
        lock (m_SocketStateLock)
        {
            if (!m_SocketState.CanConnect)
                attemptId = 0;
            else
            {
                m_SocketState = m_SocketState.Connecting(socket, _manager.Ticks());
                attemptId = m_SocketState.m_ConnectAttemptId;
            }
        }
        if (attemptId == 0)
        {
            CloseQuietly(socket);
            return;
        }

        var connect = new SocketAsyncEventArgs { UserToken = new Qmx_ConnectState(socket, attemptId) };
        connect.Completed += (_, args) => ConnectCallBack(args);
        try
        {
            connect.RemoteEndPoint = new IPEndPoint(address, info.port);
            if (!socket.ConnectAsync(connect))
                ThreadPool.UnsafeQueueUserWorkItem(static state => state.connection.ConnectCallBack(state.args), (connection: this, args: connect), preferLocal: false);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            bool wasCurrent;
            lock (m_SocketStateLock)
            {
                wasCurrent = ReferenceEquals(m_SocketState.m_Socket, socket);
                if (wasCurrent)
                    m_SocketState = m_SocketState.AttemptFailed();
            }
            CloseQuietly(socket);
            connect.Dispose();
            if (wasCurrent)
            {
                Log.Warning($"Socket:Connect {e.Message}");
                EnqueueStatus(info.name, "FailConnect");
            }
        }
    }

    /// <summary>Runs on a completion thread when a connect attempt ends.</summary>
    private void ConnectCallBack(SocketAsyncEventArgs args)
    {
        var state = (Qmx_ConnectState)args.UserToken!;
        var socket = state.socket;
        try
        {
            if (args.SocketError != SocketError.Success)
            {
                ConnectFailed(state, (int)args.SocketError, new SocketException((int)args.SocketError).Message);
                return;
            }

            string endPoint;
            try
            {
                endPoint = socket.RemoteEndPoint?.ToString() ?? "unknown";
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                endPoint = "unknown";
            }

            bool accepted;
            lock (m_SocketStateLock)
            {
                accepted = m_SocketState.IsCurrentAttempt(state) && socket.Connected;
                if (accepted)
                    AcceptConnectionLocked(socket);
            }
            if (accepted)
            {
                _packages.Signal?.Set();
                Log.Info($"Socket:ConnectCallBack:与服务器{endPoint}连接成功");
            }
            else
                CloseQuietly(socket);
        }
        catch (Exception e)
        {
            // A completion must never take the process down; an unexpected failure ends the attempt.
            ConnectFailed(state, -1, e.Message, e.GetType().Name);
        }
        finally
        {
            args.Dispose();
            Interlocked.Increment(ref m_ConnectCompletions);
        }
    }

    private void ConnectFailed(Qmx_ConnectState state, int code, string message, string? errorType = null)
    {
        bool wasCurrent;
        string? name;
        lock (m_SocketStateLock)
        {
            wasCurrent = m_SocketState.IsCurrentAttempt(state);
            if (wasCurrent)
                m_SocketState = m_SocketState.AttemptFailed();
            name = m_RemoteInfo.name;
        }
        CloseQuietly(state.socket);
        if (!wasCurrent)
            return;
        Log.Warning($"Socket:ConnectCallBack {errorType ?? code.ToString()} - {message}");
        EnqueueStatus(name, "FailConnect");
    }

    /// <summary>
    /// Makes an accepted socket the live connection: both queues start empty with "Connected" first,
    /// and the connection's receive and heartbeat threads start. Called under the state lock.
    /// </summary>
    private void AcceptConnectionLocked(Socket socket)
    {
        var accepted = m_SocketState.Accepted();
        m_SocketState = accepted;
        _manager.m_IdleSeconds = 0;
        _packages.Restart(Qmx_QueueData.Status(m_RemoteInfo.name, "Connected"));
        Sends.Clear();
        var (receive, heartbeat) = Threads.Start(new Qmx_ThreadData(_manager, socket, m_RemoteInfo.name, accepted.m_ConnectionId));
        m_SocketState = accepted.WithThreads(receive, heartbeat);
    }

    /// <summary>
    /// Closes the current connection or attempt. With <paramref name="expectedSocket"/> given, acts only
    /// if that socket is still the current one (a stale socket is just closed). Returns whether a
    /// connection or attempt was closed; a live connection reports "DisConnect" labelled with name when asked.
    /// </summary>
    public bool CloseRemoteInternal(string? name, Socket? expectedSocket, bool notifyDisconnect)
    {
        Qmx_SocketState? closed = null;
        string? label = null;
        lock (m_SocketStateLock)
        {
            if (expectedSocket is null)
                m_SocketState = m_SocketState.LookupsCancelled();
            var state = m_SocketState;
            bool stale = expectedSocket is not null && !ReferenceEquals(expectedSocket, state.m_Socket);
            if (!stale)
            {
                if (state.IsIdle)
                    return false;
                closed = state;
                m_SocketState = state.Closed();
                label = string.IsNullOrEmpty(name) ? m_RemoteInfo.name : name;
            }
        }
        if (closed is null)
        {
            CloseQuietly(expectedSocket);
            return false;
        }

        bool notify = closed.m_RemoteStatus == Qmx_RemoteStatus.CONNECTED && notifyDisconnect && !closed.m_IsShuttingDown;
        CloseQuietly(closed.m_Socket);
        Interrupt(closed.m_RecvThread);
        Interrupt(closed.m_HeartbeatThread);
        Sends.Clear();
        if (notify)
            EnqueueStatus(label, "DisConnect");
        return true;
    }

    /// <summary>
    /// The attempt still connecting <paramref name="connectTime"/> milliseconds after it began is closed
    /// and reported as "FailConnect"; 0 or less means no time-out.
    /// </summary>
    public void ExpireConnectAttempt(int connectTime)
    {
        Socket? expired = null;
        string? name = null;
        lock (m_SocketStateLock)
        {
            var state = m_SocketState;
            if (!state.m_IsShuttingDown && state.m_RemoteStatus == Qmx_RemoteStatus.CONNECTING && state.m_Socket is not null && connectTime > 0 &&
                unchecked((uint)(_manager.Ticks() - state.m_Begin_connect_time)) >= (uint)connectTime)
            {
                expired = state.m_Socket;
                name = m_RemoteInfo.name;
            }
        }
        if (expired is not null && CloseRemoteInternal(name, expired, notifyDisconnect: false))
            EnqueueStatus(name, "FailConnect");
    }

    /// <summary>
    /// Whether the connection is alive right now: a current socket that is not readable-with-nothing
    /// (the peer's end) and still reports connected.
    /// </summary>
    public bool IsAlive()
    {
        if (!TryGetCurrent(out var socket, out int connectionId))
            return false;
        try
        {
            if (socket.Poll(1000, SelectMode.SelectRead) && socket.Available == 0)
                return false;
            return socket.Connected && IsCurrent(socket, connectionId);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return false;
        }
    }

    public void EnqueueStatus(string? remoteName, string word) => _packages.Enqueue(Qmx_QueueData.Status(remoteName, word));

    /// <summary>
    /// Queues the whole packets of one read while their connection is still current. The check and the
    /// queueing happen under the state lock (then the package lock, in the allowed order), so no packet
    /// of a closed connection can land behind the "Connected" of the next one.
    /// </summary>
    /// <exception cref="InvalidDataException">The stream is broken (see <see cref="PacketSplitter.TryTakePacket"/>).</exception>
    public void EnqueuePackagesIfCurrent(in Qmx_ThreadData data, PacketSplitter splitter)
    {
        bool queued;
        lock (m_SocketStateLock)
        {
            if (!m_SocketState.IsCurrent(data.socket, data.connectionId))
                return;
            queued = _packages.EnqueuePackets(data.name, splitter);
        }
        if (queued)
            _packages.Signal?.Set();
    }

    /// <summary>Queues a status word of a connection while it is still current (checked under the state lock).</summary>
    public void EnqueueStatusIfCurrent(in Qmx_ThreadData data, string word)
    {
        lock (m_SocketStateLock)
        {
            if (!m_SocketState.IsCurrent(data.socket, data.connectionId))
                return;
            _packages.EnqueueUnsignalled(Qmx_QueueData.Status(data.name, word));
        }
        _packages.Signal?.Set();
    }

    private static void CloseQuietly(Socket? socket)
    {
        if (socket is null)
            return;
        try
        {
            // Shutting down first wakes a receive thread blocked on the socket with an orderly end.
            if (socket.Connected)
                socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        try
        {
            socket.Close();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    private static void Interrupt(Thread? thread)
    {
        if (thread is null || thread == Thread.CurrentThread || !thread.IsAlive)
            return;
        thread.Interrupt();
    }
}
