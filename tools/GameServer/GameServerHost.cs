using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Qmx.GameServer.Protocol;

namespace Qmx.GameServer;

/// <summary>
/// A game server that speaks the client's TCP frames. The embedding program maps a handler to each
/// command it serves, starts the host, reads back the port, and stops it when done:
/// <code>
/// await using var server = new GameServerHost(new GameServerOptions { HeartbeatCommand = 9 });
/// server.Map(StandardCommands.Echo, StandardHandlers.Echo);
/// server.Start();
/// int port = server.Port;
/// ...
/// await server.StopAsync();
/// </code>
/// </summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private readonly ConcurrentDictionary<uint, FrameHandler> _handlers = new();
    private readonly ConcurrentDictionary<long, GameSession> _sessions = new();
    private readonly ConcurrentDictionary<long, Task> _sessionRuns = new();
    private readonly CancellationTokenSource _stopping = new();
    private readonly object _lifecycleLock = new();
    private Socket? _listener;
    private IPEndPoint? _endPoint;
    private Task? _acceptLoop;
    private Task? _stopped;
    private long _nextSessionId;

    public GameServerHost(GameServerOptions? options = null)
    {
        Options = options ?? new GameServerOptions();
        Rooms = new RoomRegistry();
    }

    public GameServerOptions Options { get; }

    public RoomRegistry Rooms { get; }

    /// <summary>Handles frames of commands no handler is mapped to; null ignores them (with a log line).</summary>
    public FrameHandler? Fallback { get; set; }

    /// <summary>Raised on the session's thread once it is accepted, before its first frame is read.</summary>
    public event Action<GameSession>? SessionOpened;

    /// <summary>Raised once a session has ended and its socket is closed.</summary>
    public event Action<GameSession>? SessionClosed;

    /// <summary>The address the server listens on; valid after <see cref="Start"/>.</summary>
    public IPEndPoint EndPoint => _endPoint ?? throw new InvalidOperationException("the server is not started");

    public int Port => EndPoint.Port;

    public bool IsRunning => _listener is not null && !_stopping.IsCancellationRequested;

    public IReadOnlyCollection<GameSession> Sessions => _sessions.Values.ToArray();

    /// <summary>Maps a handler to a command, replacing any earlier one. Allowed while running.</summary>
    public void Map(uint command, FrameHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers[command] = handler;
    }

    /// <summary>Maps a synchronous handler to a command.</summary>
    public void Map(uint command, Action<GameSession, ClientFrame> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers[command] = (session, frame, _) =>
        {
            handler(session, frame);
            return ValueTask.CompletedTask;
        };
    }

    public bool Unmap(uint command) => _handlers.TryRemove(command, out _);

    /// <summary>Binds and starts accepting. The port is known when this returns.</summary>
    public void Start()
    {
        lock (_lifecycleLock)
        {
            if (_listener is not null)
                throw new InvalidOperationException("the server is already started");
            ObjectDisposedException.ThrowIf(_stopping.IsCancellationRequested, this);
            var listener = new Socket(Options.Address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                listener.Bind(new IPEndPoint(Options.Address, Options.Port));
                listener.Listen(Options.Backlog);
            }
            catch
            {
                listener.Dispose();
                throw;
            }
            _listener = listener;
            _endPoint = (IPEndPoint)listener.LocalEndPoint!;
            _acceptLoop = Task.Run(() => AcceptLoopAsync(listener));
        }
        Log($"listening on {EndPoint}");
    }

    /// <summary>Stops accepting, closes every session and waits until all of them have ended.</summary>
    public Task StopAsync()
    {
        lock (_lifecycleLock)
            return _stopped ??= StopCoreAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    /// <summary>Sends a packet to every open session.</summary>
    public Task BroadcastAsync(ServerPacket packet, CancellationToken cancellation = default) =>
        SendToAllAsync(Sessions, packet, except: null, cancellation);

    internal void Log(string line) => Options.Log?.Invoke(line);

    internal ServerPacket PrepareForWire(ServerPacket packet) =>
        Options.CompressAbove is { } threshold && packet.ZipFlag == 0 && packet.Payload.Length >= threshold
            ? packet.Compressed()
            : packet;

    internal async ValueTask HandleFrameAsync(GameSession session, ClientFrame frame, CancellationToken token)
    {
        uint command = frame.Command;
        if (Options.HeartbeatCommand is { } heartbeat && command == heartbeat)
        {
            var data = frame.AsData();
            await session.SendAsync(new ServerPacket(heartbeat, PayloadKind.Json, data.Payload), token).ConfigureAwait(false);
            return;
        }
        var handler = _handlers.TryGetValue(command, out var mapped) ? mapped : Fallback;
        if (handler is null)
        {
            Log($"{session}: no handler for command {command}");
            return;
        }
        try
        {
            await handler(session, frame, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested || session.IsClosing)
        {
            throw;
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log($"{session}: handler for command {command} failed: {e}");
        }
    }

    internal void OnSessionEnded(GameSession session, string reason)
    {
        _sessions.TryRemove(session.Id, out _);
        Log($"{session} ended: {reason}");
        try
        {
            SessionClosed?.Invoke(session);
        }
        catch (Exception e)
        {
            Log($"a session-closed listener failed: {e}");
        }
    }

    internal static async Task SendToAllAsync(IEnumerable<GameSession> sessions, ServerPacket packet, GameSession? except,
        CancellationToken cancellation)
    {
        var sends = new List<Task>();
        foreach (var session in sessions)
        {
            if (session != except && !session.IsClosing)
                sends.Add(SendQuietlyAsync(session, packet, cancellation));
        }
        await Task.WhenAll(sends).ConfigureAwait(false);
    }

    private static async Task SendQuietlyAsync(GameSession session, ServerPacket packet, CancellationToken cancellation)
    {
        try
        {
            await session.SendAsync(packet, cancellation).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            // The member left or stalled; its own session reports that.
        }
    }

    private async Task AcceptLoopAsync(Socket listener)
    {
        var token = _stopping.Token;
        while (!token.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listener.AcceptAsync(token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                break;
            }
            catch (ObjectDisposedException)
            {
                break;
            }
            catch (SocketException e)
            {
                // A connection that was reset before it was accepted; the listener goes on.
                Log($"accept failed: {e.Message}");
                continue;
            }
            client.NoDelay = true;
            var session = new GameSession(this, client, Interlocked.Increment(ref _nextSessionId), Options.NewSessionBehaviour);
            _sessions[session.Id] = session;
            if (token.IsCancellationRequested)
                session.Close();
            _sessionRuns[session.Id] = RunSessionAsync(session);
        }
    }

    private async Task RunSessionAsync(GameSession session)
    {
        await Task.Yield();
        try
        {
            Log($"{session} opened");
            try
            {
                SessionOpened?.Invoke(session);
            }
            catch (Exception e)
            {
                Log($"a session-opened listener failed: {e}");
            }
            await session.RunAsync().ConfigureAwait(false);
        }
        finally
        {
            _sessionRuns.TryRemove(session.Id, out _);
        }
    }

    private async Task StopCoreAsync()
    {
        _stopping.Cancel();
        var listener = _listener;
        listener?.Dispose();
        if (_acceptLoop is not null)
            await _acceptLoop.ConfigureAwait(false);
        foreach (var session in _sessions.Values)
            session.Close();
        await Task.WhenAll(_sessionRuns.Values).ConfigureAwait(false);
        if (listener is not null)
            Log("stopped");
    }
}
