namespace Qmx.Shell.Net;

/// <summary>
/// Stands in for the network (a replay of a recorded session). While one is attached to a world, its
/// socket reaches nothing outside: connects do nothing, frames are not sent, and each dispatch step
/// hands over what the feed gives instead of what the connection queued.
/// </summary>
public interface ISocketFeed
{
    /// <summary>The next hand-over of this step, if there is one (main thread, script host ready).</summary>
    bool TryTake(out SocketHandOver handOver);
}
