using System.Net.Sockets;
using Qmx.Engine;

namespace Qmx.Shell.Net;

/// <summary>
/// The receive and heartbeat threads of each accepted connection. Both act only while their socket and
/// connection id are current and otherwise quietly stop; nothing escapes either thread.
/// </summary>
internal sealed class ConnectionThreads(Qmx_SocketManager manager, SocketConnection connection)
{
    private int m_LiveThreads;

    /// <summary>Receive and heartbeat threads that have not finished yet.</summary>
    public int LiveCount => Volatile.Read(ref m_LiveThreads);

    /// <summary>The receive thread's pause after each read. Benchmarks set it to 0 to measure the splitting alone.</summary>
    public int ReceivePauseMilliseconds { get; set; } = 10;

    /// <summary>Starts both threads of a connection as background threads.</summary>
    public (Thread receive, Thread heartbeat) Start(Qmx_ThreadData data)
    {
        var receive = new Thread(d => ReceiveThreadMain((Qmx_ThreadData)d!)) { IsBackground = true, Name = "Socket receive" };
        var heartbeat = new Thread(d => HeartbeatThreadMain((Qmx_ThreadData)d!)) { IsBackground = true, Name = "Socket heartbeat" };
        Interlocked.Add(ref m_LiveThreads, 2);
        receive.Start(data);
        heartbeat.Start(data);
        return (receive, heartbeat);
    }

    /// <summary>
    /// Waits for bytes, cuts them into packets and queues each whole packet while the connection is
    /// still current. Ends on the peer's close, on any error (closing the connection if it is still
    /// current), or quietly once the connection is replaced.
    /// </summary>
    private void ReceiveThreadMain(Qmx_ThreadData data)
    {
        try
        {
            ReceiveLoop(data);
        }
        catch (Exception)
        {
            // An interrupt that fires while an error is being handled (the connection is closing
            // anyway), or anything else: a background thread must end, not take the process down.
        }
        finally
        {
            ThreadExit("SocketThread");
        }
    }

    private void ReceiveLoop(Qmx_ThreadData data)
    {
        var socket = data.socket;
        try
        {
            if (!connection.IsCurrent(socket, data.connectionId))
                return;
            var splitter = new PacketSplitter();
            do
            {
                socket.Poll(-1, SelectMode.SelectRead);
                int count = socket.Receive(splitter.Buffer, splitter.FreeOffset, splitter.FreeCount, SocketFlags.None);
                if (count <= 0)
                {
                    connection.CloseRemoteInternal(data.name, socket, notifyDisconnect: true);
                    return;
                }
                splitter.Commit(count);
                connection.EnqueuePackagesIfCurrent(data, splitter);
                if (ReceivePauseMilliseconds > 0)
                    Thread.Sleep(ReceivePauseMilliseconds);
            }
            while (connection.IsCurrent(socket, data.connectionId));
        }
        catch (ThreadInterruptedException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        catch (SocketException e)
        {
            if (connection.IsCurrent(socket, data.connectionId))
            {
                Log.Warning($"Socket:Exception {(int)e.SocketErrorCode} - {e.Message} ");
                connection.CloseRemoteInternal(data.name, socket, notifyDisconnect: true);
            }
        }
        catch (Exception e)
        {
            if (connection.IsCurrent(socket, data.connectionId))
            {
                Log.Warning($"Socket:ProtocolException {e.Message}");
                connection.CloseRemoteInternal(data.name, socket, notifyDisconnect: true);
            }
        }
    }

    /// <summary>
    /// Sends the heartbeat frame at once and then every period, and reports "SendHeart" each period,
    /// while the connection is current. The settings are read once, at start.
    /// </summary>
    private void HeartbeatThreadMain(Qmx_ThreadData data)
    {
        var settings = manager.HeartbeatInfo;
        if (settings.frequency < 1)
        {
            Interlocked.Decrement(ref m_LiveThreads);
            return;
        }
        try
        {
            while (connection.IsCurrent(data.socket, data.connectionId))
            {
                manager.SendJson(settings.msgCmd, settings.packet, servertype: 0, iszip: 0, heartbeat: true);
                connection.EnqueueStatusIfCurrent(data, "SendHeart");
                Thread.Sleep(settings.frequency);
            }
        }
        catch (ThreadInterruptedException e)
        {
            SafeLog(() => Log.Info($"Socket:HeartbeatThread {e.Message}"));
        }
        catch (Exception e)
        {
            // Nothing may escape a background thread.
            SafeLog(() => Log.Warning($"Socket:HeartbeatThread {e.Message}"));
        }
        finally
        {
            ThreadExit("HeartbeatThread");
        }
    }

    /// <summary>Last words of a connection thread; nothing may escape a background thread.</summary>
    private void ThreadExit(string thread)
    {
        // The line is built inside the guarded write: building it takes the shared buffer pool's lock,
        // where a pending interrupt would fire outside any catch and end the process.
        try
        {
            SafeLog(() => Log.Info($"Socket:{thread} Exit.[tid = {Environment.CurrentManagedThreadId}]"));
        }
        finally
        {
            Interlocked.Decrement(ref m_LiveThreads);
        }
    }

    /// <summary>
    /// Logs from a connection thread. An interrupt that arrived while the thread was not waiting is
    /// still pending and would fire inside a contended log sink, so it is taken first.
    /// </summary>
    private static void SafeLog(Action write)
    {
        try
        {
            Thread.Sleep(0);
        }
        catch (ThreadInterruptedException)
        {
        }
        try
        {
            write();
        }
        catch (Exception)
        {
            // The log is best effort here: a thread must end, not fail.
        }
    }
}
