/*
 * Bridges the connection's background threads and the scripts, one fixed step at a time. Those
 * threads only queue items; a pass here takes one out, decodes it if it is a packet, and calls the
 * script function registered for its kind. Statuses raised during a pass, such as a failed
 * connect, go through the same queue, so scripts hear them in arrival order. The idle and
 * reachability timers advance only on passes that find the queue empty.
 */
using System.Net.Sockets;
using Qmx.Engine;
using Qmx.Engine.Session;
using Qmx.Scripting;

namespace Qmx.Shell.Net;

public sealed partial class Qmx_SocketManager
{
    protected override void FixedUpdate() => DispatchPass((float)World.Time.FixedDeltaTime);

    /// <summary>
    /// One pass on the main thread: enforce the connect time-out, hand at most one queued item to the
    /// scripts, and only when nothing was handed over watch the idle time and the reachability.
    /// Script callbacks run with no lock held; an error they raise ends the pass (its item is consumed).
    /// </summary>
    internal void DispatchPass(float stepSeconds)
    {
        if (SessionTap.Current is { Replaying: true } replay)
        {
            ReplayPass(replay);
            return;
        }
        ExpireConnectAttempt();

        // Items stay queued until scripts are ready; the connect time-out above runs regardless.
        if (ScriptCallbacks.Target is null || !ScriptCallbacks.StartFlag)
            return;

        if (TryDequeuePackage(out var item))
        {
            NoteHandedOver(item);
            if (item.type == Qmx_QueueData.STATUS)
                ScriptCallbacks.CallChecked(m_StatusFunName, item.remoteName, (string)item.data, 0);
            else
            {
                // Any packet counts as traffic, even a heartbeat answer that is then dropped; a
                // status does not.
                m_IdleSeconds = 0;
                DeliverPacket(item);
            }
            return;
        }

        if (m_TimeoutNotifySeconds <= 0 || !HasCurrentSocket())
            return;

        m_IdleSeconds += stepSeconds;
        if (m_IdleSeconds >= m_TimeoutNotifySeconds)
        {
            // Reset before the callback, so a silent connection reports again after each full
            // period; it is not closed here.
            m_IdleSeconds = 0;
            if (!string.IsNullOrEmpty(m_StatusFunName))
            {
                NoteHandedOver(HandedTimeout, RemoteInfo.name, null, null, 0);
                ScriptCallbacks.CallChecked(m_StatusFunName, RemoteInfo.name, "Timeout");
            }
            return;
        }

        m_CheckNetTimed += stepSeconds;
        if (m_CheckNetTimed >= m_CheckNetTime)
        {
            m_CheckNetTimed = 0;
            int now = ReadReachability();
            if (now != currentNet)
            {
                // Stored before the callback, so an error raised there does not report the same
                // change again.
                currentNet = now;
                NoteHandedOver(HandedNetChange, RemoteInfo.name, null, null, now);
                ScriptCallbacks.CallChecked(m_StatusFunName, RemoteInfo.name, "ChangeNet", now);
            }
        }
    }

    /// <summary>Closes an attempt still connecting after <see cref="m_ConnectTime"/> and reports "FailConnect".</summary>
    private void ExpireConnectAttempt()
    {
        Socket? expired = null;
        string? name = null;
        lock (m_SocketStateLock)
        {
            var state = m_SocketState;
            // The unsigned difference survives a wrap of the tick count: a start 5 before the wrap
            // and a reading 10 after it give 15.
            if (!state.m_IsShuttingDown && state.m_RemoteStatus == Qmx_RemoteStatus.CONNECTING && state.m_Socket is not null && m_ConnectTime > 0 &&
                unchecked((uint)(Ticks() - state.m_Begin_connect_time)) >= (uint)m_ConnectTime)
            {
                expired = state.m_Socket;
                name = m_RemoteInfo.name;
            }
        }
        // Passing the socket makes this a no-op if another attempt has replaced it since the lock
        // was released.
        if (expired is not null && CloseRemoteInternal(name, expired, notifyDisconnect: false))
            EnqueueStatus(name, "FailConnect");
    }

    private void DeliverPacket(Qmx_QueueData item)
    {
        var decoded = PacketDecoder.Decode((byte[])item.data, m_HeartbeatInfo.msgCmd);
        switch (decoded.Outcome)
        {
            case PacketOutcome.Heartbeat:
                return;
            case PacketOutcome.Refused:
                Log.Warning(decoded.Warning!);
                // "DisConnect" is only queued here, so scripts hear it on a later pass, after
                // packets already waiting.
                CloseRemoteInternal(item.remoteName, null, notifyDisconnect: true);
                return;
            case PacketOutcome.Schema:
                ScriptCallbacks.CallChecked(m_PBPackageFunName, decoded.Command, decoded.Bytes);
                return;
            default:
                ScriptCallbacks.CallChecked(m_PackageFunName, item.remoteName, decoded.Command, decoded.Text, decoded.ByteCount);
                return;
        }
    }
}
