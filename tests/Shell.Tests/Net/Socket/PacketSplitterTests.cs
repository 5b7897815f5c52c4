/*
 * Checks that PacketSplitter cuts a byte stream back into whole packets however the receives
 * divide it. Feed plays the socket: it copies bytes into the splitter's free space, commits them
 * and takes out the packets that are complete before it copies more. A packet is four bytes with
 * flag, kind and body length, followed by the body, so its full size is the body length plus 4.
 * Packet builds such input and also serves the decoder tests.
 */
using System.Buffers.Binary;
using Qmx.Shell.Net;

namespace Qmx.Shell.Tests.Net.Socket;

public class PacketSplitterTests
{
    /// <summary>An incoming packet: flag, kind, body length, command, payload length, payload, trailer.</summary>
    internal static byte[] Packet(uint command, byte[] payload, byte flag = 0, byte kind = 0, int trailer = 0)
    {
        // The 6 covers the command (4 bytes) and the payload length (2 bytes). A payload of 2
        // bytes without trailer gives a body of 8 and a packet of 12.
        int body = 6 + payload.Length + trailer;
        var bytes = new byte[4 + body];
        bytes[0] = flag;
        bytes[1] = kind;
        // The field has 16 bits, so payload and trailer together may have at most 65529 bytes;
        // beyond that the cast would drop the upper bits.
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(2), (ushort)body);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), command);
        // Trailer bytes count in the body length above but not here, which is how a test makes the
        // two lengths disagree.
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(8), (ushort)payload.Length);
        payload.CopyTo(bytes, 10);
        // Filled with a value other than zero so that trailer bytes taken for payload would stand
        // out.
        for (int i = 0; i < trailer; i++)
            bytes[10 + payload.Length + i] = 0xEE;
        return bytes;
    }

    /// <summary>Feeds the stream in receives of the given sizes, as a socket would deliver it.</summary>
    private static List<byte[]> Feed(PacketSplitter splitter, byte[] stream, IEnumerable<int> receiveSizes)
    {
        var packets = new List<byte[]>();
        int at = 0;
        using var sizes = receiveSizes.GetEnumerator();
        while (at < stream.Length)
        {
            // Once the given sizes run out, a receive takes as much as fits, so an empty list
            // means full receives from the start.
            int size = sizes.MoveNext() ? sizes.Current : int.MaxValue;
            // A receive is limited by the requested size, the room left in the buffer and the rest
            // of the stream. The loop moves on only while the splitter has free space.
            int count = Math.Min(Math.Min(size, splitter.FreeCount), stream.Length - at);
            stream.AsSpan(at, count).CopyTo(splitter.Buffer.AsSpan(splitter.FreeOffset));
            splitter.Commit(count);
            at += count;
            // One receive can complete several packets, so all of them are taken before the next
            // copy, which also lets the splitter make room.
            while (splitter.TryTakePacket(out var packet))
                packets.Add(packet);
        }
        return packets;
    }

    [Fact]
    public void Two_packets_in_one_receive_come_out_whole_and_in_order()
    {
        byte[] first = Packet(1, "ab"u8.ToArray());
        byte[] second = Packet(2, "cde"u8.ToArray(), kind: 1);

        var packets = Feed(new PacketSplitter(), [.. first, .. second], [int.MaxValue]);

        Assert.Equal([first, second], packets);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(13)]
    public void A_packet_split_anywhere_comes_out_whole(int cut)
    {
        // The packet has 15 bytes. Cuts at 1 to 3 fall before the body length is complete, 4 right
        // after it, 9 inside the payload length, 10 just before the payload and 13 within it.
        byte[] packet = Packet(0xABCDEF01, "hello"u8.ToArray());
        byte[] next = Packet(2, []);

        var packets = Feed(new PacketSplitter(), [.. packet, .. next], [cut, int.MaxValue]);

        Assert.Equal([packet, next], packets);
    }

    [Fact]
    public void Byte_by_byte_delivery_loses_nothing()
    {
        // Fifty packets with payloads of 0 to 49 bytes, each numbered by its command, so a lost,
        // repeated or misplaced byte would upset either the sequence or the lengths.
        var stream = Enumerable.Range(0, 50).SelectMany(i => Packet((uint)i, new byte[i])).ToArray();

        var packets = Feed(new PacketSplitter(), stream, Enumerable.Repeat(1, stream.Length));

        Assert.Equal(Enumerable.Range(0, 50).Select(i => (uint)i),
            packets.Select(p => BinaryPrimitives.ReadUInt32BigEndian(p.AsSpan(4))));
        Assert.All(packets, p => Assert.Equal(BinaryPrimitives.ReadUInt16BigEndian(p.AsSpan(2)) + 4, p.Length));
    }

    [Fact]
    public void The_largest_packet_crosses_many_receives_of_the_fixed_buffer()
    {
        // The largest payload that fits: 6 + 65529 = 65535 fills the 16-bit body length, and the
        // whole packet has 65539 bytes. The fixed seed gives the same content on every run.
        var payload = new byte[65529];
        new Random(7).NextBytes(payload);
        byte[] packet = Packet(3, payload);
        Assert.Equal(Qmx_SocketManager.Qmx_MAX_PACKET_SIZE, packet.Length);

        var splitter = new PacketSplitter();
        // The small packet behind the large one shows that the splitter finds the right place to
        // go on.
        var packets = Feed(splitter, [.. packet, .. Packet(4, [1])], []);

        Assert.Equal(2, packets.Count);
        Assert.Equal(packet, packets[0]);
        Assert.Equal(0, splitter.PendingBytes);
    }

    [Fact]
    public void Trailing_bytes_belong_to_the_packet_and_the_next_one_starts_after_them()
    {
        // Payload length is 1 but the body is 10 bytes long. The splitter has to go by the body
        // length; otherwise it would take the trailer for the start of the next packet.
        byte[] withTrailer = Packet(5, [9], trailer: 3);
        byte[] next = Packet(6, [8]);

        var packets = Feed(new PacketSplitter(), [.. withTrailer, .. next], [int.MaxValue]);

        Assert.Equal([withTrailer, next], packets);
    }

    [Fact]
    public void Smallest_valid_body_gives_a_ten_byte_packet()
    {
        // An empty payload leaves a body of 6, the least that is accepted.
        var packets = Feed(new PacketSplitter(), Packet(7, []), []);

        Assert.Equal(10, Assert.Single(packets).Length);
    }

    [Theory]
    [InlineData(5, "invalid packet size 9")]
    [InlineData(0, "invalid packet size 4")]
    public void Body_length_below_six_breaks_the_stream(int bodyLength, string message)
    {
        var splitter = new PacketSplitter();
        // Only the first four bytes are supplied, so the error must come from the length alone,
        // without waiting for a body. The message gives the body length plus 4.
        byte[] header = [0, 0, (byte)(bodyLength >> 8), (byte)bodyLength];

        var error = Assert.Throws<InvalidDataException>(() => Feed(splitter, header, []));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Fewer_than_four_bytes_wait_for_more()
    {
        var splitter = new PacketSplitter();

        Assert.Empty(Feed(splitter, [0, 0, 0], []));
        // The body length is not complete with three bytes, so they stay pending, and the free
        // space shrinks by the same number.
        Assert.Equal(3, splitter.PendingBytes);
        Assert.Equal(PacketSplitter.ReceiveBufferSize - 3, splitter.FreeCount);
    }
}
