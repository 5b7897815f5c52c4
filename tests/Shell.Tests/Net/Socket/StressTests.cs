/*
 * Runs the socket manager through 1000 connect, echo and close cycles, then one burst of 100,000
 * server packets, checking that threads end and that statuses and packets arrive exactly once. One
 * SocketRig serves both phases: its server answers, while the test thread steps the world and
 * reads the recorded script calls. The thread check must come between the phases, because it waits
 * for the manager's live thread count to reach zero.
 */
using Qmx.GameServer;
using Qmx.GameServer.Protocol;
using Qmx.Shell.Net;

namespace Qmx.Shell.Tests.Net.Socket;

[Collection(SocketCollection.Name)]
public class StressTests
{
    [Fact]
    public async Task A_thousand_connect_send_close_cycles_and_a_burst_of_a_hundred_thousand_packets()
    {
        await using var rig = new SocketRig(new GameServerOptions { HeartbeatCommand = 9 });
        // A fast heartbeat keeps a second thread sending and queueing through every cycle.
        Qmx_SocketManagerAPI.Qmx_SetRemoteHeartbeatInfo(20, 9, "hb", "gate");
        var threads = new List<Thread?>();

        for (int cycle = 0; cycle < 1000; cycle++)
        {
            var session = rig.Connect();
            // Taken while the connection is up, so each cycle's own pair can be joined after the
            // loop.
            var (receive, heartbeat) = rig.Manager.CurrentThreads();
            threads.Add(receive);
            threads.Add(heartbeat);

            rig.Manager.Qmx_SendJsonData("", 0, 0, StandardCommands.Echo, $"cycle {cycle}");
            var echo = rig.StepUntil(c => c.Name == SocketRig.JsonFun, $"the echo of cycle {cycle}");
            Assert.Equal($"cycle {cycle}", echo.Args[2]);

            // Alternate who ends the connection: the scripts or the peer.
            if (cycle % 2 == 0)
                Qmx_SocketManagerAPI.Qmx_CloseRemote("gate");
            else
                session.Close();
            // Must be seen before the next Connect, so that cycles do not overlap and the totals
            // below come out at one per cycle.
            rig.StepUntilStatus("DisConnect");
        }
        rig.AssertThreadsGone([.. threads]);
        Assert.Equal(1000, rig.Scripts.StatusWords().Count(w => w == "DisConnect"));
        Assert.Equal(1000, rig.Scripts.StatusWords().Count(w => w == "Connected"));

        const int burst = 100_000;
        var server = rig.Connect();
        var (burstReceive, burstHeartbeat) = rig.Manager.CurrentThreads();
        var sending = Task.Run(async () =>
        {
            var batch = new ServerPacket[1000];
            for (int start = 0; start < burst; start += batch.Length)
            {
                for (int i = 0; i < batch.Length; i++)
                    batch[i] = new ServerPacket((uint)(1_000_000 + start + i), PayloadKind.Json, ReadOnlyMemory<byte>.Empty);
                await server.SendAsync(batch);
            }
        });

        int delivered = 0;
        int firstCall = rig.Scripts.Calls.Count;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(120);
        while (delivered < burst)
        {
            if (DateTime.UtcNow >= deadline)
                Assert.Fail($"only {delivered} of {burst} packets within the bound; log: {rig.LogText()}");
            int before = rig.Scripts.Calls.Count;
            rig.Step();
            int handed = rig.Scripts.Calls.Count - before;
            // Calls are counted around a single step, so this fails if one step hands over two
            // items.
            Assert.True(handed <= 1, "more than one item in one fixed step");
            if (handed == 1 && rig.Scripts.Calls[^1].Name == SocketRig.JsonFun)
            {
                // The expected number moves on only after a match, so a lost, repeated or
                // reordered packet fails here.
                Assert.Equal((uint)(1_000_000 + delivered), rig.Scripts.Calls[^1].Args[1]);
                delivered++;
            }
            if (rig.Manager.PackageCount == 0)
                rig.WaitFor(() => rig.Manager.PackageCount > 0, "more packets of the burst");
        }
        // Awaiting the sender also rethrows a failure from its task.
        await sending.WaitAsync(SocketRig.Bound);
        Assert.Equal(burst, rig.Scripts.Calls.Skip(firstCall).Count(c => c.Name == SocketRig.JsonFun));

        Qmx_SocketManagerAPI.Qmx_CloseRemote("gate");
        rig.AssertThreadsGone(burstReceive, burstHeartbeat);
    }
}
