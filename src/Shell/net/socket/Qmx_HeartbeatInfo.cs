namespace Qmx.Shell.Net;

/// <summary>
/// Heartbeat settings. Immutable, so the heartbeat thread reads a whole set once at its start while
/// the main thread may replace it for connections started later.
/// </summary>
/// <param name="frequency">Milliseconds between heartbeats; below 1 means no heartbeat.</param>
/// <param name="msgCmd">The heartbeat command; packets of this command from the server are its answers and are dropped.</param>
/// <param name="packet">The heartbeat text; none sends nothing but still reports each period.</param>
public sealed record Qmx_HeartbeatInfo(int frequency, uint msgCmd, string? packet)
{
    public static readonly Qmx_HeartbeatInfo None = new(0, 0, null);
}
