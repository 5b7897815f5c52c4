using System.Net.Sockets;

namespace Qmx.Shell.Net;

/// <summary>
/// One frame on the send path, bound to the socket and connection it was queued for. The frame array
/// is the caller's, taken without a copy; nothing writes to it after it is queued.
/// </summary>
public sealed class Qmx_SendState(Socket socket, int connectionId, string? remoteName, byte[] data)
{
    public Socket socket { get; } = socket;
    public int connectionId { get; } = connectionId;
    public string? remoteName { get; } = remoteName;
    public byte[] data { get; } = data;

    /// <summary>Bytes already sent.</summary>
    public int offset { get; set; }
}
