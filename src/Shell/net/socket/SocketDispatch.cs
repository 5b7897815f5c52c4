using System.Buffers.Binary;
using Qmx.Engine;
using Qmx.Scripting;

namespace Qmx.Shell.Net;

/// <summary>
/// The main thread's side of the socket: once per fixed step it enforces the connect time-out, hands
/// at most one thing to the scripts, and only when nothing was handed over watches the idle time and
/// the reachability. Whatever is handed over, from the live queue or from a feed standing in for the
/// network, goes through <see cref="HandOver"/>, which the observers hear first.
/// Script callbacks run with no lock held; an error they raise ends the pass (its item is consumed).
/// </summary>
internal sealed class SocketDispatch(Qmx_SocketManager manager, SocketConnection connection, PackageQueue packages)
{
    // A packet callback the scripts do not define is said once per kind, not at every packet.
    private bool _toldNoJsonCallback, _toldNoSchemaCallback;

    public void Pass(float stepSeconds)
    {
        var seams = SocketWorldState.Of(manager.World);
        if (seams.Feed is { } feed)
        {
            if (ScriptsReady && feed.TryTake(out var fed))
                HandOver(fed, seams.Observer);
            return;
        }
        connection.ExpireConnectAttempt(manager.m_ConnectTime);

        if (!ScriptsReady)
            return;

        if (packages.TryDequeue(out var item))
        {
            HandOver(SocketHandOver.Of(item), seams.Observer);
            return;
        }

        if (manager.m_TimeoutNotifySeconds <= 0 || !connection.TryGetCurrent(out _, out _))
            return;

        manager.m_IdleSeconds += stepSeconds;
        if (manager.m_IdleSeconds >= manager.m_TimeoutNotifySeconds)
        {
            manager.m_IdleSeconds = 0;
            if (!string.IsNullOrEmpty(manager.m_StatusFunName))
                HandOver(SocketHandOver.Timeout(connection.RemoteInfo.name), seams.Observer);
            return;
        }

        manager.m_CheckNetTimed += stepSeconds;
        if (manager.m_CheckNetTimed >= manager.m_CheckNetTime)
        {
            manager.m_CheckNetTimed = 0;
            int now = manager.ReadReachability();
            if (now != manager.currentNet)
                HandOver(SocketHandOver.NetChange(connection.RemoteInfo.name, now), seams.Observer);
        }
    }

    private static bool ScriptsReady => ScriptCallbacks.Target is not null && ScriptCallbacks.StartFlag;

    /// <summary>Gives the scripts one thing the socket has for them.</summary>
    private void HandOver(in SocketHandOver handOver, INetworkObserver? observer)
    {
        observer?.HandedOver(handOver, handOver.Kind == SocketHandOverKind.Packet && IsHeartbeatAnswer(handOver.Packet));
        switch (handOver.Kind)
        {
            case SocketHandOverKind.Status:
                ScriptCallbacks.CallChecked(manager.m_StatusFunName, handOver.RemoteName, handOver.Word, 0);
                return;
            case SocketHandOverKind.Packet:
                manager.m_IdleSeconds = 0;
                DeliverPacket(handOver.RemoteName, handOver.Packet);
                return;
            case SocketHandOverKind.Timeout:
                ScriptCallbacks.CallChecked(manager.m_StatusFunName, handOver.RemoteName, handOver.Word);
                return;
            case SocketHandOverKind.NetChange:
                manager.currentNet = handOver.Reachability;
                ScriptCallbacks.CallChecked(manager.m_StatusFunName, handOver.RemoteName, handOver.Word, handOver.Reachability);
                return;
        }
    }

    private void DeliverPacket(string? remoteName, byte[] packet)
    {
        var decoded = PacketDecoder.Decode(packet, manager.HeartbeatInfo.msgCmd);
        switch (decoded.Outcome)
        {
            case PacketOutcome.Heartbeat:
                return;
            case PacketOutcome.Refused:
                Log.Warning(decoded.Warning!);
                connection.CloseRemoteInternal(remoteName, null, notifyDisconnect: true);
                return;
            case PacketOutcome.Schema:
                if (!ScriptCallbacks.CallChecked(manager.m_PBPackageFunName, decoded.Command, decoded.Bytes))
                    TellNoCallback(manager.m_PBPackageFunName, "schema", ref _toldNoSchemaCallback);
                return;
            default:
                if (!ScriptCallbacks.CallChecked(manager.m_PackageFunName, remoteName, decoded.Command, decoded.Text, decoded.ByteCount))
                    TellNoCallback(manager.m_PackageFunName, "JSON", ref _toldNoJsonCallback);
                return;
        }
    }

    private static void TellNoCallback(string? name, string kind, ref bool told)
    {
        // An empty name means the packets of that kind are not wanted.
        if (told || string.IsNullOrEmpty(name))
            return;
        told = true;
        Log.Warning($"Socket: the scripts define no function {name} for {kind} packets; they are dropped");
    }

    private bool IsHeartbeatAnswer(byte[] packet) =>
        packet.Length >= PacketDecoder.HeaderSize && BinaryPrimitives.ReadUInt32BigEndian(packet.AsSpan(4)) == manager.HeartbeatInfo.msgCmd;
}
