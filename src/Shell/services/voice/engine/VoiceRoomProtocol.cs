using System.Buffers.Binary;
using System.Text;

namespace Qmx.Shell.Services;

/// <summary>
/// What travels on a room's WebSocket. Binary messages carry audio: from a client, a u16 LE
/// sequence number and one Opus packet; from the service, a u8 length and the sender's user id
/// (UTF-8) before the same. Text messages are the service's member lists,
/// <c>{"members":["1001","1002"]}</c>.
/// </summary>
public static class VoiceRoomProtocol
{
    public const string AuthHeader = "X-Qmx-Voice-Auth";
    public const int MaxUserIdBytes = 64;

    public static byte[] ClientFrame(ushort sequence, ReadOnlySpan<byte> packet)
    {
        var message = new byte[2 + packet.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(message, sequence);
        packet.CopyTo(message.AsSpan(2));
        return message;
    }

    public static bool TryReadRelayed(ReadOnlySpan<byte> message, out string senderId, out ushort sequence, out ReadOnlySpan<byte> packet)
    {
        senderId = "";
        sequence = 0;
        packet = default;
        if (message.Length < 1)
            return false;
        int idLength = message[0];
        if (message.Length < 1 + idLength + 3)
            return false;
        senderId = Encoding.UTF8.GetString(message.Slice(1, idLength));
        sequence = BinaryPrimitives.ReadUInt16LittleEndian(message[(1 + idLength)..]);
        packet = message[(3 + idLength)..];
        return true;
    }
}
