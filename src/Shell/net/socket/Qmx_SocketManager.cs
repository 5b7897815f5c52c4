using System.Net;
using System.Net.Sockets;
using Qmx.Engine;

namespace Qmx.Shell.Net;

/// <summary>
/// Owns the client's single TCP connection to a game server, as a component the scene holds and the
/// scripts reach through <see cref="Qmx_SocketManagerAPI"/>. Its settings and names are the ones the
/// scene and the scripts use; the work is done by the connection (<see cref="SocketConnection"/>), its
/// threads (<see cref="ConnectionThreads"/>), the send path (<see cref="SendPath"/>), the package
/// queue (<see cref="PackageQueue"/>) and the main thread's dispatch (<see cref="SocketDispatch"/>).
///
/// Locks: the connection's state lock, the package queue's and the send path's. The state lock may be
/// held while a queue lock is taken, never the reverse, and the two queue locks are never held together.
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

    /// <summary>Last seen reachability: 0 not reachable, 1 carrier data network, 2 local area network.</summary>
    public int currentNet;

    // Plain fields of the main thread (the heartbeat thread reads its settings once at start; a
    // connection accepted on a completion thread restarts the idle count under the state lock).
    private Qmx_HeartbeatInfo m_HeartbeatInfo = Qmx_HeartbeatInfo.None;
    internal float m_IdleSeconds;
    internal float m_CheckNetTimed;

    private readonly PackageQueue m_PackageQueue = new();
    private readonly SocketConnection m_Connection;
    private readonly SocketDispatch m_Dispatch;

    public Qmx_SocketManager()
    {
        m_Connection = new SocketConnection(this, m_PackageQueue);
        m_Dispatch = new SocketDispatch(this, m_Connection, m_PackageQueue);
    }

    /// <summary>The registered manager, or null; the facade goes through it.</summary>
    public static Qmx_SocketManager? Instance => SocketWorldState.Of(World.Current).Manager;

    /// <summary>
    /// Asks the native side whether a server must be reached over IPv6: given (address, ports) it
    /// answers "address&amp;&amp;ipv6" for an IPv6-only network, anything else otherwise. The SDK bridge
    /// installs it; with none installed the answer is empty. Each world has its own (see <see cref="SocketWorldState"/>).
    /// </summary>
    public static Func<string, string, string?>? NativeIPv6Query
    {
        get => SocketWorldState.Of(World.Current).NativeIPv6Query;
        set => SocketWorldState.Change(World.Current, s => s with { NativeIPv6Query = value });
    }

    /// <summary>
    /// Looks a host name up (numeric addresses never come here). Tests put a name service of their
    /// own here; the system's is the default. Each world has its own (see <see cref="SocketWorldState"/>).
    /// </summary>
    internal static Func<string, CancellationToken, Task<IPAddress[]>> LookUpHost
    {
        get => SocketWorldState.Of(World.Current).LookUpHost;
        set => SocketWorldState.Change(World.Current, s => s with { LookUpHost = value });
    }

    /// <summary>Millisecond tick source of the connect time-out; tests replace it to move time by hand.</summary>
    internal Func<int> Ticks { get; set; } = static () => Environment.TickCount;

    /// <summary>The receive thread's pause after each read. Benchmarks set it to 0 to measure the splitting alone.</summary>
    internal int ReceivePauseMilliseconds
    {
        get => m_Connection.Threads.ReceivePauseMilliseconds;
        set => m_Connection.Threads.ReceivePauseMilliseconds = value;
    }

    /// <summary>Receive and heartbeat threads of this manager that have not finished yet.</summary>
    internal int LiveThreadCount => m_Connection.Threads.LiveCount;

    /// <summary>Connect completions processed so far, stale ones included.</summary>
    internal int ConnectCompletionCount => m_Connection.ConnectCompletionCount;

    /// <summary>Set after every item queued, when present; lets tests wait for the threads instead of polling.</summary>
    internal AutoResetEvent? PackageSignal
    {
        get => m_PackageQueue.Signal;
        set => m_PackageQueue.Signal = value;
    }

    public Qmx_RemoteStatus RemoteStatus => m_Connection.State.m_RemoteStatus;

    public Qmx_RemoteInfo RemoteInfo => m_Connection.RemoteInfo;

    public Qmx_HeartbeatInfo HeartbeatInfo => m_HeartbeatInfo;

    public int TimeoutNotifySeconds => m_TimeoutNotifySeconds;

    /// <summary>The threads of the current connection (for diagnostics and tests).</summary>
    internal (Thread? receive, Thread? heartbeat) CurrentThreads()
    {
        var state = m_Connection.State;
        return (state.m_RecvThread, state.m_HeartbeatThread);
    }

    // Settings written by the facade.

    public void SetRemoteInfo(string? ip, int port, string? name) => m_Connection.RemoteInfo = new Qmx_RemoteInfo(ip, port, name);

    public void SetHeartbeatInfo(int frequency, uint msgCmd, string? packet) =>
        m_HeartbeatInfo = new Qmx_HeartbeatInfo(frequency, msgCmd, packet);

    public void SetTimeoutNotify(int maxSeconds) => m_TimeoutNotifySeconds = maxSeconds;

    // Lifecycle.

    protected override void Awake()
    {
        Register();
        m_Connection.Reset();
    }

    protected override void OnEnable()
    {
        m_Connection.SetShuttingDown(false);
        Register();
    }

    protected override void Start() => currentNet = ReadReachability();

    protected override void FixedUpdate() => m_Dispatch.Pass((float)World.Time.FixedDeltaTime);

    protected override void OnDisable() => Shutdown();

    protected override void OnDestroy() => Shutdown();

    protected override void OnApplicationQuit() => Shutdown();

    /// <summary>
    /// Stops everything once: the connection closes without a status, both queues are emptied and
    /// the manager unregisters. Enabling the component again clears the flag.
    /// </summary>
    private void Shutdown()
    {
        if (!m_Connection.SetShuttingDown(true))
            return;
        CloseRemoteInternal(null, null, notifyDisconnect: false);
        Qmx_ClearPacks();
        m_Connection.Sends.Clear();
        SocketWorldState.Change(World, s => ReferenceEquals(s.Manager, this) ? s with { Manager = null } : s);
    }

    private void Register() => SocketWorldState.Change(World, s => s with { Manager = this });

    // Connection.

    /// <summary>
    /// Starts a connect to <see cref="RemoteInfo"/>; does nothing unless not connected. A host name
    /// is looked up off the main thread (a slow name service must not stall frames); the connect
    /// follows when the answer comes, and a failed lookup is logged and reported as "FailConnect".
    /// With a feed standing in for the network nothing is connected: the statuses and packets come
    /// from the feed.
    /// </summary>
    public void Qmx_ConnectRemote()
    {
        var seams = SocketWorldState.Of(World);
        if (seams.Feed is null)
            m_Connection.Connect(seams);
    }

    /// <summary>Closes the connection or connect attempt; a live connection reports "DisConnect" labelled with name.</summary>
    public void Qmx_CloseRemote(string? name) => CloseRemoteInternal(name, null, notifyDisconnect: true);

    /// <summary>
    /// Closes the current connection or attempt. With <paramref name="expectedSocket"/> given, acts only
    /// if that socket is still the current one (a stale socket is just closed). Returns whether a
    /// connection or attempt was closed.
    /// </summary>
    internal bool CloseRemoteInternal(string? name, Socket? expectedSocket, bool notifyDisconnect) =>
        m_Connection.CloseRemoteInternal(name, expectedSocket, notifyDisconnect);

    /// <summary>
    /// Whether the connection is alive right now: a current socket that is not readable-with-nothing
    /// (the peer's end) and still reports connected.
    /// </summary>
    public bool Qmx_GetRemoteStatus() => m_Connection.IsAlive();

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
    public void Qmx_GetIPType(string serverIp, string serverPorts, out string newServerIp, out AddressFamily mIPType) =>
        HostAddresses.GetIPType(SocketWorldState.Of(World).NativeIPv6Query, serverIp, serverPorts, out newServerIp, out mIPType);

    /// <inheritdoc cref="HostAddresses.TryResolve"/>
    internal static bool TryResolve(string? ip, out IPAddress address) => HostAddresses.TryResolve(ip, out address);

    // Package queue.

    /// <summary>Appends an item for the main thread.</summary>
    internal void EnqueuePackage(Qmx_QueueData item) => m_PackageQueue.Enqueue(item);

    /// <summary>Takes the oldest item for the main thread, if any.</summary>
    internal bool TryDequeuePackage(out Qmx_QueueData item) => m_PackageQueue.TryDequeue(out item);

    internal int PackageCount => m_PackageQueue.Count;

    /// <summary>Empties the package queue: statuses and packets not yet delivered are gone.</summary>
    public void Qmx_ClearPacks() => m_PackageQueue.Clear();

    /// <summary>The device's reachability now: 0 not reachable, 1 carrier data network, 2 local area network.</summary>
    internal int ReadReachability() => (int)World.Device.Reachability;
}
