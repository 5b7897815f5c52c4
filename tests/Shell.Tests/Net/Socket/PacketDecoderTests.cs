/*
 * Checks how PacketDecoder.Decode turns one complete packet into an outcome: heartbeat, JSON text,
 * schema bytes or a refusal. Packets are built by the Packet helper shared with the splitter
 * tests, and no connection is involved. The second argument is the heartbeat command; most tests
 * pass 0 and give their packets another command, since a match would drop the packet before its
 * content mattered.
 */
using System.Text;
using Qmx.Shell.Net;
using Snappier;
using static Qmx.Shell.Tests.Net.Socket.PacketSplitterTests;

namespace Qmx.Shell.Tests.Net.Socket;

/// <summary>
/// Bad packets come back as a Refused outcome with a Warning text; Decode does not throw for them,
/// and the tests compare that text.
/// </summary>
public class PacketDecoderTests
{
    [Theory]
    [InlineData(0, 0u)]
    [InlineData(0, 9u)]
    [InlineData(1, 9u)]
    public void Packets_of_the_heartbeat_command_are_dropped_whatever_they_carry(byte kind, uint heartbeat)
    {
        // The packet's command equals the heartbeat command in all rows. Zero gets no special
        // treatment: with a heartbeat command of 0, a packet with command 0 is dropped too, and
        // kind 1 makes no difference.
        var decoded = PacketDecoder.Decode(Packet(heartbeat, "{\"pong\":1}"u8.ToArray(), kind: kind), heartbeat);

        Assert.Equal(PacketOutcome.Heartbeat, decoded.Outcome);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(255)]
    public void Any_kind_but_one_is_json_text(byte kind)
    {
        var decoded = PacketDecoder.Decode(Packet(10, Encoding.UTF8.GetBytes("{\"牌\":3}"), kind: kind), 0);

        Assert.Equal(PacketOutcome.Json, decoded.Outcome);
        Assert.Equal("{\"牌\":3}", decoded.Text);
        // The count is in bytes: the text has 7 characters, but one of them takes three bytes,
        // which gives 9.
        Assert.Equal(Encoding.UTF8.GetByteCount("{\"牌\":3}"), decoded.ByteCount);
        Assert.Equal(10u, decoded.Command);
    }

    [Fact]
    public void Kind_one_is_schema_bytes()
    {
        var decoded = PacketDecoder.Decode(Packet(11, [0, 1, 2, 0xFF], kind: 1), 0);

        Assert.Equal(PacketOutcome.Schema, decoded.Outcome);
        Assert.Equal(new byte[] { 0, 1, 2, 0xFF }, decoded.Bytes);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(7)]
    public void Only_flag_one_means_compressed(byte flag)
    {
        // The payload is not compressed, so it comes out unchanged only if these flag values skip
        // inflation.
        var decoded = PacketDecoder.Decode(Packet(12, "plain"u8.ToArray(), flag: flag), 0);

        Assert.Equal("plain", decoded.Text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Compressed_payload_is_inflated_and_counted_after_inflation(byte kind)
    {
        // Forty copies of 20 characters make 800 bytes, and ByteCount must report those 800 rather
        // than the much smaller packed size.
        byte[] original = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\"seat\":2,\"bet\":100}", 40)));
        byte[] packed = Snappy.CompressToArray(original);

        var decoded = PacketDecoder.Decode(Packet(13, packed, flag: 1, kind: kind), 0);

        Assert.Equal(original.Length, decoded.ByteCount);
        if (kind == 1)
            Assert.Equal(original, decoded.Bytes);
        else
            Assert.Equal(Encoding.UTF8.GetString(original), decoded.Text);
    }

    [Fact]
    public void Payload_shorter_than_the_body_delivers_only_its_own_bytes()
    {
        // The body is 6 + 3 + 5 = 14 bytes long, but the payload length says 3, so the five
        // trailing bytes must not show up in the text or the count.
        var decoded = PacketDecoder.Decode(Packet(14, "abc"u8.ToArray(), trailer: 5), 0);

        Assert.Equal(("abc", 3), (decoded.Text, decoded.ByteCount));
    }

    [Fact]
    public void Empty_payload_is_delivered_empty()
    {
        // An empty payload is a valid packet, and its text is an empty string, not null.
        var decoded = PacketDecoder.Decode(Packet(15, []), 0);

        Assert.Equal((PacketOutcome.Json, "", 0), (decoded.Outcome, decoded.Text, decoded.ByteCount));
    }

    [Fact]
    public void Packet_under_ten_bytes_is_refused()
    {
        // Nine bytes cut the payload length field in half, so the decoder has to refuse the packet
        // before it reads that field.
        var decoded = PacketDecoder.Decode([0, 0, 0, 5, 0, 0, 0, 1, 0], 0);

        Assert.Equal(PacketOutcome.Refused, decoded.Outcome);
        Assert.Equal("Socket: dropped packet shorter than protocol header", decoded.Warning);
    }

    [Fact]
    public void Payload_length_beyond_the_packet_is_refused_with_both_counts()
    {
        byte[] packet = Packet(16, "abcd"u8.ToArray());
        // The packet has 14 bytes, of which 10 come before the payload, so 4 are available.
        packet[9] = 9; // claims 9, carries 4

        var decoded = PacketDecoder.Decode(packet, 0);

        Assert.Equal(PacketOutcome.Refused, decoded.Outcome);
        Assert.Equal("Socket: invalid inner payload length 9, available 4", decoded.Warning);
    }

    /// <summary>
    /// A Snappy block opens with the length of the inflated data, so a few bytes can claim any size
    /// up to 4 GiB. Both rows must end in a refusal, not in an exception or a delivered packet.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x05, 0x00 })]                   // claims 5 bytes, holds a cut literal
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })] // claims 4 GiB from five bytes
    public void Broken_snappy_block_is_refused_naming_the_command(byte[] block)
    {
        var decoded = PacketDecoder.Decode(Packet(17, block, flag: 1), 0);

        Assert.Equal(PacketOutcome.Refused, decoded.Outcome);
        // Only the start is compared, as the rest of the message depends on how the inflation
        // failed.
        Assert.StartsWith("Socket: failed to decode packet cmd=17: ", decoded.Warning);
    }
}
