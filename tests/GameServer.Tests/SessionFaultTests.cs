/*
 * Checks the faults a session can be told to produce, and what the client and the server see of
 * them. Some tests set a behaviour, through the options for new sessions or on a running session,
 * while others call a send method that cuts, splits or falsifies the bytes. NextSessionAsync gives
 * the server side of the connection just made, so a test can steer one end and observe the other.
 * Timing is checked loosely, since TCP may merge small writes into one read.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using Qmx.GameServer.Protocol;

namespace Qmx.GameServer.Tests;

public class SessionFaultTests
{
    [Fact]
    public async Task Trickling_session_writes_byte_by_byte_and_the_packet_arrives_whole()
    {
        await using var server = new TestServer(new GameServerOptions
        {
            NewSessionBehaviour = SessionBehaviour.Trickle,
            TrickleInterval = TimeSpan.FromMilliseconds(20),
        });
        using var client = await server.ConnectAsync();
        var reads = new List<int>();

        await client.SendAsync(ClientFrameWriter.Json(StandardCommands.Echo, "slowly"));
        var answer = await client.ReadPacketAsync(reads);

        Assert.Equal("slowly", answer.Text);
        // The packet is 10 + 6 = 16 bytes, but several may arrive in one read, so the test asks
        // for more than one read and not for 16.
        Assert.True(reads.Count > 1, $"expected many small reads, got [{string.Join(",", reads)}]");
    }

    [Fact]
    public async Task Muted_session_drops_answers_until_unmuted()
    {
        await using var server = new TestServer(new GameServerOptions { HeartbeatCommand = 9 });
        using var client = await server.ConnectAsync();
        var session = await server.NextSessionAsync();

        // Set before the first frame is sent, so both the heartbeat and the echo are answered
        // while muted.
        session.Behaviour = SessionBehaviour.Mute;
        await client.SendAsync(ClientFrameWriter.Json(9, "beat"));
        await client.SendAsync(ClientFrameWriter.Json(StandardCommands.Echo, "dropped"));
        await client.SendAsync(ClientFrameWriter.Json(55, "marker"));
        var unmuted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Host.Map(55, (s, _) => { s.Behaviour = SessionBehaviour.None; unmuted.SetResult(); });
        await unmuted.Task.WaitAsync(WireClient.Bound);
        await client.SendAsync(ClientFrameWriter.Json(StandardCommands.Echo, "heard"));

        // the first packet to arrive is the answer sent after unmuting
        Assert.Equal("heard", (await client.ReadPacketAsync()).Text);
        // The four are the heartbeat, the dropped echo, the marker and the heard echo. Muting
        // holds back answers, but the frames are still received and counted.
        Assert.Equal(4, session.FramesReceived);
    }

    [Fact]
    public async Task Deaf_session_leaves_frames_in_the_socket_until_it_listens_again()
    {
        // The session is deaf from its very first moment, so none of the frames can be read before
        // the behaviour applies.
        await using var server = new TestServer(new GameServerOptions { NewSessionBehaviour = SessionBehaviour.Deaf });
        using var client = await server.ConnectAsync();
        var session = await server.NextSessionAsync();
        byte[] frame = ClientFrameWriter.Json(77, new string('z', 1000));
        int count = 0;
        server.Host.Map(77, (_, _) => Interlocked.Increment(ref count));

        // write without blocking until the kernel buffers on both sides are full
        client.Socket.Blocking = false;
        int framesWritten = 0, offset = 0;
        while (true)
        {
            // A send may take only part of the 1012-byte frame. If it takes 500, offset becomes
            // 500 and the next call offers the other 512; a frame counts as written once its last
            // byte is accepted.
            int n = client.Socket.Send(frame, offset, frame.Length - offset, SocketFlags.None, out var error);
            if (error == SocketError.WouldBlock)
                break;
            Assert.Equal(SocketError.Success, error);
            offset += n;
            if (offset == frame.Length)
            {
                framesWritten++;
                offset = 0;
            }
        }
        Assert.Equal(0, session.FramesReceived);

        session.Behaviour = SessionBehaviour.None;
        client.Socket.Blocking = true;
        // The buffers usually fill in the middle of a frame. Its remainder has to go out first, or
        // the server would read the start of the echo frame as the missing part.
        if (offset > 0)
        {
            await client.SendAsync(frame[offset..]);
            framesWritten++;
        }
        await client.SendAsync(ClientFrameWriter.Json(StandardCommands.Echo, "done"));
        // The echo was sent last, so its answer means that every earlier frame has been handled
        // and the count is final.
        Assert.Equal("done", (await client.ReadPacketAsync()).Text);
        Assert.Equal(framesWritten, count);
    }

    [Fact]
    public async Task Truncated_packet_is_followed_by_the_end_of_the_connection()
    {
        await using var server = new TestServer();
        using var client = await server.ConnectAsync();
        var session = await server.NextSessionAsync();
        var packet = ServerPacket.Json(3, "cut short");

        // The full packet is 10 + 9 = 19 bytes. Seven bytes end inside the 4-byte command, so the
        // client gets a valid length but not the body it promises.
        await session.SendTruncatedAndCloseAsync(packet, 7);

        Assert.Equal(packet.ToArray()[..7], await client.ReadToEndAsync());
        await session.Completion.WaitAsync(WireClient.Bound);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    public async Task Invalid_body_length_is_written_as_declared(ushort bodyLength)
    {
        await using var server = new TestServer();
        using var client = await server.ConnectAsync();
        var session = await server.NextSessionAsync();

        await session.SendInvalidBodyLengthAsync(bodyLength);

        // Only the first four bytes are read, because the body length sits at offset 2 and what
        // follows cannot be relied on to match it.
        byte[] header = await client.ReadExactlyAsync(4);
        Assert.Equal(bodyLength, BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(2)));
    }

    [Fact]
    public async Task Pieces_arrive_apart_and_in_order()
    {
        await using var server = new TestServer();
        using var client = await server.ConnectAsync();
        var session = await server.NextSessionAsync();
        byte[] two = [.. ServerPacket.Json(1, "one").ToArray(), .. ServerPacket.Json(2, "two").ToArray()];
        var reads = new List<int>();

        // Each packet is 10 + 3 = 13 bytes, so a cut after two bytes splits the first header just
        // before its body length. The send is left running so that the client reads during the
        // pauses.
        var sending = session.SendInPiecesAsync(two, [2, 15], TimeSpan.FromMilliseconds(200)).AsTask();

        Assert.Equal("one", (await client.ReadPacketAsync(reads)).Text);
        Assert.Equal("two", (await client.ReadPacketAsync(reads)).Text);
        await sending.WaitAsync(WireClient.Bound);
        // Both calls add to the same list, which therefore covers all reads of the exchange.
        Assert.True(reads.Count >= 2, $"expected the pieces apart, got reads [{string.Join(",", reads)}]");
    }

    [Fact]
    public async Task Client_that_stops_reading_is_closed_after_the_send_timeout()
    {
        await using var server = new TestServer(new GameServerOptions { SendTimeout = TimeSpan.FromMilliseconds(300) });
        using var client = await server.ConnectAsync();
        // A small receive buffer makes the server's sends stall sooner.
        client.Socket.ReceiveBufferSize = 4096;
        var session = await server.NextSessionAsync();
        var packet = ServerPacket.Schema(1, new byte[60000]);

        await Assert.ThrowsAnyAsync<OperationCanceledException>(async () =>
        {
            // The client never reads, and 100,000 packets come to about 6 GB, far more than socket
            // buffers hold, so some send must stall and run into the 300 ms limit.
            for (int i = 0; i < 100_000; i++)
                await session.SendAsync(packet);
        });

        await session.Completion.WaitAsync(WireClient.Bound);
        Assert.Contains(server.LogLines, l => l.Contains("stalled"));
    }
}
