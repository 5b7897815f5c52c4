namespace Qmx.Shell.Net;

/// <summary>
/// The items waiting for the main thread, in arrival order, under their own lock. The connection may
/// hold its state lock while it queues here; nothing here takes another lock.
/// </summary>
internal sealed class PackageQueue
{
    private readonly Queue<Qmx_QueueData> m_PackageQueue = new();
    private readonly object m_PackageQueueLock = new();

    /// <summary>Set after every item queued, when present; lets tests wait for the threads instead of polling.</summary>
    public AutoResetEvent? Signal { get; set; }

    public int Count
    {
        get { lock (m_PackageQueueLock) return m_PackageQueue.Count; }
    }

    /// <summary>Appends an item and signals it.</summary>
    public void Enqueue(Qmx_QueueData item)
    {
        lock (m_PackageQueueLock)
            m_PackageQueue.Enqueue(item);
        Signal?.Set();
    }

    /// <summary>Appends the whole packets the splitter holds; the caller signals (after its own lock). Whether any came.</summary>
    /// <exception cref="InvalidDataException">The stream is broken (see <see cref="PacketSplitter.TryTakePacket"/>).</exception>
    public bool EnqueuePackets(string? remoteName, PacketSplitter splitter)
    {
        bool queued = false;
        lock (m_PackageQueueLock)
        {
            while (splitter.TryTakePacket(out var packet))
            {
                m_PackageQueue.Enqueue(Qmx_QueueData.Package(remoteName, packet));
                queued = true;
            }
        }
        return queued;
    }

    /// <summary>Appends an item; the caller signals (after its own lock).</summary>
    public void EnqueueUnsignalled(Qmx_QueueData item)
    {
        lock (m_PackageQueueLock)
            m_PackageQueue.Enqueue(item);
    }

    /// <summary>Drops everything queued and starts again with <paramref name="first"/>.</summary>
    public void Restart(Qmx_QueueData first)
    {
        lock (m_PackageQueueLock)
        {
            m_PackageQueue.Clear();
            m_PackageQueue.Enqueue(first);
        }
    }

    /// <summary>Takes the oldest item, if any.</summary>
    public bool TryDequeue(out Qmx_QueueData item)
    {
        lock (m_PackageQueueLock)
            return m_PackageQueue.TryDequeue(out item);
    }

    /// <summary>Empties the queue; its capacity stays.</summary>
    public void Clear()
    {
        lock (m_PackageQueueLock)
            m_PackageQueue.Clear();
    }
}
