using Qmx.Engine.Session;
using Qmx.Scripting;

namespace Qmx.Shell.Net;

/// <summary>
/// The socket's side of a session record: what the dispatch hands the scripts is kept as it is
/// handed over, and a replay hands the kept items over instead, with no connection at all.
/// </summary>
public sealed partial class Qmx_SocketManager
{
    /// <summary>Set on the heartbeat thread: its frames keep their own time, so a record does not compare them.</summary>
    [ThreadStatic] private static bool t_onHeartbeatThread;

    private const byte HandedStatus = 0, HandedPacket = 1, HandedTimeout = 2, HandedNetChange = 3;

    private static void NoteHandedOver(byte form, string? remoteName, string? word, byte[]? packet, int number)
    {
        if (SessionTap.Current is not { Replaying: false } tap)
            return;
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer))
        {
            w.Write(form);
            w.Write(remoteName is not null);
            w.Write(remoteName ?? "");
            w.Write(word ?? "");
            w.Write(packet?.Length ?? 0);
            if (packet is not null)
                w.Write(packet);
            w.Write(number);
        }
        tap.Note(OutsideKind.Socket, buffer.ToArray());
    }

    private void NoteHandedOver(in Qmx_QueueData item)
    {
        if (NetworkTrace.ObserverOf(World) is { } observer)
        {
            if (item.type == Qmx_QueueData.STATUS)
                observer.StatusHanded(item.remoteName, (string)item.data);
            else
                observer.PacketHanded(item.remoteName, (byte[])item.data, IsHeartbeatAnswer((byte[])item.data));
        }
        if (item.type == Qmx_QueueData.STATUS)
            NoteHandedOver(HandedStatus, item.remoteName, (string)item.data, null, 0);
        else
            NoteHandedOver(HandedPacket, item.remoteName, null, (byte[])item.data, 0);
    }

    private bool IsHeartbeatAnswer(byte[] packet) =>
        packet.Length >= PacketDecoder.HeaderSize && System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(packet.AsSpan(4)) == m_HeartbeatInfo.msgCmd;

    /// <summary>A replayed pass: the next recorded hand-over of this frame, if any; nothing touches the network.</summary>
    private void ReplayPass(ISessionTap tap)
    {
        if (ScriptCallbacks.Target is null || !ScriptCallbacks.StartFlag)
            return;
        if (!tap.TryTake(OutsideKind.Socket, out var payload))
            return;
        using var r = new BinaryReader(new MemoryStream(payload));
        byte form = r.ReadByte();
        bool named = r.ReadBoolean();
        string name = r.ReadString();
        string? remoteName = named ? name : null;
        string word = r.ReadString();
        byte[] packet = r.ReadBytes(r.ReadInt32());
        int number = r.ReadInt32();
        if (NetworkTrace.ObserverOf(World) is { } observer)
        {
            if (form == HandedStatus)
                observer.StatusHanded(remoteName, word);
            else if (form == HandedPacket)
                observer.PacketHanded(remoteName, packet, IsHeartbeatAnswer(packet));
        }
        switch (form)
        {
            case HandedStatus:
                ScriptCallbacks.CallChecked(m_StatusFunName, remoteName, word, 0);
                break;
            case HandedPacket:
                m_IdleSeconds = 0;
                DeliverPacket(Qmx_QueueData.Package(remoteName, packet));
                break;
            case HandedTimeout:
                ScriptCallbacks.CallChecked(m_StatusFunName, remoteName, "Timeout");
                break;
            case HandedNetChange:
                currentNet = number;
                ScriptCallbacks.CallChecked(m_StatusFunName, remoteName, "ChangeNet", number);
                break;
        }
    }
}
