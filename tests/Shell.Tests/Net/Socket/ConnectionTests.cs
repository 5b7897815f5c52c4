/*
 * Drives Qmx_SocketManager, directly and through its static facade, with a SocketRig built by each
 * test that needs a manager. The manager queues statuses and packets, and the scripts hear of them
 * only when the rig steps, so a test acts, steps, then compares the recorded calls; PackageCount
 * shows what is queued but not yet handed over. Extra steps after an expected status give a wrong
 * second one the chance to appear. The clock, the name lookup and the native IPv6 query can be
 * replaced, so time-outs and late answers need no real delay.
 */
using System.Net;
using System.Net.Sockets;
using Qmx.GameServer;
using Qmx.GameServer.Protocol;
using Qmx.Shell.Net;

namespace Qmx.Shell.Tests.Net.Socket;

/// <summary>Connect, close and identity rules of the manager against a real loopback server.</summary>
[Collection(SocketCollection.Name)]
public class ConnectionTests
{
    [Fact]
    public async Task Connect_reports_Connected_with_the_connection_name_and_starts_both_threads()
    {
        await using var rig = new SocketRig();

        rig.Connect();

        var call = Assert.Single(rig.Scripts.Calls);
        Assert.Equal(new object?[] { "gate", "Connected", 0 }, call.Args);
        Assert.Equal(Qmx_RemoteStatus.CONNECTED, rig.Manager.RemoteStatus);
        Assert.True(Qmx_SocketManagerAPI.Qmx_GetRemoteStatus());
        Assert.True(rig.Logged($"Socket:ConnectCallBack:与服务器127.0.0.1:{rig.Server!.Port}连接成功"), rig.LogText());
        var (receive, heartbeat) = rig.Manager.CurrentThreads();
        Assert.True(receive is { IsBackground: true }, "the receive thread must not keep the process alive");
        Assert.NotNull(heartbeat); // with no heartbeat set it has already ended
    }

    [Fact]
    public async Task Connecting_again_while_connected_does_nothing_and_queues_nothing()
    {
        await using var rig = new SocketRig();
        rig.Connect();

        // Tried through the facade and on the manager itself. An empty queue shows that no second
        // "Connected" is waiting for a later step, and the single session that no second socket
        // was opened.
        Qmx_SocketManagerAPI.Qmx_ConnectRemote("gate");
        rig.Manager.Qmx_ConnectRemote();

        Assert.Equal(0, rig.Manager.PackageCount);
        Assert.Single(rig.Server!.Sessions);
    }

    [Fact]
    public async Task Connecting_again_while_connecting_does_nothing_and_closing_then_reports_nothing()
    {
        await using var rig = new SocketRig();
        using var hanging = new HangingListener();
        // Zero switches the time-out off, so only the close below can end the pending connect.
        rig.Manager.m_ConnectTime = 0;
        Qmx_SocketManagerAPI.Qmx_SetRemoteInfo("127.0.0.1", hanging.Port, "gate");

        rig.Manager.Qmx_ConnectRemote();
        rig.Manager.Qmx_ConnectRemote();
        Assert.Equal(Qmx_RemoteStatus.CONNECTING, rig.Manager.RemoteStatus);

        // The first close finds a connect to abort and returns true; the second finds nothing and
        // returns false. Even with notifyDisconnect set, no "DisConnect" is queued, because
        // "Connected" was never reported.
        Assert.True(rig.Manager.CloseRemoteInternal("", null, notifyDisconnect: true));
        Assert.False(rig.Manager.CloseRemoteInternal("", null, notifyDisconnect: true));
        // The aborted connect still completes, off the test's thread. Without this wait the checks
        // below could pass before the completion had its chance to queue a status.
        rig.WaitFor(() => rig.Manager.ConnectCompletionCount == 1, "the aborted connect completing");
        rig.Step(5);

        Assert.Empty(rig.Scripts.Calls);
        Assert.Equal(0, rig.Manager.PackageCount);
        Assert.Equal(Qmx_RemoteStatus.NONCONNECT, rig.Manager.RemoteStatus);
    }

    /// <summary>
    /// The .invalid domain is reserved and never resolves. Empty and null addresses must end in the
    /// same status as a failed lookup, not in an exception from the connect call.
    /// </summary>
    [Theory]
    [InlineData("no-such-host.invalid")]
    [InlineData("")]
    [InlineData(null)]
    public async Task An_address_that_does_not_resolve_gives_exactly_one_FailConnect(string? address)
    {
        await using var rig = new SocketRig();
        Qmx_SocketManagerAPI.Qmx_SetRemoteInfo(address!, 5000, "gate");

        Qmx_SocketManagerAPI.Qmx_ConnectRemote("gate");
        rig.StepUntilStatus("FailConnect"); // a name is looked up off the main thread
        rig.Step(5);

        var call = Assert.Single(rig.Scripts.Calls);
        Assert.Equal(new object?[] { "gate", "FailConnect", 0 }, call.Args);
        Assert.Equal(Qmx_RemoteStatus.NONCONNECT, rig.Manager.RemoteStatus);
    }

    [Fact]
    public async Task A_slow_name_lookup_runs_off_the_main_thread_and_the_connect_follows_its_answer()
    {
        await using var rig = new SocketRig();
        // With this option SetResult doesn't run the waiting continuation inline, so the manager's
        // follow-up work doesn't run inside the test's own call.
        var answer = new TaskCompletionSource<IPAddress[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        var asked = new List<string>();
        Qmx_SocketManager.LookUpHost = (host, _) => { lock (asked) asked.Add(host); return answer.Task; };
        Qmx_SocketManagerAPI.Qmx_SetRemoteInfo("hall.slow.example", rig.Server!.Port, "gate");
        // The call comes back while the name service has not answered: frames go on.
        Qmx_SocketManagerAPI.Qmx_ConnectRemote("gate");
        Qmx_SocketManagerAPI.Qmx_ConnectRemote("gate"); // one lookup at a time
        rig.Step(5);
        Assert.Empty(rig.Scripts.Calls);
        Assert.Equal(["hall.slow.example"], asked);

        // The IPv6 address comes first on purpose: the server listens on the IPv4 loopback, so the
        // connect has to get to the second entry to succeed.
        answer.SetResult([IPAddress.IPv6Loopback, IPAddress.Loopback]);
        var call = rig.StepUntilStatus("Connected");
        Assert.Equal(new object?[] { "gate", "Connected", 0 }, call.Args);
    }

    [Fact]
    public async Task A_failed_lookup_is_logged_and_one_closed_while_looking_up_connects_nothing()
    {
        await using var rig = new SocketRig();
        // Each lookup gets its own pending answer, so the test can complete them one by one and
        // out of order.
        var answers = new Queue<TaskCompletionSource<IPAddress[]>>();
        Qmx_SocketManager.LookUpHost = (_, _) =>
        {
            var answer = new TaskCompletionSource<IPAddress[]>(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (answers) answers.Enqueue(answer);
            return answer.Task;
        };
        Qmx_SocketManagerAPI.Qmx_SetRemoteInfo("hall.example", rig.Server!.Port, "gate");
        Qmx_SocketManagerAPI.Qmx_ConnectRemote("gate");
        TaskCompletionSource<IPAddress[]> first;
        // Dequeue throws on an empty queue, so this relies on the lookup having been started by
        // the time the connect call returns.
        lock (answers) first = answers.Dequeue();
        first.SetException(new SocketException((int)SocketError.HostNotFound));
        rig.StepUntilStatus("FailConnect");
        Assert.True(rig.Logged("Socket:Connect cannot find the address of hall.example"), rig.LogText());

        // Closed before the answer: the late answer connects nothing; a new connect looks up again.
        Qmx_SocketManagerAPI.Qmx_ConnectRemote("gate");
        Qmx_SocketManagerAPI.Qmx_CloseRemote("gate");
        TaskCompletionSource<IPAddress[]> late;
        lock (answers) late = answers.Dequeue();
        // The closed lookup is still unanswered here, and it must not count as one in progress, or
        // this connect would be ignored and the next Dequeue would throw.
        Qmx_SocketManagerAPI.Qmx_ConnectRemote("gate");
        TaskCompletionSource<IPAddress[]> again;
        lock (answers) again = answers.Dequeue();
        // The older lookup is answered while the newer one still waits. Its address is valid and
        // the server is up, so a session would appear if the manager didn't tell the two lookups
        // apart.
        late.SetResult([IPAddress.Loopback]);
        rig.Step(10);
        Assert.Empty(rig.Server.Sessions);
        again.SetResult([IPAddress.Loopback]);
        rig.StepUntilStatus("Connected");
        Assert.Single(rig.Server.Sessions);
    }

    [Fact]
    public async Task A_refused_connect_gives_one_FailConnect_and_logs_the_socket_error()
    {
        await using var rig = new SocketRig(withServer: false);
        int closedPort;
        // Binding to port 0 lets the system pick a free port. The probe never listens and is
        // closed before the connect, so the port refuses connections.
        using (var probe = new System.Net.Sockets.Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp))
        {
            probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            closedPort = ((IPEndPoint)probe.LocalEndPoint!).Port;
        }
        Qmx_SocketManagerAPI.Qmx_SetRemoteInfo("127.0.0.1", closedPort, "gate");

        Qmx_SocketManagerAPI.Qmx_ConnectRemote("gate");
        rig.StepUntilStatus("FailConnect");
        rig.Step(5);

        Assert.Single(rig.Scripts.Calls);
        // The log carries the number of the socket error, 10061 for a refused connection, not its
        // name.
        Assert.True(rig.Logged($"Socket:ConnectCallBack {(int)SocketError.ConnectionRefused} - "), rig.LogText());
        Assert.Equal(Qmx_RemoteStatus.NONCONNECT, rig.Manager.RemoteStatus);
    }

    [Fact]
    public async Task A_connect_still_pending_at_the_time_out_fails_once_and_its_late_completion_is_ignored()
    {
        await using var rig = new SocketRig(withServer: false);
        using var hanging = new HangingListener();
        int now = 1_000;
        // The lambda captures the variable, so each change to "now" below moves the manager's
        // clock without waiting.
        rig.Manager.Ticks = () => now;
        Qmx_SocketManagerAPI.Qmx_SetRemoteInfo("127.0.0.1", hanging.Port, "gate");
        Assert.Equal(2000, Qmx_SocketManagerAPI.Qmx_GetConnectTime());

        Qmx_SocketManagerAPI.Qmx_ConnectRemote("gate");
        // The limit is 2000 and the connect starts at 1000: at 2999 it is still pending, and at
        // 3000, with exactly 2000 elapsed, the next step fails it.
        now += 1999;
        rig.Step(3);
        Assert.Empty(rig.Scripts.Calls);
        Assert.Equal(Qmx_RemoteStatus.CONNECTING, rig.Manager.RemoteStatus);

        now += 1;
        rig.Step();
        Assert.Equal(new object?[] { "gate", "FailConnect", 0 }, Assert.Single(rig.Scripts.Calls).Args);

        // The socket of the timed-out attempt completes later. The steps after this wait show that
        // its completion neither queues a second "FailConnect" nor changes the state.
        rig.WaitFor(() => rig.Manager.ConnectCompletionCount == 1, "the abandoned connect completing");
        rig.Step(10);
        Assert.Single(rig.Scripts.Calls);
        Assert.Equal(Qmx_RemoteStatus.NONCONNECT, rig.Manager.RemoteStatus);
    }

    [Fact]
    public async Task With_connect_time_zero_no_time_out_applies()
    {
        await using var rig = new SocketRig(withServer: false);
        using var hanging = new HangingListener();
        int now = 0;
        rig.Manager.Ticks = () => now;
        Qmx_SocketManagerAPI.Qmx_SetConnectTime(0);
        Qmx_SocketManagerAPI.Qmx_SetRemoteInfo("127.0.0.1", hanging.Port, "gate");

        Qmx_SocketManagerAPI.Qmx_ConnectRemote("gate");
        // The largest elapsed time a positive int can hold; with a limit of zero even this doesn't
        // end the attempt.
        now = int.MaxValue;
        rig.Step(3);

        Assert.Equal(Qmx_RemoteStatus.CONNECTING, rig.Manager.RemoteStatus);
        Assert.Empty(rig.Scripts.Calls);
    }

    [Fact]
    public async Task Tick_count_wrapping_around_still_times_out()
    {
        await using var rig = new SocketRig(withServer: false);
        using var hanging = new HangingListener();
        int now = int.MaxValue - 500;
        rig.Manager.Ticks = () => now;
        Qmx_SocketManagerAPI.Qmx_SetRemoteInfo("127.0.0.1", hanging.Port, "gate");

        Qmx_SocketManagerAPI.Qmx_ConnectRemote("gate");
        // The start is 2147483147, and adding 2000 wraps to -2147482149. Subtracting the start
        // with wrap-around still gives 2000, whereas comparing with start plus limit, or the raw
        // values, would go wrong.
        now = unchecked(now + 2000);
        rig.Step();

        Assert.Equal("FailConnect", Assert.Single(rig.Scripts.Calls).Word);
    }

    [Fact]
    public async Task The_peer_closing_gives_exactly_one_DisConnect_and_ends_both_threads()
    {
        await using var rig = new SocketRig();
        var session = rig.Connect();
        // Taken while the connection is up, so that the test holds the very threads that must end
        // after the close.
        var (receive, heartbeat) = rig.Manager.CurrentThreads();

        session.Close();
        var call = rig.StepUntilStatus("DisConnect");
        rig.AssertThreadsGone(receive, heartbeat);
        rig.Step(10);

        Assert.Equal(new object?[] { "gate", "DisConnect", 0 }, call.Args);
        Assert.Single(rig.Scripts.StatusWords(), w => w == "DisConnect");
        Assert.Equal(Qmx_RemoteStatus.NONCONNECT, rig.Manager.RemoteStatus);
        Assert.False(Qmx_SocketManagerAPI.Qmx_GetRemoteStatus());
        // Only the start of the line is matched, since the thread id after it differs from run to
        // run.
        Assert.True(rig.Logged("Socket:SocketThread Exit.[tid = "), rig.LogText());
    }

    [Fact]
    public async Task The_peer_closing_in_the_middle_of_a_packet_delivers_no_packet_and_one_DisConnect()
    {
        await using var rig = new SocketRig();
        var session = rig.Connect();

        // The stream ends inside a packet. The incomplete part must be dropped without a script
        // call, and the end reported as it is for a close between packets.
        await session.SendTruncatedAndCloseAsync(ServerPacket.Json(5, "never whole"), 8);
        rig.StepUntilStatus("DisConnect");
        rig.Step(10);

        Assert.DoesNotContain(rig.Scripts.Calls, c => c.Name == SocketRig.JsonFun);
        Assert.Single(rig.Scripts.StatusWords(), w => w == "DisConnect");
    }

    /// <summary>
    /// The connection is named "gate". A given name is used as the label even if it differs, and
    /// still closes the connection; an empty one falls back to the connection's own name.
    /// </summary>
    [Theory]
    [InlineData("lobby", "lobby")]
    [InlineData("", "gate")]
    public async Task Closing_from_the_facade_reports_DisConnect_labelled_with_the_given_name(string name, string label)
    {
        await using var rig = new SocketRig();
        rig.Connect();
        var (receive, heartbeat) = rig.Manager.CurrentThreads();

        Qmx_SocketManagerAPI.Qmx_CloseRemote(name);
        // The second close finds nothing open and must not queue another "DisConnect".
        Qmx_SocketManagerAPI.Qmx_CloseRemote(name);
        rig.Step(5);

        Assert.Equal(new object?[] { label, "DisConnect", 0 }, rig.Scripts.Calls.Last().Args);
        Assert.Single(rig.Scripts.StatusWords(), w => w == "DisConnect");
        rig.AssertThreadsGone(receive, heartbeat);
    }

    [Fact]
    public async Task Shutdown_queues_nothing_ends_the_threads_and_unregisters_until_enabled_again()
    {
        await using var rig = new SocketRig();
        rig.Connect();
        var (receive, heartbeat) = rig.Manager.CurrentThreads();

        // Unlike a close through the facade, disabling leaves no "DisConnect" in the queue. It
        // also clears Instance, after which the facade calls below answer false or 0 instead of
        // throwing; the connect time reads 0, not the 2000 set by default.
        rig.Manager.Enabled = false;

        Assert.Equal(0, rig.Manager.PackageCount);
        rig.AssertThreadsGone(receive, heartbeat);
        Assert.Null(Qmx_SocketManager.Instance);
        Assert.False(Qmx_SocketManagerAPI.Qmx_CheckNet());
        Assert.Equal(0, Qmx_SocketManagerAPI.Qmx_GetConnectTime());
        Assert.Equal(0, Qmx_SocketManagerAPI.Qmx_ConnectRemote("gate"));
        Assert.Equal(Qmx_RemoteStatus.NONCONNECT, rig.Manager.RemoteStatus);

        // Enabling registers the same object again, and the connect that follows shows that the
        // shutdown left it usable.
        rig.Manager.Enabled = true;
        Assert.Same(rig.Manager, Qmx_SocketManager.Instance);
        rig.Connect();
    }

    [Fact]
    public async Task Quitting_the_app_shuts_the_manager_down_without_a_status()
    {
        await using var rig = new SocketRig();
        rig.Connect();
        var (receive, heartbeat) = rig.Manager.CurrentThreads();

        // Quitting has the same result as disabling: threads ended, nothing queued and no
        // registered instance.
        rig.World.NotifyQuit();

        rig.AssertThreadsGone(receive, heartbeat);
        Assert.Equal(0, rig.Manager.PackageCount);
        Assert.Null(Qmx_SocketManager.Instance);
    }

    [Fact]
    public async Task A_new_connection_discards_what_the_old_one_left_in_the_queue()
    {
        await using var rig = new SocketRig();
        var first = rig.Connect();
        await first.SendJsonAsync(20, "stale");
        // The rig must not step before the new connection is up, or the packet would be handed to
        // the scripts and there would be nothing stale left to discard.
        rig.WaitFor(() => rig.Manager.PackageCount == 1, "the stale packet queued");

        Qmx_SocketManagerAPI.Qmx_CloseRemote("gate");
        Assert.Equal(2, rig.Manager.PackageCount); // the packet and "DisConnect"
        Qmx_SocketManagerAPI.Qmx_ConnectRemote("gate");
        rig.WaitFor(() => rig.Manager.RemoteStatus == Qmx_RemoteStatus.CONNECTED, "the second connection");
        rig.Step(5);

        // Neither "stale" nor the "DisConnect" of the first connection is heard: both were still
        // queued when the new connection replaced them.
        Assert.Equal(["Connected", "Connected"], rig.Scripts.Calls.Select(c => c.Word));
    }

    [Fact]
    public async Task A_send_queued_for_a_replaced_connection_is_dropped_without_touching_the_new_one()
    {
        await using var rig = new SocketRig();
        var first = rig.Connect();
        first.Behaviour = SessionBehaviour.Deaf;
        // Fill the kernel buffers so that one send stays in flight and more wait behind it.
        var big = new string('b', 60_000);
        // The condition itself sends: every check adds one more 60,000-character frame until three
        // wait in the manager's queue. The deaf session doesn't read, so the buffers fill up and
        // the send in flight stalls.
        rig.WaitFor(() =>
        {
            rig.Manager.Qmx_SendJsonData("", 0, 0, 30, big);
            return rig.Manager.QueuedSendCount >= 3;
        }, "sends piling up behind a stalled one");

        Qmx_SocketManagerAPI.Qmx_CloseRemote("gate");
        Assert.Equal(0, rig.Manager.QueuedSendCount);
        var second = ConnectAgain(rig);
        rig.Manager.Qmx_SendJsonData("", 0, 0, 31, "fresh");

        // Had a frame of the old queue got through, the first one here would carry command 30 and
        // the count would exceed 1. The live check below shows that the old connection's aborted
        // send didn't close the new one.
        var frame = rig.TakeFrameFrom(second);
        Assert.Equal((31u, "fresh"), (frame.Command, frame.AsData().Text()));
        Assert.Equal(1, second.FramesReceived);
        Assert.True(rig.Manager.Qmx_GetRemoteStatus());
    }

    [Fact]
    public async Task Live_check_sees_the_peer_gone_before_the_close_is_dispatched()
    {
        await using var rig = new SocketRig();
        var session = rig.Connect();
        Assert.True(rig.Manager.Qmx_GetRemoteStatus());

        // Nothing steps after this, so no "DisConnect" is handed over; the live check has to
        // notice the closed peer by itself.
        session.Close();
        rig.WaitFor(() => !rig.Manager.Qmx_GetRemoteStatus(), "the live check noticing the close");
    }

    [Fact]
    public async Task Heartbeat_goes_out_at_once_reports_SendHeart_and_its_answer_is_never_delivered()
    {
        await using var rig = new SocketRig(new GameServerOptions { HeartbeatCommand = 9 });
        // The long period keeps a second beat out of the test, so the frame awaited below must be
        // the one sent right after connecting.
        Qmx_SocketManagerAPI.Qmx_SetRemoteHeartbeatInfo(60_000, 9, "{\"ping\":1}", "gate");

        var session = rig.Connect();
        rig.WaitFor(() => session.FramesReceived == 1, "the first heartbeat");
        var sendHeart = rig.StepUntilStatus("SendHeart");
        await session.SendJsonAsync(9, "{\"pong\":1}");
        // The echo is a marker: answers on one connection arrive in order, so once it is heard,
        // the heartbeat answer sent before it has already been handled and was not passed on.
        rig.Manager.Qmx_SendJsonData("", 0, 0, StandardCommands.Echo, "after the beat");
        rig.StepUntil(c => c.Name == SocketRig.JsonFun, "the echo");

        Assert.Equal(new object?[] { "gate", "SendHeart", 0 }, sendHeart.Args);
        var packets = rig.Scripts.Calls.Where(c => c.Name == SocketRig.JsonFun).ToList();
        Assert.Equal("after the beat", Assert.Single(packets).Args[2]);
    }

    [Fact]
    public async Task Heartbeats_repeat_every_period()
    {
        await using var rig = new SocketRig(new GameServerOptions { HeartbeatCommand = 9 });
        Qmx_SocketManagerAPI.Qmx_SetRemoteHeartbeatInfo(50, 9, "beat", "gate");

        var session = rig.Connect();
        for (int i = 0; i < 3; i++)
            rig.StepUntilStatus("SendHeart");

        // At least three, not exactly three, because another beat may go out before the count is
        // read.
        rig.WaitFor(() => session.FramesReceived >= 3, "three heartbeats at the server");
    }

    [Fact]
    public async Task Heartbeat_without_text_sends_nothing_but_still_reports_each_period()
    {
        await using var rig = new SocketRig();
        Qmx_SocketManagerAPI.Qmx_SetRemoteHeartbeatInfo(50, 9, null!, "gate");

        var session = rig.Connect();
        rig.StepUntilStatus("SendHeart");
        rig.StepUntilStatus("SendHeart");
        // The one frame counted below is this echo. Frames arrive in the order sent, so a
        // heartbeat sent before it would have been counted by the time its answer is heard.
        rig.Manager.Qmx_SendJsonData("", 0, 0, StandardCommands.Echo, "only me");
        rig.StepUntil(c => c.Name == SocketRig.JsonFun, "the echo");

        Assert.Equal(1, session.FramesReceived);
    }

    [Fact]
    public async Task With_heartbeat_frequency_zero_there_is_no_heartbeat_and_no_SendHeart()
    {
        await using var rig = new SocketRig(new GameServerOptions { HeartbeatCommand = 0 });

        var session = rig.Connect();
        // No heartbeat info is set in this test, so the heartbeat thread has nothing to do and
        // ends, leaving the receive thread as the only live one.
        rig.WaitFor(() => rig.Manager.LiveThreadCount == 1, "the heartbeat thread ending at once");
        rig.Step(20);

        Assert.DoesNotContain("SendHeart", rig.Scripts.StatusWords());
        Assert.Equal(0, session.FramesReceived);
        Assert.False(rig.Logged("Socket:HeartbeatThread"));
    }

    [Fact]
    public async Task A_numeric_ipv6_address_connects_over_ipv6()
    {
        // The system may support IPv6 and still have no loopback address for it, so a real bind is
        // tried too. Returning early counts as a pass.
        if (!System.Net.Sockets.Socket.OSSupportsIPv6 || !CanBindIPv6Loopback())
            return; // this machine has no IPv6 loopback to connect to
        await using var rig = new SocketRig(new GameServerOptions { Address = IPAddress.IPv6Loopback });
        Qmx_SocketManagerAPI.Qmx_SetRemoteInfo("::1", rig.Server!.Port, "gate");

        var session = rig.Connect();

        Assert.Equal(AddressFamily.InterNetworkV6, session.RemoteEndPoint!.AddressFamily);
    }

    [Fact]
    public void A_host_name_resolves_to_its_first_ipv4_address()
    {
        var all = Dns.GetHostAddresses("localhost");
        Assert.True(Qmx_SocketManager.TryResolve("localhost", out var address));

        // An IPv4 address wins wherever it stands in the list; only a host without one falls back
        // to the first entry. The numeric "::1" below stays IPv6, so the preference applies to
        // names only.
        if (all.Any(a => a.AddressFamily == AddressFamily.InterNetwork))
            Assert.Equal(all.First(a => a.AddressFamily == AddressFamily.InterNetwork), address);
        else
            Assert.Equal(all[0], address);
        Assert.True(Qmx_SocketManager.TryResolve("::1", out var numeric));
        Assert.Equal(IPAddress.IPv6Loopback, numeric);
    }

    [Theory]
    [InlineData(null, "10.0.0.1", AddressFamily.InterNetwork)]
    [InlineData("", "10.0.0.1", AddressFamily.InterNetwork)]
    [InlineData("10.0.0.9&&ipv4", "10.0.0.1", AddressFamily.InterNetwork)]
    [InlineData("64:ff9b::a00:1&&ipv6", "64:ff9b::a00:1", AddressFamily.InterNetworkV6)]
    [InlineData("64:ff9b::a00:1", "10.0.0.1", AddressFamily.InterNetwork)]
    public async Task IP_type_follows_the_native_answer(string? answer, string expectedIp, AddressFamily expectedFamily)
    {
        await using var rig = new SocketRig(withServer: false);
        Qmx_SocketManager.NativeIPv6Query = (_, _) => answer;
        rig.Manager.Qmx_GetIPType("10.0.0.1", "5000", out var ip, out var family);
        Assert.Equal((expectedIp, expectedFamily), (ip, family));
    }

    [Fact]
    public async Task IP_type_keeps_ipv4_when_the_native_side_fails()
    {
        await using var rig = new SocketRig(withServer: false);
        // The exception must not reach the caller: it is logged, and the given address and IPv4
        // stand as if there had been no answer.
        Qmx_SocketManager.NativeIPv6Query = (_, _) => throw new InvalidOperationException("bridge down");
        rig.Manager.Qmx_GetIPType("10.0.0.1", "5000", out var ip, out var family);
        Assert.Equal(("10.0.0.1", AddressFamily.InterNetwork), (ip, family));
        Assert.True(rig.Logged("ipv6: bridge down"));
    }

    private static GameSession ConnectAgain(SocketRig rig)
    {
        Qmx_SocketManagerAPI.Qmx_ConnectRemote("gate");
        // The first "Connected" is still in the record, so the wait is for a count of two. It
        // holds only for a rig that has connected exactly once before.
        rig.StepUntil(c => c.Word == "Connected" && rig.Scripts.StatusWords().Count(w => w == "Connected") == 2, "the second Connected");
        return rig.NextSession();
    }

    private static bool CanBindIPv6Loopback()
    {
        try
        {
            using var probe = new System.Net.Sockets.Socket(AddressFamily.InterNetworkV6, SocketType.Stream, ProtocolType.Tcp);
            // Port 0 takes any free port, so only a missing IPv6 loopback should make this fail,
            // not a port in use.
            probe.Bind(new IPEndPoint(IPAddress.IPv6Loopback, 0));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
