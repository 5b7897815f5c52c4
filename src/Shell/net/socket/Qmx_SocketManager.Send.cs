using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Qmx.Engine;

namespace Qmx.Shell.Net;

public sealed partial class Qmx_SocketManager
{
    /// <summary>
    /// Queues a whole frame for the current connection. Frames go out in queue order with exactly one
    /// send in flight. Refused (false) when the frame is empty or no connection is current.
    /// </summary>
    internal bool QueueSend(byte[] data, string? remoteName)
    {
        if (data.Length == 0)
            return false;
        NetworkTrace.ObserverOf(World)?.FrameSent(remoteName, data, t_onHeartbeatThread);
        // A session record keeps what the scripts send, and a replay compares it, sending nothing.
        if (!t_onHeartbeatThread && Qmx.Engine.Session.SessionTap.Current is { } tap)
        {
            tap.Check("socket send", data);
            if (tap.Replaying)
                return true;
        }
        if (!CurrentState().TryGetCurrent(out var socket, out int connectionId))
            return false;

        var state = new Qmx_SendState(socket, connectionId, remoteName, data);
        bool startNow;
        lock (m_SendQueueLock)
        {
            startNow = m_ActiveSend is null;
            if (startNow)
                m_ActiveSend = state;
            else
                m_SendQueue.Enqueue(state);
        }
        if (startNow)
            RunSends(state);
        return true;
    }

    /// <summary>Frames waiting behind the one in flight.</summary>
    internal int QueuedSendCount
    {
        get { lock (m_SendQueueLock) return m_SendQueue.Count; }
    }

    private void ClearSendQueue()
    {
        lock (m_SendQueueLock)
        {
            m_SendQueue.Clear();
            m_ActiveSend = null;
        }
    }

    /// <summary>
    /// Drives the send path from one state: sends that complete at once continue here in a loop;
    /// a send that must wait hands the rest of the path to its completion.
    /// </summary>
    private void RunSends(Qmx_SendState? state)
    {
        while (state is not null)
            state = StartSend(state);
    }

    /// <summary>Begins sending what is left of a state. Returns the state to go on with on this thread, or null.</summary>
    private Qmx_SendState? StartSend(Qmx_SendState state)
    {
        if (!IsCurrent(state.socket, state.connectionId))
            return CompleteSend(state);

        ConfiguredValueTaskAwaitable<int>.ConfiguredValueTaskAwaiter awaiter;
        try
        {
            awaiter = state.socket.SendAsync(state.data.AsMemory(state.offset), SocketFlags.None)
                .ConfigureAwait(false).GetAwaiter();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            return SendFailed(state, e);
        }
        if (awaiter.IsCompleted)
            return SendCompleted(state, awaiter);
        awaiter.UnsafeOnCompleted(() => ContinueSends(state, awaiter));
        return null;
    }

    /// <summary>Runs on a completion thread: nothing may escape it.</summary>
    private void ContinueSends(Qmx_SendState state, ConfiguredValueTaskAwaitable<int>.ConfiguredValueTaskAwaiter awaiter)
    {
        try
        {
            RunSends(SendCompleted(state, awaiter));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Counts what a send wrote: the rest goes out next, or the state is complete.</summary>
    private Qmx_SendState? SendCompleted(Qmx_SendState state, ConfiguredValueTaskAwaitable<int>.ConfiguredValueTaskAwaiter awaiter)
    {
        int count;
        try
        {
            count = awaiter.GetResult();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
        {
            return SendFailed(state, e);
        }
        if (count <= 0)
            return SendFailed(state, new SocketException((int)SocketError.ConnectionReset));
        state.offset += count;
        return state.offset < state.data.Length ? state : CompleteSend(state);
    }

    /// <summary>A send of a stale connection just ends; one of the live connection closes it.</summary>
    private Qmx_SendState? SendFailed(Qmx_SendState state, Exception error)
    {
        if (IsCurrent(state.socket, state.connectionId))
        {
            Log.Warning($"Socket:DoSend:{error.Message}");
            CloseRemoteInternal(state.remoteName, state.socket, notifyDisconnect: true);
        }
        return CompleteSend(state);
    }

    /// <summary>Retires a state; if it was the active one, the next queued state becomes active and is returned.</summary>
    private Qmx_SendState? CompleteSend(Qmx_SendState state)
    {
        lock (m_SendQueueLock)
        {
            if (!ReferenceEquals(m_ActiveSend, state))
                return null;
            m_ActiveSend = m_SendQueue.TryDequeue(out var next) ? next : null;
            return m_ActiveSend;
        }
    }
}
