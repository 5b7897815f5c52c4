using System.Net.Sockets;
using Qmx.Engine;

namespace Qmx.Shell.Net;

/// <summary>
/// Owns the client's single TCP connection to a game server. Network work runs on the connection's
/// receive and heartbeat threads and on socket completion threads; everything for the scripts goes
/// into the package queue, which the main thread drains one item per fixed step.
///
/// Locks: <see cref="m_SocketStateLock"/> guards the connection state; <see cref="m_PackageQueueLock"/>
/// and <see cref="m_SendQueueLock"/> guard their queues. The state lock may be held while a queue lock
/// is taken, never the reverse, and the two queue locks are never held together. Sockets are closed,
/// threads interrupted and sends started outside all locks.
/// </summary>
public sealed partial class Qmx_SocketManager : Component
{
    /// <summary>Header bytes of an outgoing data frame between its 2-byte length and its payload.</summary>
    public const int Qmx_PACKET_HEADER_SIZE = 10;

    /// <summary>Largest payload of an outgoing data frame or talk text.</summary>
    public const int Qmx_MAX_PAYLOAD_SIZE = 65525;

    /// <summary>Largest incoming packet, its 4-byte header included.</summary>
    public const int Qmx_MAX_PACKET_SIZE = 65539;

    /// <summary>
    /// The packet callback names the hall's scripts define. The scene that holds the manager sets
    /// <see cref="m_PackageFunName"/> and <see cref="m_PBPackageFunName"/> to these.
    /// </summary>
    public const string HallPackageFunName = "OnRemotePackage";

    /// <inheritdoc cref="HallPackageFunName"/>
    public const string HallPBPackageFunName = "OnRemotePBPackage";

    private static readonly WorldService<Qmx_SocketManager> s_Instance = new();

    // Settings: fields of the component, set in the scene, by templates or from the facade.

    /// <summary>Script callback for status words: (connection name, word, 0), and "Timeout" / "ChangeNet".</summary>
    public string m_StatusFunName = "OnRemoteStatus";

    /// <summary>Script callback for JSON packets: (connection name, command, text, byte count). Empty: not delivered.</summary>
    public string m_PackageFunName = "";

    /// <summary>Script callback for schema packets: (command, bytes). Empty: not delivered.</summary>
    public string m_PBPackageFunName = "";

    /// <summary>Idle seconds after which the scripts hear "Timeout"; 0 or less turns the idle watch off.</summary>
    public int m_TimeoutNotifySeconds;

    /// <summary>Connect time-out in milliseconds; 0 or less means none.</summary>
    public int m_ConnectTime = 2000;

    /// <summary>Seconds between reachability checks while the idle watch is on.</summary>
    public float m_CheckNetTime = 1;

    // State guarded by m_SocketStateLock; the connection is one value, swapped whole under the lock.
    private Qmx_RemoteInfo m_RemoteInfo;
    private Qmx_SocketState m_SocketState = Qmx_SocketState.Initial;

    // Queues, each guarded by its own lock.
    private Queue<Qmx_QueueData> m_PackageQueue = new();
    private readonly Queue<Qmx_SendState> m_SendQueue = new();
    private Qmx_SendState? m_ActiveSend;

    private readonly object m_SocketStateLock = new();
    private readonly object m_PackageQueueLock = new();
    private readonly object m_SendQueueLock = new();

    // Plain fields of the main thread (the heartbeat thread reads its settings once at start).
    private Qmx_HeartbeatInfo m_HeartbeatInfo = Qmx_HeartbeatInfo.None;
    private float m_IdleSeconds;
    private float m_CheckNetTimed;
    private byte[]? currentTalkData;

    /// <summary>Last seen reachability: 0 not reachable, 1 carrier data network, 2 local area network.</summary>
    public int currentNet;

    private int m_LiveThreads;
    private int m_ConnectCompletions;

    /// <summary>The registered manager, or null; the facade goes through it.</summary>
    public static Qmx_SocketManager? Instance => s_Instance.Current;

    /// <summary>Millisecond tick source of the connect time-out; tests replace it to move time by hand.</summary>
    internal Func<int> Ticks { get; set; } = static () => Environment.TickCount;

    /// <summary>The receive thread's pause after each read. Benchmarks set it to 0 to measure the splitting alone.</summary>
    internal int ReceivePauseMilliseconds { get; set; } = 10;

    /// <summary>Receive and heartbeat threads of this manager that have not finished yet.</summary>
    internal int LiveThreadCount => Volatile.Read(ref m_LiveThreads);

    /// <summary>Connect completions processed so far, stale ones included.</summary>
    internal int ConnectCompletionCount => Volatile.Read(ref m_ConnectCompletions);

    public Qmx_RemoteStatus RemoteStatus
    {
        get { lock (m_SocketStateLock) return m_SocketState.m_RemoteStatus; }
    }

    public Qmx_RemoteInfo RemoteInfo
    {
        get { lock (m_SocketStateLock) return m_RemoteInfo; }
    }

    public Qmx_HeartbeatInfo HeartbeatInfo => m_HeartbeatInfo;

    public int TimeoutNotifySeconds => m_TimeoutNotifySeconds;

    /// <summary>The threads of the current connection (for diagnostics and tests).</summary>
    internal (Thread? receive, Thread? heartbeat) CurrentThreads()
    {
        var state = CurrentState();
        return (state.m_RecvThread, state.m_HeartbeatThread);
    }

    // Settings written by the facade.

    public void SetRemoteInfo(string? ip, int port, string? name)
    {
        lock (m_SocketStateLock)
            m_RemoteInfo = new Qmx_RemoteInfo(ip, port, name);
    }

    public void SetHeartbeatInfo(int frequency, uint msgCmd, string? packet) =>
        m_HeartbeatInfo = new Qmx_HeartbeatInfo(frequency, msgCmd, packet);

    public void SetTimeoutNotify(int maxSeconds) => m_TimeoutNotifySeconds = maxSeconds;

    // Lifecycle.

    protected override void Awake()
    {
        s_Instance.Set(World, this);
        lock (m_SocketStateLock)
        {
            m_IdleSeconds = 0;
            m_SocketState = m_SocketState.ShuttingDown(false) with
            {
                m_RemoteStatus = Qmx_RemoteStatus.NONCONNECT,
                m_RecvThread = null,
                m_HeartbeatThread = null,
            };
            lock (m_PackageQueueLock)
                m_PackageQueue = new Queue<Qmx_QueueData>();
        }
    }

    protected override void OnEnable()
    {
        lock (m_SocketStateLock)
            m_SocketState = m_SocketState.ShuttingDown(false);
        s_Instance.Set(World, this);
    }

    protected override void Start() => currentNet = ReadReachability();

    protected override void OnDisable() => Shutdown();

    protected override void OnDestroy() => Shutdown();

    protected override void OnApplicationQuit() => Shutdown();

    /// <summary>
    /// Stops everything once: the connection closes without a status, both queues are emptied and
    /// the manager unregisters. Enabling the component again clears the flag.
    /// </summary>
    private void Shutdown()
    {
        lock (m_SocketStateLock)
        {
            if (m_SocketState.m_IsShuttingDown)
                return;
            m_SocketState = m_SocketState.ShuttingDown(true);
        }
        CloseRemoteInternal(null, null, notifyDisconnect: false);
        Qmx_ClearPacks();
        ClearSendQueue();
        s_Instance.Clear(World, this);
    }

    // Package queue.

    /// <summary>Appends an item for the main thread.</summary>
    internal void EnqueuePackage(Qmx_QueueData item)
    {
        lock (m_PackageQueueLock)
            m_PackageQueue.Enqueue(item);
        PackageSignal?.Set();
    }

    /// <summary>Set after every item queued, when present; lets tests wait for the threads instead of polling.</summary>
    internal AutoResetEvent? PackageSignal { get; set; }

    /// <summary>
    /// Queues the whole packets of one read while their connection is still current. The check and the
    /// queueing happen under the state lock (then the package lock, in the allowed order), so no packet
    /// of a closed connection can land behind the "Connected" of the next one.
    /// </summary>
    /// <exception cref="InvalidDataException">The stream is broken (see <see cref="PacketSplitter.TryTakePacket"/>).</exception>
    private void EnqueuePackagesIfCurrent(in Qmx_ThreadData data, PacketSplitter splitter)
    {
        bool queued = false;
        lock (m_SocketStateLock)
        {
            if (!m_SocketState.IsCurrent(data.socket, data.connectionId))
                return;
            lock (m_PackageQueueLock)
            {
                while (splitter.TryTakePacket(out var packet))
                {
                    m_PackageQueue.Enqueue(Qmx_QueueData.Package(data.name, packet));
                    queued = true;
                }
            }
        }
        if (queued)
            PackageSignal?.Set();
    }

    /// <summary>Queues a status word of a connection while it is still current (checked under the state lock).</summary>
    private void EnqueueStatusIfCurrent(in Qmx_ThreadData data, string word)
    {
        lock (m_SocketStateLock)
        {
            if (!m_SocketState.IsCurrent(data.socket, data.connectionId))
                return;
            lock (m_PackageQueueLock)
                m_PackageQueue.Enqueue(Qmx_QueueData.Status(data.name, word));
        }
        PackageSignal?.Set();
    }

    /// <summary>Takes the oldest item for the main thread, if any.</summary>
    internal bool TryDequeuePackage(out Qmx_QueueData item)
    {
        lock (m_PackageQueueLock)
            return m_PackageQueue.TryDequeue(out item);
    }

    internal int PackageCount
    {
        get { lock (m_PackageQueueLock) return m_PackageQueue.Count; }
    }

    /// <summary>Empties the package queue: statuses and packets not yet delivered are gone.</summary>
    public void Qmx_ClearPacks()
    {
        lock (m_PackageQueueLock)
            m_PackageQueue.Clear();
    }

    private void EnqueueStatus(string? remoteName, string word) => EnqueuePackage(Qmx_QueueData.Status(remoteName, word));

    // Identity.

    /// <summary>The connection state now (one consistent value). Takes the state lock.</summary>
    private Qmx_SocketState CurrentState()
    {
        lock (m_SocketStateLock)
            return m_SocketState;
    }

    /// <summary>Whether a socket and connection id are still the live connection. Takes the state lock.</summary>
    private bool IsCurrent(Socket socket, int connectionId) => CurrentState().IsCurrent(socket, connectionId);

    /// <summary>Whether there is a live connection at all. Takes the state lock.</summary>
    private bool HasCurrentSocket() => CurrentState().TryGetCurrent(out _, out _);

    /// <summary>The device's reachability now: 0 not reachable, 1 carrier data network, 2 local area network.</summary>
    private int ReadReachability() => (int)World.Device.Reachability;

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
}
