/*
 * Starts a host on a free loopback port with the standard handlers mapped and hands out the
 * sessions it opens. Tests connect through ConnectAsync and get the server side of a connection
 * from NextSessionAsync, which pairs with OnOpened through two queues under one lock. Disposing
 * stops the host within a time limit.
 */
using System.Collections.Concurrent;

namespace Qmx.GameServer.Tests;

/// <summary>A started server per test, with its log kept for failure messages and the next session awaitable.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    private readonly ConcurrentQueue<TaskCompletionSource<GameSession>> _waiters = new();
    private readonly ConcurrentQueue<GameSession> _unclaimed = new();
    private readonly object _lock = new();

    public TestServer(GameServerOptions? options = null)
    {
        var template = options ?? new GameServerOptions();
        // Only the options listed here are taken over from the caller. Port and Log are set by the
        // fixture, whatever the caller gave.
        Host = new GameServerHost(new GameServerOptions
        {
            Port = 0,
            HeartbeatCommand = template.HeartbeatCommand,
            CompressAbove = template.CompressAbove,
            SendTimeout = template.SendTimeout,
            TrickleInterval = template.TrickleInterval,
            NewSessionBehaviour = template.NewSessionBehaviour,
            Log = line => LogLines.Enqueue(line),
        });
        // Subscribed before Start, so that no session can open unseen.
        Host.SessionOpened += OnOpened;
        Host.Map(StandardCommands.Echo, StandardHandlers.Echo);
        Host.Map(StandardCommands.JoinRoom, StandardHandlers.JoinRoom);
        Host.Map(StandardCommands.BroadcastToRoom, StandardHandlers.BroadcastToRoom);
        Host.Start();
    }

    public GameServerHost Host { get; }

    public ConcurrentQueue<string> LogLines { get; } = new();

    public Task<WireClient> ConnectAsync() => WireClient.ConnectAsync(Host.EndPoint);

    /// <summary>The next session the server accepted that no earlier call has taken.</summary>
    public Task<GameSession> NextSessionAsync()
    {
        // Checking for a session and queueing a waiter must be one step, or a session opened in
        // between would be stored while this caller waits.
        lock (_lock)
        {
            if (_unclaimed.TryDequeue(out var ready))
                return Task.FromResult(ready);
            // Continuations run asynchronously because OnOpened sets the result while holding the
            // lock.
            var waiter = new TaskCompletionSource<GameSession>(TaskCreationOptions.RunContinuationsAsynchronously);
            _waiters.Enqueue(waiter);
            return waiter.Task.WaitAsync(WireClient.Bound);
        }
    }

    private void OnOpened(GameSession session)
    {
        lock (_lock)
        {
            if (_waiters.TryDequeue(out var waiter))
                waiter.SetResult(session);
            else
                _unclaimed.Enqueue(session);
        }
    }

    public async ValueTask DisposeAsync() => await Host.StopAsync().WaitAsync(WireClient.Bound);
}
