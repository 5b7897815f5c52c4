namespace Qmx.Shell.Net;

/// <summary>What the socket's dispatch hands the scripts in one step.</summary>
public enum SocketHandOverKind : byte
{
    /// <summary>A status word the connection queued ("Connected", "FailConnect", "DisConnect", "SendHeart").</summary>
    Status,
    /// <summary>A whole incoming packet, header included, still to be decoded.</summary>
    Packet,
    /// <summary>The idle time-out ran out: "Timeout".</summary>
    Timeout,
    /// <summary>The device's reachability changed: "ChangeNet" with the new value.</summary>
    NetChange,
}

/// <summary>
/// One thing the socket hands the scripts: a status word, a packet, a time-out or a network change,
/// with the connection name it goes out under. The live queue and a replay both produce these, and the
/// one dispatch path takes them.
/// </summary>
/// <param name="Kind">Which of the four it is.</param>
/// <param name="RemoteName">The connection name the scripts are given (none for schema packets' callback).</param>
/// <param name="Word">The status word of a <see cref="SocketHandOverKind.Status"/>; empty otherwise.</param>
/// <param name="Packet">The packet of a <see cref="SocketHandOverKind.Packet"/>; empty otherwise.</param>
/// <param name="Reachability">The new reachability of a <see cref="SocketHandOverKind.NetChange"/>; 0 otherwise.</param>
public readonly record struct SocketHandOver(SocketHandOverKind Kind, string? RemoteName, string Word, byte[] Packet, int Reachability)
{
    public static SocketHandOver Status(string? remoteName, string word) => new(SocketHandOverKind.Status, remoteName, word, [], 0);

    public static SocketHandOver OfPacket(string? remoteName, byte[] packet) => new(SocketHandOverKind.Packet, remoteName, "", packet, 0);

    public static SocketHandOver Timeout(string? remoteName) => new(SocketHandOverKind.Timeout, remoteName, "Timeout", [], 0);

    public static SocketHandOver NetChange(string? remoteName, int reachability) =>
        new(SocketHandOverKind.NetChange, remoteName, "ChangeNet", [], reachability);

    /// <summary>A queued item as it is handed over.</summary>
    public static SocketHandOver Of(in Qmx_QueueData item) => item.type == Qmx_QueueData.STATUS
        ? Status(item.remoteName, (string)item.data)
        : OfPacket(item.remoteName, (byte[])item.data);
}
