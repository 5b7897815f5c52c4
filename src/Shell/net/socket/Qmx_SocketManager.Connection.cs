using System.Net;
using System.Net.Sockets;
using Qmx.Engine;

namespace Qmx.Shell.Net;

public sealed partial class Qmx_SocketManager
{
    /// <summary>
    /// Asks the native side whether a server must be reached over IPv6: given (address, ports) it
    /// answers "address&amp;&amp;ipv6" for an IPv6-only network, anything else otherwise. The SDK bridge
    /// installs it; with none installed the answer is empty.
    /// </summary>
    public static Func<string, string, string?>? NativeIPv6Query
    {
        get => s_nativeIPv6Query.Value;
        set => s_nativeIPv6Query.Value = value;
    }

    /// <summary>
    /// Looks a host name up (numeric addresses never come here). Tests put a name service of their
    /// own here; the system's is the default.
    /// </summary>
    internal static Func<string, CancellationToken, Task<IPAddress[]>> LookUpHost
    {
        get => s_lookUpHost.Value;
        set => s_lookUpHost.Value = value;
    }

    // Both seams belong to a world (set before any world exists, to the worlds later made in that flow);
    // a manager reads its own world's, whichever thread it is on.
    private static readonly Func<string, CancellationToken, Task<IPAddress[]>> SystemLookUp = static (host, cancel) => Dns.GetHostAddressesAsync(host, cancel);
    private static readonly WorldSetting<Func<string, string, string?>?> s_nativeIPv6Query = new(null);
    private static readonly WorldSetting<Func<string, CancellationToken, Task<IPAddress[]>>> s_lookUpHost = new(SystemLookUp);

    // Lookups in flight belong to a generation: closing the connection (or shutting down) starts a
    // new one, so a lookup that ends after that connects nothing. Guarded by m_SocketStateLock.
    private int m_LookupGeneration;
    private int m_LookupInFlight = -1;

    /// <summary>
    /// Starts a connect to <see cref="m_RemoteInfo"/>; does nothing unless not connected. A host name
    /// is looked up off the main thread (a slow name service must not stall frames); the connect
    /// follows when the answer comes, and a failed lookup is logged and reported as "FailConnect".
    /// </summary>
    public void Qmx_ConnectRemote()
    {
        if (Qmx.Engine.Session.SessionTap.Replaying)
            return; // a replay's statuses and packets come from its record
        Qmx_RemoteInfo info;
        int generation;
        lock (m_SocketStateLock)
        {
            if (!m_SocketState.CanConnect || m_LookupInFlight == m_LookupGeneration)
                return;
            info = m_RemoteInfo;
            generation = m_LookupGeneration;
            if (!string.IsNullOrEmpty(info.ip) && !IPAddress.TryParse(info.ip, out _))
                m_LookupInFlight = generation;
        }
        NetworkTrace.ObserverOf(World)?.ConnectStarting(info.name, $"{info.ip}:{info.port}");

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
        _ = LookUpThenConnect(info, generation);
    }

    private async Task LookUpThenConnect(Qmx_RemoteInfo info, int generation)
    {
        IPAddress? address = null;
        string problem = "no address";
        try
        {
            var lookUp = s_lookUpHost.Of(World);
            var found = await lookUp(info.ip!, CancellationToken.None).ConfigureAwait(false);
            if (found.Length > 0)
                address = Array.Find(found, a => a.AddressFamily == AddressFamily.InterNetwork) ?? found[0];
        }
        catch (Exception e)
        {
            problem = e.Message; // whatever the name service says, the script hears "FailConnect"
        }
        lock (m_SocketStateLock)
        {
            if (m_LookupInFlight == generation)
                m_LookupInFlight = -1;
            if (generation != m_LookupGeneration)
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
                m_SocketState = m_SocketState.Connecting(socket, Ticks());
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
                ThreadPool.UnsafeQueueUserWorkItem(static state => state.manager.ConnectCallBack(state.args), (manager: this, args: connect), preferLocal: false);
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

    /// <summary>Closes the connection or connect attempt; a live connection reports "DisConnect" labelled with name.</summary>
    public void Qmx_CloseRemote(string? name) => CloseRemoteInternal(name, null, notifyDisconnect: true);

    /// <summary>
    /// Closes the current connection or attempt. With <paramref name="expectedSocket"/> given, acts only
    /// if that socket is still the current one (a stale socket is just closed). Returns whether a
    /// connection or attempt was closed.
    /// </summary>
    internal bool CloseRemoteInternal(string? name, Socket? expectedSocket, bool notifyDisconnect)
    {
        Qmx_SocketState? closed = null;
        string? label = null;
        lock (m_SocketStateLock)
        {
            if (expectedSocket is null)
                m_LookupGeneration++; // a lookup still running connects nothing now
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
        ClearSendQueue();
        if (notify)
            EnqueueStatus(label, "DisConnect");
        return true;
    }

    /// <summary>
    /// Whether the connection is alive right now: a current socket that is not readable-with-nothing
    /// (the peer's end) and still reports connected.
    /// </summary>
    public bool Qmx_GetRemoteStatus()
    {
        if (!CurrentState().TryGetCurrent(out var socket, out int connectionId))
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

    /// <summary>Whether reachability changed since last seen; the new value is then kept.</summary>
    public bool Qmx_CheckNet()
    {
        int now = ReadReachability();
        if (now == currentNet)
            return false;
        currentNet = now;
        return true;
    }

    /// <summary>
    /// Picks the address and family to reach a server with: IPv4 and the given address, unless the
    /// native side answers "address&amp;&amp;ipv6".
    /// </summary>
    public void Qmx_GetIPType(string serverIp, string serverPorts, out string newServerIp, out AddressFamily mIPType)
    {
        mIPType = AddressFamily.InterNetwork;
        newServerIp = serverIp;
        try
        {
            string? answer = s_nativeIPv6Query.Of(World)?.Invoke(serverIp, serverPorts);
            if (string.IsNullOrEmpty(answer))
                return;
            string[] parts = answer.Split("&&");
            if (parts.Length > 1 && parts[1] == "ipv6")
            {
                newServerIp = parts[0];
                mIPType = AddressFamily.InterNetworkV6;
            }
        }
        catch (Exception e)
        {
            Log.Warning("ipv6: " + e.Message);
            mIPType = AddressFamily.InterNetwork;
            newServerIp = serverIp;
        }
    }

    /// <summary>
    /// A numeric address as it is; a host name by lookup, preferring its first IPv4 address.
    /// The lookup runs on the calling thread.
    /// </summary>
    internal static bool TryResolve(string? ip, out IPAddress address)
    {
        address = IPAddress.None;
        if (string.IsNullOrEmpty(ip))
            return false;
        if (IPAddress.TryParse(ip, out var numeric))
        {
            address = numeric;
            return true;
        }
        IPAddress[] found;
        try
        {
            found = Dns.GetHostAddresses(ip);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            return false;
        }
        if (found.Length == 0)
            return false;
        address = Array.Find(found, a => a.AddressFamily == AddressFamily.InterNetwork) ?? found[0];
        return true;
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
                Log.Info($"Socket:ConnectCallBack:与服务器{endPoint}连接成功");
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
        m_IdleSeconds = 0;
        lock (m_PackageQueueLock)
        {
            m_PackageQueue.Clear();
            m_PackageQueue.Enqueue(Qmx_QueueData.Status(m_RemoteInfo.name, "Connected"));
        }
        ClearSendQueue();

        var data = new Qmx_ThreadData(this, socket, m_RemoteInfo.name, accepted.m_ConnectionId);
        var receive = new Thread(static d => ((Qmx_ThreadData)d!).manager.ReceiveThreadMain((Qmx_ThreadData)d!))
        {
            IsBackground = true,
            Name = "Socket receive",
        };
        var heartbeat = new Thread(static d => ((Qmx_ThreadData)d!).manager.HeartbeatThreadMain((Qmx_ThreadData)d!))
        {
            IsBackground = true,
            Name = "Socket heartbeat",
        };
        m_SocketState = accepted.WithThreads(receive, heartbeat);
        Interlocked.Add(ref m_LiveThreads, 2);
        receive.Start(data);
        heartbeat.Start(data);
    }

    private static void Interrupt(Thread? thread)
    {
        if (thread is null || thread == Thread.CurrentThread || !thread.IsAlive)
            return;
        thread.Interrupt();
    }
}
