using System.Buffers.Binary;

namespace Qmx.Shell.Net;

/// <summary>
/// Byte layouts of what the client writes. Distinct from the incoming packet header on purpose:
/// here the 2-byte frame length comes first.
/// </summary>
public static class OutgoingFrames
{
    /// <summary>Frame length field plus the data header.</summary>
    public const int DataFrameOverhead = 12;

    public const int MaxFrameLength = ushort.MaxValue;

    /// <summary>A data frame of 12 + n bytes with its header filled and room for the payload at offset 12.</summary>
    public static byte[] NewDataFrame(int payloadLength, int iszip, byte kind, int servertype, uint msgCmd)
    {
        var frame = new byte[DataFrameOverhead + payloadLength];
        var span = frame.AsSpan();
        BinaryPrimitives.WriteUInt16BigEndian(span, (ushort)(payloadLength + Qmx_SocketManager.Qmx_PACKET_HEADER_SIZE));
        span[2] = unchecked((byte)iszip);
        span[3] = kind;
        BinaryPrimitives.WriteUInt16BigEndian(span[4..], unchecked((ushort)servertype));
        BinaryPrimitives.WriteUInt32BigEndian(span[6..], msgCmd);
        BinaryPrimitives.WriteUInt16BigEndian(span[10..], (ushort)payloadLength);
        return frame;
    }

    /// <summary>The held first stage of a talk frame: n + 10, version, command, n, text.</summary>
    public static byte[] TalkFirstStage(int version, uint msgCmd, ReadOnlySpan<byte> text)
    {
        var frame = new byte[12 + text.Length];
        var span = frame.AsSpan();
        BinaryPrimitives.WriteUInt16BigEndian(span, (ushort)(text.Length + 10));
        BinaryPrimitives.WriteInt32BigEndian(span[2..], version);
        BinaryPrimitives.WriteUInt32BigEndian(span[6..], msgCmd);
        BinaryPrimitives.WriteUInt16BigEndian(span[10..], (ushort)text.Length);
        text.CopyTo(span[12..]);
        return frame;
    }

    /// <summary>
    /// The frame that is sent: outer length (held length + m), the held frame from byte 2 on, the
    /// 2-byte extra length and the extra bytes. The caller has checked that it fits.
    /// </summary>
    public static byte[] CombineTalk(ReadOnlySpan<byte> held, ReadOnlySpan<byte> extra)
    {
        var frame = new byte[held.Length + 2 + extra.Length];
        var span = frame.AsSpan();
        BinaryPrimitives.WriteUInt16BigEndian(span, (ushort)(held.Length + extra.Length));
        held[2..].CopyTo(span[2..]);
        BinaryPrimitives.WriteUInt16BigEndian(span[held.Length..], (ushort)extra.Length);
        extra.CopyTo(span[(held.Length + 2)..]);
        return frame;
    }
}
