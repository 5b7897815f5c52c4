using Qmx.GameServer.Voice;
using Qmx.Shell.Services;

namespace Qmx.Shell.Tests.Services.Voice;

/// <summary>The room socket's frames as the client writes and reads them, against the service's relay form.</summary>
public sealed class VoiceRoomProtocolTests
{
    [Fact]
    public void A_frame_relayed_by_the_service_reads_back_with_its_sender_sequence_and_packet()
    {
        byte[] client = VoiceRoomProtocol.ClientFrame(0x1234, [9, 8, 7]);
        Assert.Equal([0x34, 0x12, 9, 8, 7], client);

        byte[] relayed = VoiceRelayFrames.Relayed("玩家1001", client);
        Assert.True(VoiceRoomProtocol.TryReadRelayed(relayed, out var sender, out var sequence, out var packet));
        Assert.Equal(("玩家1001", (ushort)0x1234), (sender, sequence));
        Assert.Equal([9, 8, 7], packet.ToArray());
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 4, (byte)'1', (byte)'0' })]                          // the id runs past the end
    [InlineData(new byte[] { 1, (byte)'1', 0x01, 0x00 })]                          // no packet after the sequence
    [InlineData(new byte[] { 200, 1, 2, 3 })]
    public void A_short_or_broken_frame_is_not_read(byte[] message)
    {
        Assert.False(VoiceRoomProtocol.TryReadRelayed(message, out _, out _, out _));
    }
}
