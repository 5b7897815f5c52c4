using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Qmx.Engine;

namespace Qmx.Shell.Net;

/// <summary>
/// The single ordered send path of the connection: frames go out in queue order with exactly one send
/// in flight. A frame is bound to the socket and connection it was queued for; once they are no longer
/// current it is dropped without touching the connection after them. Sends start outside every lock.
/// </summary>
internal sealed class SendPath(SocketConnection connection)
{
    private readonly Queue<Qmx_SendState> m_SendQueue = new();
    private Qmx_SendState? m_ActiveSend;
    private readonly object m_SendQueueLock = new();

    /// <summary>Frames waiting behind the one in flight.</summary>
    public int QueuedCount
    {
        get { lock (m_SendQueueLock) return m_SendQueue.Count; }
    }

    /// <summary>Queues a whole frame for the current connection; false when no connection is current.</summary>
    public bool Queue(byte[] data, string? remoteName)
    {
        if (!connection.TryGetCurrent(out var socket, out int connectionId))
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

    public void Clear()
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
        if (!connection.IsCurrent(state.socket, state.connectionId))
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
        if (connection.IsCurrent(state.socket, state.connectionId))
        {
            Log.Warning($"Socket:DoSend:{error.Message}");
            connection.CloseRemoteInternal(state.remoteName, state.socket, notifyDisconnect: true);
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
