/*
 * Data and Talk each work out the body size, reject what the 2-byte length can't describe, then
 * fill one array with big-endian fields; Json encodes its text and goes through Data. The leading
 * length excludes its own two bytes, so offsets here are two higher than those ClientFrame uses to
 * read the body.
 */
using System.Buffers.Binary;
using System.Text;

namespace Qmx.GameServer.Protocol;

/// <summary>
/// Builds frames as the client writes them. The server never sends these; test clients and tools
/// that stand in for the client do.
/// </summary>
public static class ClientFrameWriter
{
    public static byte[] Data(uint command, PayloadKind kind, ReadOnlySpan<byte> payload, ushort serverType = 0, byte zipFlag = 0)
    {
        // This must come before the ushort casts below, which would silently wrap: 65525 bytes is
        // the most that fits beside the 10-byte header.
        if (payload.Length > WireFormat.MaxClientPayload)
            throw new ArgumentException($"payload of {payload.Length} bytes exceeds {WireFormat.MaxClientPayload}");
        var frame = new byte[WireFormat.ClientLengthSize + WireFormat.ClientDataHeaderSize + payload.Length];
        var span = frame.AsSpan();
        // With a 5-byte payload the array has 17 bytes, this field holds 15 and the payload length
        // at offset 10 holds 5.
        BinaryPrimitives.WriteUInt16BigEndian(span, (ushort)(payload.Length + WireFormat.ClientDataHeaderSize));
        span[2] = zipFlag;
        span[3] = (byte)kind;
        BinaryPrimitives.WriteUInt16BigEndian(span[4..], serverType);
        BinaryPrimitives.WriteUInt32BigEndian(span[6..], command);
        BinaryPrimitives.WriteUInt16BigEndian(span[10..], (ushort)payload.Length);
        payload.CopyTo(span[12..]);
        return frame;
    }

    public static byte[] Json(uint command, string text, ushort serverType = 0) =>
        Data(command, PayloadKind.Json, Encoding.UTF8.GetBytes(text), serverType);

    public static byte[] Talk(uint version, uint command, string text, ReadOnlySpan<byte> extra)
    {
        byte[] textBytes = Encoding.UTF8.GetBytes(text);
        // The 12 covers version (4), command (4) and two 2-byte lengths. Text "hi" with 3 extra
        // bytes gives a body of 17, with the extra length at offset 14 and the extra bytes from
        // 16.
        int bodyLength = 12 + textBytes.Length + extra.Length;
        // Limiting the whole body also keeps the text and extra lengths within their 16-bit
        // fields.
        if (bodyLength > WireFormat.MaxClientBody)
            throw new ArgumentException($"talk frame body of {bodyLength} bytes exceeds {WireFormat.MaxClientBody}");
        var frame = new byte[2 + bodyLength];
        var span = frame.AsSpan();
        BinaryPrimitives.WriteUInt16BigEndian(span, (ushort)bodyLength);
        BinaryPrimitives.WriteUInt32BigEndian(span[2..], version);
        BinaryPrimitives.WriteUInt32BigEndian(span[6..], command);
        BinaryPrimitives.WriteUInt16BigEndian(span[10..], (ushort)textBytes.Length);
        textBytes.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt16BigEndian(span[(12 + textBytes.Length)..], (ushort)extra.Length);
        extra.CopyTo(span[(14 + textBytes.Length)..]);
        return frame;
    }
}
