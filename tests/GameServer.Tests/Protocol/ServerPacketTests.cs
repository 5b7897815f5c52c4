/*
 * Pins down the bytes of a server packet: flag, kind, 2-byte body length, 4-byte command, 2-byte
 * payload length, payload and optional trailer. The tests compare ToArray with literal arrays,
 * probe the size limit and take a compressed packet back to its text.
 */
using System.Text;
using Qmx.GameServer.Protocol;

namespace Qmx.GameServer.Tests.Protocol;

public class ServerPacketTests
{
    [Fact]
    public void Json_packet_lays_out_flag_kind_body_length_command_and_payload_big_endian()
    {
        byte[] bytes = ServerPacket.Json(0x01020304, "hi").ToArray();

        // The body length is 4 + 2 + 2 = 8, as it leaves out the four bytes up to and including
        // itself.
        Assert.Equal(new byte[] { 0, 0, 0, 8, 1, 2, 3, 4, 0, 2, (byte)'h', (byte)'i' }, bytes);
    }

    [Fact]
    public void Trailer_follows_the_payload_and_counts_in_the_body_length()
    {
        var packet = new ServerPacket(7, PayloadKind.Schema, new byte[] { 9 }, ZipFlag: 2, Trailer: new byte[] { 0xAA, 0xBB });

        byte[] bytes = packet.ToArray();

        // Body length 4 + 2 + 1 + 2 = 9 includes the trailer, while the payload length stays 1.
        Assert.Equal(new byte[] { 2, 1, 0, 9, 0, 0, 0, 7, 0, 1, 9, 0xAA, 0xBB }, bytes);
    }

    [Theory]
    [InlineData(WireFormat.MaxPacketPayload, true)]
    [InlineData(WireFormat.MaxPacketPayload + 1, false)]
    public void Body_length_is_limited_to_sixteen_bits(int payloadLength, bool fits)
    {
        var packet = new ServerPacket(1, PayloadKind.Json, new byte[payloadLength]);

        if (fits)
            Assert.Equal(65535 + 4, packet.ToArray().Length);
        else
            Assert.Throws<ArgumentException>(() => packet.ToArray());
    }

    [Fact]
    public void Compressed_packet_is_flagged_and_decompresses_to_the_original()
    {
        string text = string.Concat(Enumerable.Repeat("{\"seat\":1,\"cards\":[1,2,3]}", 50));
        var packet = ServerPacket.Json(5, text).Compressed();

        Assert.Equal(WireFormat.SnappyFlag, packet.ZipFlag);
        // The text is 50 copies of 26 bytes, repetitive enough to shrink.
        Assert.True(packet.Payload.Length < Encoding.UTF8.GetByteCount(text));
        Assert.Equal(text, Encoding.UTF8.GetString(SnappyBlock.Decompress(packet.Payload.Span)));
    }
}
