/*
 * Attaches recording observers to worlds through NetworkTrace and drives a real loopback
 * connection with the socket rig. Events reach the observers of the world that owns the
 * connection, and the tests compare what each one recorded. Some entries come from socket threads
 * and others from stepping the world, so the tests wait for each kind in its own way.
 */
using Qmx.Engine;
using Qmx.GameServer;
using Qmx.Shell.Net;

namespace Qmx.Shell.Tests.Net.Socket;

/// <summary>A developer tool's observer hears its own world's connection, from whichever thread the connection works on.</summary>
[Collection(SocketCollection.Name)]
public class TraceTests
{
    [Fact]
    public async Task The_observer_of_the_world_hears_its_connect_the_heartbeat_from_its_thread_and_the_hand_overs()
    {
        await using var rig = new SocketRig(new GameServerOptions { HeartbeatCommand = 9 });
        var mine = new ObserverLog();
        NetworkTrace.Attach(rig.World, mine);
        var other = new ObserverLog();
        using var otherWorld = World.CreateHeadless();
        NetworkTrace.Attach(otherWorld, other);
        // Observer is looked up for the current world, so the rig's world is made current once the
        // second world exists.
        rig.World.MakeCurrent();
        Assert.Same(mine, NetworkTrace.Observer);

        Qmx_SocketManagerAPI.Qmx_SetRemoteHeartbeatInfo(60_000, 9, "{\"ping\":1}", SocketRig.RemoteName);
        rig.Connect();
        // WaitFor polls without stepping the world, which is enough for a frame sent by the
        // heartbeat thread. The SendHeart status is a script call and needs the stepping that
        // follows.
        rig.WaitFor(() => mine.Events.Contains("sent heartbeat"), "the heartbeat frame reaching the observer");
        rig.StepUntilStatus("SendHeart");

        Assert.Equal($"connect {SocketRig.RemoteName} 127.0.0.1:{rig.Server!.Port}", mine.Events.First());
        Assert.Contains("status Connected", mine.Events);
        Assert.Contains("status SendHeart", mine.Events);
        Assert.Empty(other.Events);
    }

    [Fact]
    public async Task Several_observers_of_a_world_hear_the_same_live_hand_overs_and_one_taken_off_leaves_the_others()
    {
        await using var rig = new SocketRig();
        var first = new ObserverLog();
        var second = new ObserverLog();
        NetworkTrace.Attach(rig.World, first);
        NetworkTrace.Attach(rig.World, second);

        rig.Connect();
        Qmx_SocketManagerAPI.Qmx_SetRemoteTimeoutNotify(1, SocketRig.RemoteName);
        rig.StepUntilStatus("Timeout");
        NetworkTrace.Detach(rig.World, first);
        // StepUntilStatus looks only at calls made after it starts, so this waits for a second
        // Timeout, which comes after first was detached.
        rig.StepUntilStatus("Timeout");

        // The connect entry holds a port that differs from run to run, so it is cut to its first
        // word before the exact comparison.
        Assert.Equal(["connect", "status Connected", "status Timeout"], first.Events.Select(e => e.Split(' ')[0] == "connect" ? "connect" : e));
        Assert.Equal(["connect", "status Connected", "status Timeout", "status Timeout"], second.Events.Select(e => e.Split(' ')[0] == "connect" ? "connect" : e));
        NetworkTrace.Detach(rig.World, second);
        Assert.Null(NetworkTrace.ObserverOf(rig.World));
    }
}
