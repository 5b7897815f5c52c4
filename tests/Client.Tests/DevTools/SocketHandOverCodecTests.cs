/*
 * Checks that SocketHandOverCodec returns each hand-over as it was encoded, that the byte layout
 * of a status stays fixed, and that unreadable payloads raise SessionRecordException.
 */
using System.Text;
using Qmx.Client.DevTools.Recording;
using Qmx.Shell.Net;

namespace Qmx.Client.Tests.DevTools;

public class SocketHandOverCodecTests
{
    /// <summary>
    /// Covers a null name as well as an empty one; the round trip must keep them apart.
    /// </summary>
    public static TheoryData<string, SocketHandOver> HandOvers() => new()
    {
        { "status", SocketHandOver.Status("gate", "Connected") },
        { "status without a name", SocketHandOver.Status(null, "DisConnect") },
        { "packet", SocketHandOver.OfPacket("gate", [0, 1, 0, 6, 0, 0, 0, 42, 0, 0]) },
        { "time-out", SocketHandOver.Timeout("gate") },
        { "network change", SocketHandOver.NetChange("", 1) },
    };

    [Theory]
    [MemberData(nameof(HandOvers))]
    public void A_hand_over_reads_back_as_it_was_kept(string what, SocketHandOver handOver)
    {
        var back = SocketHandOverCodec.Decode(SocketHandOverCodec.Encode(handOver));

        Assert.True(handOver.Kind == back.Kind && handOver.RemoteName == back.RemoteName && handOver.Word == back.Word
            && handOver.Reachability == back.Reachability, what);
        Assert.Equal(handOver.Packet, back.Packet);
    }

    [Fact]
    public void A_status_is_kept_as_form_name_word_packet_and_number()
    {
        // Each text follows its length in bytes: 4 for "gate", 9 for "Connected". Records already
        // written depend on this layout.
        byte[] expected = [0, 1, 4, .. Encoding.UTF8.GetBytes("gate"), 9, .. Encoding.UTF8.GetBytes("Connected"), 0, 0, 0, 0, 0, 0, 0, 0];

        Assert.Equal(expected, SocketHandOverCodec.Encode(SocketHandOver.Status("gate", "Connected")));
    }

    /// <summary>
    /// The first payload starts with the unknown form 9; the second announces a name of four bytes
    /// and ends there.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 9, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 1, 1, 4 })]
    public void A_socket_item_of_another_form_or_cut_short_is_a_damaged_record(byte[] payload)
    {
        Assert.Throws<SessionRecordException>(() => SocketHandOverCodec.Decode(payload));
    }
}
