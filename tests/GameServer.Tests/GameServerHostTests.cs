/*
 * Exercises the game server host over real loopback connections: echo, heartbeat, compression,
 * handler lookup, rooms, and the closing of sessions. Each test starts its own TestServer,
 * connects one or more wire clients, sends frames built by ClientFrameWriter and checks the
 * packets read back. Many tests lean on the frames of one session being handled in order: once the
 * answer to a later frame has arrived, the effects of the earlier ones can be checked without a
 * delay. Waits on session completion and on stopping are bounded, so a hang becomes a failure.
 */
using System.Text;
using Qmx.GameServer.Protocol;

namespace Qmx.GameServer.Tests;

public class GameServerHostTests
{
    [Fact]
    public async Task Port_zero_binds_a_free_loopback_port_known_right_after_start()
    {
        // The TestServer constructor asks for port 0 and starts the host before it returns, so the
        // port has to be readable here without awaiting anything.
        await using var server = new TestServer();

        Assert.True(server.Host.Port > 0);
        Assert.Equal("127.0.0.1", server.Host.EndPoint.Address.ToString());
    }

    [Theory]
    [InlineData(PayloadKind.Json)]
    [InlineData(PayloadKind.Schema)]
    public async Task Echo_answers_with_the_same_command_kind_and_payload(PayloadKind kind)
    {
        await using var server = new TestServer();
        using var client = await server.ConnectAsync();
        // The JSON case holds a multi-byte character and the schema case a 255, which is not valid
        // UTF-8, so a payload counted in characters or passed through text would come back
        // changed.
        byte[] payload = kind == PayloadKind.Json ? Encoding.UTF8.GetBytes("{\"a\":\"牌\"}") : [0, 1, 2, 255];

        await client.SendAsync(ClientFrameWriter.Data(StandardCommands.Echo, kind, payload, serverType: 3));
        var answer = await client.ReadPacketAsync();

        Assert.Equal((byte)kind, answer.Kind);
        Assert.Equal(StandardCommands.Echo, answer.Command);
        Assert.Equal(payload, answer.Payload);
        // The body holds a 4-byte command and a 2-byte payload length ahead of the payload, hence
        // the 6.
        Assert.Equal(6 + payload.Length, answer.BodyLength);
    }

    [Fact]
    public async Task Frames_of_one_session_are_handled_in_order()
    {
        await using var server = new TestServer();
        using var client = await server.ConnectAsync();
        // All 200 frames are joined into one send, so the server has to cut them apart itself, and
        // a swapped pair of answers would show up as a wrong number.
        var burst = Enumerable.Range(0, 200).SelectMany(i => ClientFrameWriter.Json(StandardCommands.Echo, i.ToString())).ToArray();

        await client.SendAsync(burst);
        for (int i = 0; i < 200; i++)
            Assert.Equal(i.ToString(), (await client.ReadPacketAsync()).Text);
    }

    [Fact]
    public async Task Heartbeat_is_answered_in_kind_and_never_reaches_a_handler()
    {
        await using var server = new TestServer(new GameServerOptions { HeartbeatCommand = 99 });
        int handled = 0;
        // The handler is mapped to the heartbeat command itself. A count of zero after the answer
        // has arrived therefore shows that the host replied without calling it.
        server.Host.Map(99, (_, _) => Interlocked.Increment(ref handled));
        using var client = await server.ConnectAsync();

        await client.SendAsync(ClientFrameWriter.Json(99, "ping"));
        var answer = await client.ReadPacketAsync();

        Assert.Equal(99u, answer.Command);
        Assert.Equal("ping", answer.Text);
        Assert.Equal(0, handled);
    }

    [Fact]
    public async Task Payloads_above_the_threshold_go_out_compressed()
    {
        await using var server = new TestServer(new GameServerOptions { CompressAbove = 64 });
        using var client = await server.ConnectAsync();
        string big = new('x', 1000);

        await client.SendAsync(ClientFrameWriter.Json(StandardCommands.Echo, "small"));
        await client.SendAsync(ClientFrameWriter.Json(StandardCommands.Echo, big));
        // Answers come back in the order of the requests, so the 5-byte text, below the limit of
        // 64, is read first and the 1000-byte one second.
        var small = await client.ReadPacketAsync();
        var large = await client.ReadPacketAsync();

        Assert.Equal(0, small.ZipFlag);
        Assert.Equal("small", small.Text);
        Assert.Equal(1, large.ZipFlag);
        Assert.True(large.Payload.Length < 1000);
        Assert.Equal(big, Encoding.UTF8.GetString(SnappyBlock.Decompress(large.Payload)));
    }

    [Fact]
    public async Task Unmapped_command_goes_to_the_fallback_or_is_ignored_and_the_session_goes_on()
    {
        await using var server = new TestServer();
        using var client = await server.ConnectAsync();

        await client.SendAsync(ClientFrameWriter.Json(4242, "nobody"));
        await client.SendAsync(ClientFrameWriter.Json(StandardCommands.Echo, "still here"));
        // The echo answer also shows that command 4242 has been dealt with, so its log line can be
        // looked for at once.
        Assert.Equal("still here", (await client.ReadPacketAsync()).Text);
        Assert.Contains(server.LogLines, l => l.Contains("no handler for command 4242"));

        // The fallback is set while the session is open, and the same command that was ignored
        // before now gets an answer.
        server.Host.Fallback = (session, frame, ct) => session.SendJsonAsync(frame.Command, "fallback", ct);
        await client.SendAsync(ClientFrameWriter.Json(4242, "again"));
        var answer = await client.ReadPacketAsync();
        Assert.Equal((4242u, "fallback"), (answer.Command, answer.Text));
    }

    [Fact]
    public async Task Failing_handler_is_logged_and_the_session_goes_on()
    {
        await using var server = new TestServer();
        server.Host.Map(50, (_, _) => throw new InvalidOperationException("room is full"));
        using var client = await server.ConnectAsync();

        await client.SendAsync(ClientFrameWriter.Json(50, "join"));
        await client.SendAsync(ClientFrameWriter.Json(StandardCommands.Echo, "after"));

        // Getting this answer proves that the exception neither ended the session nor stopped its
        // later frames.
        Assert.Equal("after", (await client.ReadPacketAsync()).Text);
        Assert.Contains(server.LogLines, l => l.Contains("room is full"));
    }

    [Fact]
    public async Task Handlers_mapped_while_running_serve_the_next_frame()
    {
        await using var server = new TestServer();
        using var client = await server.ConnectAsync();
        // A full echo round trip first makes sure the session is already serving frames when the
        // new handler is mapped.
        await client.SendAsync(ClientFrameWriter.Json(StandardCommands.Echo, "warm"));
        await client.ReadPacketAsync();

        // The handler answers under 601 instead of 600, so the reply cannot be mistaken for an
        // echo.
        server.Host.Map(600, (session, frame, ct) => session.SendJsonAsync(601, "rooms:" + frame.AsData().Text(), ct));
        await client.SendAsync(ClientFrameWriter.Json(600, "list"));

        var answer = await client.ReadPacketAsync();
        Assert.Equal((601u, "rooms:list"), (answer.Command, answer.Text));
    }

    [Fact]
    public async Task Broadcast_reaches_every_member_of_the_senders_room_and_no_one_else()
    {
        await using var server = new TestServer();
        using var alice = await server.ConnectAsync();
        using var bob = await server.ConnectAsync();
        using var carol = await server.ConnectAsync();

        await alice.SendAsync(ClientFrameWriter.Json(StandardCommands.JoinRoom, "table-1"));
        // The join answer is the room name and its member count. Reading it before the next client
        // joins fixes the order, which makes the counts 1 and 2 for table-1 predictable.
        Assert.Equal("table-1:1", (await alice.ReadPacketAsync()).Text);
        await bob.SendAsync(ClientFrameWriter.Json(StandardCommands.JoinRoom, "table-1"));
        Assert.Equal("table-1:2", (await bob.ReadPacketAsync()).Text);
        await carol.SendAsync(ClientFrameWriter.Json(StandardCommands.JoinRoom, "table-2"));
        Assert.Equal("table-2:1", (await carol.ReadPacketAsync()).Text);

        await alice.SendAsync(ClientFrameWriter.Json(StandardCommands.BroadcastToRoom, "deal"));
        Assert.Equal("deal", (await alice.ReadPacketAsync()).Text);
        Assert.Equal("deal", (await bob.ReadPacketAsync()).Text);

        // carol's first packet is her own broadcast: the deal never reached her
        await carol.SendAsync(ClientFrameWriter.Json(StandardCommands.BroadcastToRoom, "mine"));
        Assert.Equal("mine", (await carol.ReadPacketAsync()).Text);
    }

    [Fact]
    public async Task Ended_session_leaves_its_room()
    {
        await using var server = new TestServer();
        using var alice = await server.ConnectAsync();
        var aliceSession = await server.NextSessionAsync();
        await alice.SendAsync(ClientFrameWriter.Json(StandardCommands.JoinRoom, "t"));
        await alice.ReadPacketAsync();
        Assert.Single(server.Host.Rooms.Members("t"));

        alice.Dispose();
        // The server notices the closed socket in its own time. Completion is the point after
        // which the room and the session list must no longer hold the session.
        await aliceSession.Completion.WaitAsync(WireClient.Bound);

        Assert.Empty(server.Host.Rooms.Members("t"));
        Assert.DoesNotContain(aliceSession, server.Host.Sessions);
    }

    [Fact]
    public async Task Stop_closes_every_session_and_waits_for_them()
    {
        var server = new TestServer();
        using var first = await server.ConnectAsync();
        using var second = await server.ConnectAsync();
        // Taking both sessions first ensures that the server has accepted the two connections
        // before it is stopped.
        var sessions = new[] { await server.NextSessionAsync(), await server.NextSessionAsync() };

        await server.Host.StopAsync().WaitAsync(WireClient.Bound);

        Assert.All(sessions, s => Assert.True(s.Completion.IsCompleted));
        // Nothing was sent to the clients, so reading to the end must give an end of stream with
        // no bytes before it.
        Assert.Empty(await first.ReadToEndAsync());
        Assert.Empty(await second.ReadToEndAsync());
        Assert.False(server.Host.IsRunning);
        // ConnectAsync reads Host.EndPoint again, so the endpoint must stay readable after the
        // stop for the refusal to surface as a socket exception.
        await Assert.ThrowsAnyAsync<System.Net.Sockets.SocketException>(() => server.ConnectAsync());
        // Disposing calls StopAsync a second time, so this also requires that stopping a stopped
        // host completes.
        await server.DisposeAsync();
    }

    [Fact]
    public async Task Send_to_a_closed_session_fails_as_closed()
    {
        await using var server = new TestServer();
        using var client = await server.ConnectAsync();
        var session = await server.NextSessionAsync();

        session.Close();
        await session.Completion.WaitAsync(WireClient.Bound);

        // ThrowsAny also accepts derived types such as TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => session.SendJsonAsync(1, "late").AsTask());
    }
}
