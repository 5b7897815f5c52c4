namespace Qmx.Client.DevTools.Recording;

/// <summary>
/// A session record file, version 1:
/// <list type="number">
/// <item>8 bytes of magic, "QMXREC" then CR LF (a transfer that rewrites line ends shows at once);</item>
/// <item>the version, an unsigned 16-bit little-endian number;</item>
/// <item>a Brotli stream of items. An item is its kind (one byte, an
/// <see cref="Qmx.Engine.Session.OutsideKind"/>), its payload's length (unsigned LEB128) and the payload;</item>
/// <item>the length of the Brotli stream, a signed 64-bit little-endian number, so a file cut anywhere is told apart.</item>
/// </list>
/// Items belong to the frame whose Frame item (payload: its seconds, a little-endian double) came last;
/// items before the first frame belong to the start. The last item is End (payload: the number of
/// frames, LEB128): a file without it was cut off. Payloads of the other kinds are written by their
/// seams with <see cref="System.IO.BinaryWriter"/> (strings as length-prefixed UTF-8); an empty Input
/// item means the same input as the frame before.
/// </summary>
public static class SessionRecordFormat
{
    public static ReadOnlySpan<byte> Magic => "QMXREC\r\n"u8;

    public const ushort Version = 1;

    /// <summary>A payload longer than this is damage, not data.</summary>
    public const int MaxPayload = 64 * 1024 * 1024;
}
