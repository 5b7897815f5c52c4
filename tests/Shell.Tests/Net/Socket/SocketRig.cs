using System.Collections.Concurrent;
using System.Net.Sockets;
using Qmx.Engine;
using Qmx.GameServer;
using Qmx.Scripting;
using Qmx.Shell.Net;

namespace Qmx.Shell.Tests.Net.Socket;

/// <summary>
/// A headless world with a socket manager on a scene object, recording scripts, a captured log and
/// (optionally) a game server on loopback. Steps the world by hand; waits for the manager's threads
/// with generous bounds.
/// </summary>
internal sealed class SocketRig : IAsyncDisposable
{
    public const string JsonFun = "OnJson";
    public const string SchemaFun = "OnSchema";
    public const string Status = "OnRemoteStatus";
    public const string RemoteName = "gate";
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    private readonly IDisposable _logSubscription;
    private readonly ConcurrentQueue<TaskCompletionSource<GameSession>> _sessionWaiters = new();
    private readonly ConcurrentQueue<GameSession> _unclaimedSessions = new();
    private readonly object _sessionLock = new();
    private readonly AutoResetEvent _arrived = new(false);

    public SocketRig(GameServerOptions? server = null, bool withServer = true)
    {
        _logSubscription = Log.Subscribe(entry => LogLines.Enqueue(entry));
        World = World.CreateHeadless();
        Scripts = new RecordingScripts(Status, JsonFun, SchemaFun);
        ScriptCallbacks.Target = Scripts;
        ScriptCallbacks.StartFlag = true;
        Holder = new SceneObject("SocketManager");
        Manager = Holder.AddComponent<Qmx_SocketManager>();
        Manager.m_PackageFunName = JsonFun;
        Manager.m_PBPackageFunName = SchemaFun;
        Manager.PackageSignal = _arrived;
        World.Step(0.02);
        if (withServer)
        {
            Server = new GameServerHost(server ?? new GameServerOptions());
            Server.SessionOpened += OnSessionOpened;
            Server.Map(StandardCommands.Echo, StandardHandlers.Echo);
            Server.Fallback = (session, frame, _) =>
            {
                Frames.Add((session, frame));
                return ValueTask.CompletedTask;
            };
            Server.Start();
            Qmx_SocketManagerAPI.Qmx_SetRemoteInfo("127.0.0.1", Server.Port, RemoteName);
        }
    }

    public World World { get; }
    public SceneObject Holder { get; }
    public Qmx_SocketManager Manager { get; }
    public RecordingScripts Scripts { get; }
    public GameServerHost? Server { get; }
    public ConcurrentQueue<LogEntry> LogLines { get; } = new();

    /// <summary>Frames the server received for commands with no handler (every command but echo).</summary>
    public BlockingCollection<(GameSession session, Qmx.GameServer.Protocol.ClientFrame frame)> Frames { get; } = new();

    public Qmx.GameServer.Protocol.ClientFrame TakeFrame()
    {
        if (!Frames.TryTake(out var received, Bound))
            throw new TimeoutException($"the server received no frame within {Bound.TotalSeconds} s; log: {LogText()}");
        return received.frame;
    }

    /// <summary>The next frame that came in on the given session, skipping frames of other sessions.</summary>
    public Qmx.GameServer.Protocol.ClientFrame TakeFrameFrom(GameSession session)
    {
        var deadline = DateTime.UtcNow + Bound;
        while (Frames.TryTake(out var received, deadline - DateTime.UtcNow > TimeSpan.Zero ? deadline - DateTime.UtcNow : TimeSpan.Zero))
        {
            if (received.session == session)
                return received.frame;
        }
        throw new TimeoutException($"{session} received no frame within {Bound.TotalSeconds} s; log: {LogText()}");
    }

    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++)
            World.Step(0.02);
    }

    /// <summary>
    /// Steps the world until a script call matches, giving the manager's threads time when nothing is
    /// queued. Fails after <see cref="Bound"/> of real time.
    /// </summary>
    public ScriptCall StepUntil(Func<ScriptCall, bool> match, string what)
    {
        int seen = Scripts.Calls.Count;
        var deadline = DateTime.UtcNow + Bound;
        while (DateTime.UtcNow < deadline)
        {
            World.Step(0.02);
            for (; seen < Scripts.Calls.Count; seen++)
            {
                if (match(Scripts.Calls[seen]))
                    return Scripts.Calls[seen];
            }
            if (Manager.PackageCount == 0)
                _arrived.WaitOne(TimeSpan.FromMilliseconds(2));
        }
        throw new TimeoutException($"no {what} within {Bound.TotalSeconds} s; calls: {string.Join("; ", Scripts.Calls)}; log: {LogText()}");
    }

    /// <summary>Steps the world until a condition holds, giving the manager's threads time when nothing is queued.</summary>
    public void StepUntil(Func<bool> condition, Func<string> what)
    {
        var deadline = DateTime.UtcNow + Bound;
        while (!condition())
        {
            if (DateTime.UtcNow >= deadline)
                throw new TimeoutException($"{what()} within {Bound.TotalSeconds} s; log: {LogText()}");
            World.Step(0.02);
            if (Manager.PackageCount == 0)
                _arrived.WaitOne(TimeSpan.FromMilliseconds(2));
        }
    }

    public ScriptCall StepUntilStatus(string word) =>
        StepUntil(c => c.Name == Status && c.Word == word, $"\"{word}\" status");

    /// <summary>Connects through the facade and steps until "Connected" has been delivered.</summary>
    public GameSession Connect()
    {
        Qmx_SocketManagerAPI.Qmx_ConnectRemote(RemoteName);
        StepUntilStatus("Connected");
        return NextSession();
    }

    /// <summary>The next server session no earlier call has taken.</summary>
    public GameSession NextSession()
    {
        Task<GameSession> next;
        lock (_sessionLock)
        {
            if (_unclaimedSessions.TryDequeue(out var ready))
                return ready;
            var waiter = new TaskCompletionSource<GameSession>(TaskCreationOptions.RunContinuationsAsynchronously);
            _sessionWaiters.Enqueue(waiter);
            next = waiter.Task;
        }
        return next.WaitAsync(Bound).GetAwaiter().GetResult();
    }

    /// <summary>Waits (bounded) until a condition on the manager's threads holds.</summary>
    public void WaitFor(Func<bool> condition, string what)
    {
        if (!SpinWait.SpinUntil(condition, Bound))
            throw new TimeoutException($"{what} did not happen within {Bound.TotalSeconds} s; log: {LogText()}");
    }

    /// <summary>Joins the given threads (bounded) and checks the manager has none left.</summary>
    public void AssertThreadsGone(params Thread?[] threads)
    {
        foreach (var thread in threads)
        {
            if (thread is not null && !thread.Join(Bound))
                Assert.Fail($"thread '{thread.Name}' still running; log: {LogText()}");
        }
        WaitFor(() => Manager.LiveThreadCount == 0, "all socket threads ending");
    }

    public bool Logged(string text) => LogLines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>The last lines of the log, for failure messages.</summary>
    public string LogText() => string.Join(" | ", LogLines.TakeLast(40).Select(l => $"{l.Level}: {l.Message}"));

    private void OnSessionOpened(GameSession session)
    {
        lock (_sessionLock)
        {
            if (_sessionWaiters.TryDequeue(out var waiter))
                waiter.SetResult(session);
            else
                _unclaimedSessions.Enqueue(session);
        }
    }

    public async ValueTask DisposeAsync()
    {
        var threads = Manager.CurrentThreads();
        if (SceneObject.IsAlive(Holder))
            SceneObject.DestroyImmediate(Holder);
        if (Server is not null)
            await Server.StopAsync().WaitAsync(Bound);
        World.Dispose();
        _logSubscription.Dispose();
        foreach (var thread in new[] { threads.receive, threads.heartbeat })
            thread?.Join(Bound);
    }
}

/// <summary>
/// A listener whose accept queue is full, so a further connect to it hangs (its SYN is dropped)
/// until the connecting side gives up.
/// </summary>
internal sealed class HangingListener : IDisposable
{
    private readonly System.Net.Sockets.Socket _listener;
    private readonly List<System.Net.Sockets.Socket> _fillers = [];

    public HangingListener()
    {
        _listener = new System.Net.Sockets.Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        _listener.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        _listener.Listen(0);
        Port = ((System.Net.IPEndPoint)_listener.LocalEndPoint!).Port;
        // Fill the queue: connect until one connect no longer completes.
        for (int i = 0; i < 64; i++)
        {
            var filler = new System.Net.Sockets.Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            _fillers.Add(filler);
            var connect = filler.ConnectAsync(_listener.LocalEndPoint!);
            if (!connect.Wait(TimeSpan.FromMilliseconds(500)))
                return;
        }
        throw new InvalidOperationException("the listener's accept queue never filled");
    }

    public int Port { get; }

    public void Dispose()
    {
        foreach (var filler in _fillers)
            filler.Dispose();
        _listener.Dispose();
    }
}
