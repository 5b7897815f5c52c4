/*
 * Sends through the socket manager over a real connection and checks the frames that the game
 * server reads back. An outgoing frame starts with a two-byte big-endian length that does not
 * count itself, and frame.Body is what follows it: ten bytes of fields and then the payload. JSON
 * and schema data go out in one call, while talk data is first held by the manager and sent by a
 * second call. Refused input is checked through return values, log lines and a later marker frame,
 * which must be the next one the server sees.
 */
using System.Buffers.Binary;
using System.Text;
using Qmx.GameServer.Protocol;
using Qmx.Shell.Net;

namespace Qmx.Shell.Tests.Net.Socket;

/// <summary>What the frame builders put on the wire, read back by the game server.</summary>
[Collection(SocketCollection.Name)]
public class FrameBuilderTests
{
    /// <summary>
    /// The sizes cover the empty text, the shortest one and the limit. At the limit of 65525 the
    /// body is 65535 bytes, the most that the two-byte length can express.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(Qmx_SocketManager.Qmx_MAX_PAYLOAD_SIZE)]
    public async Task Json_frame_carries_length_flag_kind_server_type_command_and_text(int size)
    {
        await using var rig = new SocketRig();
        rig.Connect();
        string text = new('j', size);

        // Server type and flag are passed wider than their fields, so only the low bits travel:
        // 0x12345 becomes 0x2345 and 0x102 becomes 0x02. The command keeps all 32 bits.
        Assert.Equal(0, rig.Manager.Qmx_SendJsonData("ignored", 0x12345, 0x102, 0xDEADBEEF, text));
        var frame = rig.TakeFrame();

        Assert.Equal(size + 10, frame.Body.Length);
        var data = frame.AsData();
        Assert.Equal((byte)0x02, data.ZipFlag);
        Assert.Equal(PayloadKind.Json, data.Kind);
        Assert.Equal((ushort)0x2345, data.ServerType);
        Assert.Equal(0xDEADBEEFu, data.Command);
        Assert.Equal(text, Encoding.UTF8.GetString(data.Payload.Span));
    }

    [Fact]
    public async Task Text_length_counts_utf8_bytes_not_characters()
    {
        await using var rig = new SocketRig();
        rig.Connect();

        rig.Manager.Qmx_SendJsonData("", 0, 0, 1000, "牌九");
        var frame = rig.TakeFrame();

        // Payload length sits at offset 8 of the body, after flag, kind, server type and command.
        // Two characters of three bytes each give 6.
        Assert.Equal(6, BinaryPrimitives.ReadUInt16BigEndian(frame.Body.AsSpan(8)));
        Assert.Equal("牌九", frame.AsData().Text());
    }

    [Fact]
    public async Task Json_text_one_byte_over_the_limit_is_refused_and_logged()
    {
        await using var rig = new SocketRig();
        rig.Connect();

        Assert.Equal(-1, rig.Manager.Qmx_SendJsonData("", 0, 0, 1000, new string('x', 65526)));
        // A null text gets the same answer, -1, as one that is too long.
        Assert.Equal(-1, rig.Manager.Qmx_SendJsonData("", 0, 0, 1000, null));

        Assert.True(rig.Logged("Socket:JSON payload too large: 65526"));
        // Frames leave in order, so reading 1001 first proves that neither refused text was queued
        // and that the connection still works.
        rig.Manager.Qmx_SendJsonData("", 0, 0, 1001, "after");
        Assert.Equal(1001u, rig.TakeFrame().Command);
    }

    [Fact]
    public async Task Schema_frame_carries_kind_one_and_the_bytes()
    {
        await using var rig = new SocketRig();
        rig.Connect();

        Assert.Equal(0, rig.Manager.Qmx_SendPBData("", 7, 1, 4242, [0, 0xFF, 3]));
        var data = rig.TakeFrame().AsData();

        // The flag is 1, yet the bytes arrive unchanged: the builder writes the caller's flag and
        // does not compress by itself.
        Assert.Equal((PayloadKind.Schema, (byte)1, (ushort)7, 4242u), (data.Kind, data.ZipFlag, data.ServerType, data.Command));
        Assert.Equal(new byte[] { 0, 0xFF, 3 }, data.Payload.ToArray());
    }

    [Theory]
    [InlineData(-1, "Socket:PB payload invalid: -1")]
    [InlineData(65526, "Socket:PB payload invalid: 65526")]
    public async Task Schema_bytes_missing_or_too_large_are_refused_and_logged(int size, string line)
    {
        await using var rig = new SocketRig();
        rig.Connect();

        // A size of -1 in the test data stands for a null array, and the log line reports that
        // case as -1 too.
        Assert.Equal(-1, rig.Manager.Qmx_SendPBData("", 0, 0, 1, size < 0 ? null : new byte[size]));
        Assert.True(rig.Logged(line), rig.LogText());
    }

    [Fact]
    public async Task Send_data_checks_the_frame_against_the_payload()
    {
        await using var rig = new SocketRig();
        rig.Connect();

        Assert.Equal(-1, rig.Manager.Qmx_SendData(null, new byte[12]));
        Assert.Equal(-1, rig.Manager.Qmx_SendData([1], null));
        // Two payload bytes need a frame of 12 + 2 = 14 bytes, so 13 is refused like the two
        // nulls.
        Assert.Equal(-1, rig.Manager.Qmx_SendData([1, 2], new byte[13]));
        Assert.Equal(3, rig.LogLines.Count(l => l.Message == "Socket:DoSend invalid protocol frame"));

        // A frame built by hand for two payload bytes. Index 1 is the low byte of the outer length
        // (14 - 2 = 12), index 9 that of the command and index 11 that of the payload length.
        byte[] frame = new byte[14];
        frame[1] = 12;
        frame[9] = 77;
        frame[11] = 2;
        Assert.Equal(0, rig.Manager.Qmx_SendData([5, 6], frame));
        // The frame's last two bytes were left at zero, so 5 and 6 can only have come from the
        // separate payload argument, which the call puts in place.
        Assert.Equal(new byte[] { 5, 6 }, rig.TakeFrame().AsData().Payload.ToArray());
    }

    [Fact]
    public async Task Sending_while_not_connected_queues_nothing_and_the_facade_still_answers_zero()
    {
        await using var rig = new SocketRig();

        // Without a connection Qmx_SendJsonData still returns 0, while Qmx_SendData returns -1 for
        // a well-formed empty frame. A result of 0 therefore doesn't prove that anything was
        // queued, and the two counts below have to show it.
        Assert.Equal(0, rig.Manager.Qmx_SendJsonData("", 0, 0, 1, "nobody"));
        Assert.Equal(-1, rig.Manager.Qmx_SendData([], new byte[12]));
        Assert.Equal(0, Qmx_SocketManagerAPI.Qmx_SendJsonData("gate", 0, 0, 1, "nobody"));
        Assert.Equal(0, Qmx_SocketManagerAPI.Qmx_SendPBData("gate", 0, 0, 1, [1]));
        Assert.Equal(0, rig.Manager.QueuedSendCount);
        Assert.Equal(0, rig.Manager.PackageCount);
    }

    [Fact]
    public async Task Talk_frame_joins_the_held_text_and_the_extra_bytes()
    {
        await using var rig = new SocketRig();
        rig.Connect();

        // The first call only builds and holds the text part; the second appends the extra bytes,
        // sends the whole and lets go of the held part. The zero among the extra bytes must not
        // end them early.
        rig.Manager.Qmx_GenTalkData("", 3, 900, "你好");
        rig.Manager.Qmx_CombineTalkDataAndSend([0xAB, 0x00, 0xCD]);
        var frame = rig.TakeFrame();

        // outer length = held frame (n + 12) + m
        Assert.Equal(6 + 12 + 3, frame.Body.Length);
        var talk = frame.AsTalk();
        Assert.Equal((3u, 900u, "你好"), (talk.Version, talk.Command, talk.Text));
        Assert.Equal(new byte[] { 0xAB, 0x00, 0xCD }, talk.Extra.ToArray());
        Assert.Null(rig.Manager.HeldTalkData);
    }

    [Fact]
    public async Task Talk_frame_is_held_only_while_connected_and_discarded_after_any_combine()
    {
        await using var rig = new SocketRig();

        // Neither an offline call nor a null text leaves anything held, so a later combine can't
        // send stale data.
        rig.Manager.Qmx_GenTalkData("", 1, 2, "offline");
        Assert.Null(rig.Manager.HeldTalkData);

        rig.Connect();
        rig.Manager.Qmx_GenTalkData("", 1, 2, null);
        Assert.Null(rig.Manager.HeldTalkData);

        rig.Manager.Qmx_GenTalkData("", 1, 2, "held");
        Assert.NotNull(rig.Manager.HeldTalkData);
        // Null extra bytes also use up the held frame. The combine after it finds nothing held, so
        // the marker is the first frame to reach the server.
        rig.Manager.Qmx_CombineTalkDataAndSend(null);
        Assert.Null(rig.Manager.HeldTalkData);

        rig.Manager.Qmx_CombineTalkDataAndSend([1]);
        rig.Manager.Qmx_SendJsonData("", 0, 0, 55, "marker");
        Assert.Equal(55u, rig.TakeFrame().Command); // nothing was sent before the marker
    }

    [Fact]
    public async Task Talk_limits_refuse_and_log()
    {
        await using var rig = new SocketRig();
        rig.Connect();

        rig.Manager.Qmx_GenTalkData("", 1, 2, new string('t', 65526));
        Assert.Null(rig.Manager.HeldTalkData);
        Assert.True(rig.Logged("Socket:Talk payload too large: 65526"));

        rig.Manager.Qmx_GenTalkData("", 1, 2, new string('t', 100));
        // A text of 100 bytes holds 112, so this is one extra byte too many: the body would be
        // 65536. The logged figure also counts the two length bytes, which makes it 65538.
        rig.Manager.Qmx_CombineTalkDataAndSend(new byte[65535 - 112 + 1]);
        Assert.True(rig.Logged($"Socket:Talk frame too large: {112 + 65535 - 112 + 1 + 2}"), rig.LogText());

        rig.Manager.Qmx_GenTalkData("", 1, 2, new string('t', 100));
        // One byte less fills the body to exactly 65535, which is accepted.
        rig.Manager.Qmx_CombineTalkDataAndSend(new byte[65535 - 112]);
        Assert.Equal(65535, rig.TakeFrame().Body.Length);
    }

    [Fact]
    public async Task Frames_go_out_in_the_order_they_were_queued()
    {
        await using var rig = new SocketRig();
        rig.Connect();

        // All frames are queued before the first is read. The command carries the running number
        // and the length changes with it, so frame 1500 must have command 11500 and 100 bytes; a
        // swapped or damaged frame breaks one of the two.
        for (uint i = 0; i < 2000; i++)
            rig.Manager.Qmx_SendPBData("", 0, 0, 10_000 + i, new byte[i % 700]);

        for (uint i = 0; i < 2000; i++)
        {
            var data = rig.TakeFrame().AsData();
            Assert.Equal((10_000 + i, (int)(i % 700)), (data.Command, data.Payload.Length));
        }
    }
}
