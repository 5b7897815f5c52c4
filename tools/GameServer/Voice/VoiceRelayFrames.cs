using System.Text;

namespace Qmx.GameServer.Voice;

/// <summary>
/// The room socket's audio frames as the client speaks them: from a member, a u16 LE sequence
/// number and one Opus packet; relayed, a u8 length and the sender's user id (UTF-8) in front.
/// </summary>
public static class VoiceRelayFrames
{
    public const string AuthHeader = "X-Qmx-Voice-Auth";
    public const int MaxPacketBytes = 1275;
    public const int MaxUserIdBytes = 64;

    public static byte[] Relayed(string senderId, ReadOnlySpan<byte> memberFrame)
    {
        var id = Encoding.UTF8.GetBytes(senderId);
        if (id.Length > MaxUserIdBytes)
            throw new ArgumentException("user id too long", nameof(senderId));
        var message = new byte[1 + id.Length + memberFrame.Length];
        message[0] = (byte)id.Length;
        id.CopyTo(message, 1);
        memberFrame.CopyTo(message.AsSpan(1 + id.Length));
        return message;
    }
}
