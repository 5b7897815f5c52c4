/*
 * Checks what changes when a feed is attached to the world in place of the network. Each step
 * takes at most one item from the ListFeed and sends it through the manager's dispatch to the
 * recorded scripts and to the ObserverLog, so the two records can be compared. While the feed is
 * attached, connecting does nothing and sent frames stop at the observers; detaching it gives the
 * network back.
 */
using Qmx.GameServer;
using Qmx.GameServer.Protocol;
using Qmx.Shell.Net;

namespace Qmx.Shell.Tests.Net.Socket;

/// <summary>A feed standing in for the network: the scripts hear what it gives, through the same dispatch, and nothing reaches the server.</summary>
[Collection(SocketCollection.Name)]
public class FeedTests
{
    [Fact]
    public async Task The_dispatch_hands_over_what_the_feed_gives_one_per_step_with_the_live_arguments()
    {
        await using var rig = new SocketRig(new GameServerOptions { HeartbeatCommand = 9 });
        // Makes command 9 the heartbeat, so that the third item below is recognised as its answer.
        Qmx_SocketManagerAPI.Qmx_SetRemoteHeartbeatInfo(60_000, 9, "{}", SocketRig.RemoteName);
        var feed = new ListFeed(
            SocketHandOver.Status("gate", "Connected"),
            SocketHandOver.OfPacket("gate", ServerPacket.Json(7, "{\"seat\":2}").ToArray()),
            SocketHandOver.OfPacket("gate", ServerPacket.Json(9, "{}").ToArray()), // the heartbeat answer
            SocketHandOver.OfPacket("gate", ServerPacket.Schema(8, new byte[] { 3, 4 }).ToArray()),
            SocketHandOver.Timeout("gate"),
            SocketHandOver.NetChange("gate", 1));
        var observer = new ObserverLog();
        SocketWorldState.AttachFeed(rig.World, feed);
        NetworkTrace.Attach(rig.World, observer);

        var counts = new List<int>();
        // Six items and seven steps: the last step finds the feed empty and must do nothing.
        for (int i = 0; i < 7; i++)
        {
            rig.Step();
            counts.Add(rig.Scripts.Calls.Count);
        }

        // The third step repeats 2 because the heartbeat answer uses up a step without a script
        // call; the seventh repeats 5.
        Assert.Equal([1, 2, 2, 3, 4, 5, 5], counts);
        Assert.Equal(
            [
                "OnRemoteStatus(gate, Connected, 0)",
                "OnJson(gate, 7, {\"seat\":2}, 10)",
                "OnSchema(8, byte[2])",
                "OnRemoteStatus(gate, Timeout)",
                "OnRemoteStatus(gate, ChangeNet, 1)",
            ],
            rig.Scripts.Calls.Select(c => c.ToString()));
        // The network change is also stored in the manager, not just reported. Observers see all
        // six items, including the heartbeat answer kept from the scripts.
        Assert.Equal(1, rig.Manager.currentNet);
        Assert.Equal(["status Connected", "packet", "packet heartbeat", "packet", "status Timeout", "status ChangeNet"], observer.Events);
    }

    [Fact]
    public async Task With_a_feed_nothing_connects_and_frames_reach_the_observers_but_not_the_server()
    {
        await using var rig = new SocketRig();
        var observer = new ObserverLog();
        var feed = new ListFeed();
        SocketWorldState.AttachFeed(rig.World, feed);
        NetworkTrace.Attach(rig.World, observer);

        Qmx_SocketManagerAPI.Qmx_ConnectRemote(SocketRig.RemoteName);
        Assert.Equal(0, Qmx_SocketManagerAPI.Qmx_SendJsonData(SocketRig.RemoteName, 0, 0, 1001, "{\"hello\":1}"));
        rig.Step(20);

        Assert.Equal(Qmx_RemoteStatus.NONCONNECT, rig.Manager.RemoteStatus);
        Assert.Equal(0, rig.Manager.PackageCount);
        Assert.Empty(rig.Scripts.Calls);
        Assert.Equal(["sent"], observer.Events);
        Assert.Empty(rig.Server!.Sessions);

        // Taken off, the network is back.
        SocketWorldState.DetachFeed(rig.World, feed);
        rig.Connect();
        Assert.Single(rig.Server.Sessions);
    }

    private sealed class ListFeed(params SocketHandOver[] items) : ISocketFeed
    {
        private readonly Queue<SocketHandOver> _items = new(items);

        /// <summary>
        /// Gives items in the order listed and returns false once they run out, which leaves that
        /// step with nothing to hand over.
        /// </summary>
        public bool TryTake(out SocketHandOver handOver) => _items.TryDequeue(out handOver);
    }
}
