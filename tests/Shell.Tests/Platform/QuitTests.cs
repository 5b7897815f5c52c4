using Qmx.Engine;
using Qmx.GameServer;
using Qmx.Scripting;
using Qmx.Shell.Net;
using Qmx.Shell.Platform;
using Qmx.Shell.Tests.GameApi;
using Qmx.Shell.Tests.Net.Socket;

namespace Qmx.Shell.Tests.Platform;

/// <summary>Quitting the app closes the "gate" connection to a real game server on loopback.</summary>
[Collection(SocketCollection.Name)]
public sealed class QuitTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    private readonly GameServerHost _server = new(new GameServerOptions());
    /// <summary>
    /// Set from the server's session events and waited on by the tests, so the order in which the
    /// two sides notice a change does not matter.
    /// </summary>
    private readonly ManualResetEventSlim _sessionClosed = new();
    private readonly ManualResetEventSlim _sessionOpened = new();

    public QuitTests()
    {
        _server.SessionOpened += _ => _sessionOpened.Set();
        _server.SessionClosed += _ => _sessionClosed.Set();
        _server.Start();
    }

    public void Dispose()
    {
        _server.DisposeAsync().AsTask().Wait(Bound);
    }

    /// <summary>
    /// A world with "main" (first, as in the boot scene) and the socket manager connected as "gate".
    /// Returns the signal the manager raises for every item it queues for the scripts.
    /// </summary>
    private static (World world, Qmx_SocketManager manager, AutoResetEvent queued) Connect(GameServerHost server, bool withReceiver, Action? inWorld = null)
    {
        var world = World.CreateHeadless();
        inWorld?.Invoke();
        var main = new SceneObject("main");
        if (withReceiver)
            main.AddComponent<Qmx_CallEvent>();
        var manager = new SceneObject("SocketManager").AddComponent<Qmx_SocketManager>();
        var queued = new AutoResetEvent(false);
        manager.PackageSignal = queued;
        world.Step(0.02);
        Qmx_SocketManagerAPI.Qmx_SetRemoteInfo("127.0.0.1", server.Port, "gate");
        Qmx_SocketManagerAPI.Qmx_ConnectRemote("gate");
        var deadline = DateTime.UtcNow + Bound;
        while (manager.RemoteStatus != Qmx_RemoteStatus.CONNECTED)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no connection to the game server");
            world.Step(0.02);
            Thread.Sleep(2);
        }
        // The status turns to connected just before "Connected" is queued: wait for that item's signal
        // (taking it), so a later signal means something else was queued.
        if (!queued.WaitOne(Bound)) throw new TimeoutException("\"Connected\" was never queued");
        world.Step(0.02); // deliver "Connected"
        return (world, manager, queued);
    }

    [Fact]
    public void Quitting_closes_the_gate_connection_and_queues_its_disconnect_that_nobody_waits_for()
    {
        RecordingLua? started = null;
        var (world, manager, queued) = Connect(_server, withReceiver: true, inWorld: () =>
        {
            started = new RecordingLua("OnRemoteStatus");
            ScriptCallbacks.StartFlag = true;
        });
        using var scripts = started!;
        Assert.True(_sessionOpened.Wait(Bound));

        world.NotifyQuit();

        Assert.True(queued.WaitOne(0), "the receiver's close queued a \"DisConnect\" for the scripts");
        Assert.True(_sessionClosed.Wait(Bound), "the server saw the connection end");
        Assert.False(Qmx_SocketManagerAPI.Qmx_GetRemoteStatus());
        world.Dispose(); // the loop ends; the queued notice is dropped with the manager
        Assert.DoesNotContain(scripts.Calls, c => c.StartsWith("OnRemoteStatus|gate|DisConnect"));
    }

    [Fact]
    public void Without_the_receiver_the_manager_shuts_down_silently()
    {
        var (world, _, queued) = Connect(_server, withReceiver: false);
        world.NotifyQuit();
        // Quitting still closes the connection, but nothing is queued for the scripts.
        Assert.False(queued.WaitOne(0));
        Assert.True(_sessionClosed.Wait(Bound));
        world.Dispose();
    }
}
