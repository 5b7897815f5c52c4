using Qmx.Shell.Net;

namespace Qmx.Client.DevTools.Recording;

/// <summary>
/// A socket hand-over as a record keeps it (the payload of a Socket item): its form (one byte: 0 status,
/// 1 packet, 2 time-out, 3 network change), whether it has a connection name and the name, the status
/// word, the packet's length and bytes, and the new reachability. The form numbers are in record files:
/// never renumber, only add.
/// </summary>
public static class SocketHandOverCodec
{
    /// <summary>What a frame the session sent is kept as among the record's checks.</summary>
    public const string SentCheck = "socket send";

    private const byte StatusForm = 0, PacketForm = 1, TimeoutForm = 2, NetChangeForm = 3;

    public static byte[] Encode(in SocketHandOver handOver)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer))
        {
            w.Write(handOver.Kind switch
            {
                SocketHandOverKind.Status => StatusForm,
                SocketHandOverKind.Packet => PacketForm,
                SocketHandOverKind.Timeout => TimeoutForm,
                _ => NetChangeForm,
            });
            w.Write(handOver.RemoteName is not null);
            w.Write(handOver.RemoteName ?? "");
            w.Write(handOver.Kind == SocketHandOverKind.Status ? handOver.Word : "");
            w.Write(handOver.Packet.Length);
            w.Write(handOver.Packet);
            w.Write(handOver.Reachability);
        }
        return buffer.ToArray();
    }

    /// <exception cref="SessionRecordException">The payload is not a hand-over.</exception>
    public static SocketHandOver Decode(byte[] payload)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(payload));
            byte form = r.ReadByte();
            bool named = r.ReadBoolean();
            string name = r.ReadString();
            string? remoteName = named ? name : null;
            string word = r.ReadString();
            byte[] packet = r.ReadBytes(r.ReadInt32());
            int number = r.ReadInt32();
            return form switch
            {
                StatusForm => SocketHandOver.Status(remoteName, word),
                PacketForm => SocketHandOver.OfPacket(remoteName, packet),
                TimeoutForm => SocketHandOver.Timeout(remoteName),
                NetChangeForm => SocketHandOver.NetChange(remoteName, number),
                _ => throw new SessionRecordException($"a socket item of unknown form {form}"),
            };
        }
        catch (EndOfStreamException)
        {
            throw new SessionRecordException("a socket item cut short");
        }
    }
}
