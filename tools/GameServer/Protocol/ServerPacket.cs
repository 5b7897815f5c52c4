using System.Buffers.Binary;
using System.Text;

namespace Qmx.GameServer.Protocol;

/// <summary>
/// A packet for the client. The payload (and trailer) memory is only read while the packet is
/// written; the sender may reuse it once the send has completed.
/// </summary>
public readonly record struct ServerPacket(
    uint Command,
    PayloadKind Kind,
    ReadOnlyMemory<byte> Payload,
    byte ZipFlag = 0,
    ReadOnlyMemory<byte> Trailer = default)
{
    public static ServerPacket Json(uint command, string text) =>
        new(command, PayloadKind.Json, Encoding.UTF8.GetBytes(text));

    public static ServerPacket Schema(uint command, ReadOnlyMemory<byte> bytes) =>
        new(command, PayloadKind.Schema, bytes);

    /// <summary>This packet with its payload Snappy-compressed and flagged so.</summary>
    public ServerPacket Compressed() =>
        this with { Payload = SnappyBlock.Compress(Payload.Span), ZipFlag = WireFormat.SnappyFlag };

    /// <summary>Body length B: command, payload length, payload and trailer.</summary>
    public int BodyLength => WireFormat.MinPacketBody + Payload.Length + Trailer.Length;

    /// <summary>Bytes the packet takes on the wire.</summary>
    public int EncodedLength => WireFormat.PacketPrefixSize + BodyLength;

    /// <summary>Writes the packet into <paramref name="destination"/>, which must hold <see cref="EncodedLength"/> bytes.</summary>
    /// <exception cref="ArgumentException">The packet does not fit the protocol's 16-bit lengths.</exception>
    public int WriteTo(Span<byte> destination)
    {
        if (Payload.Length > ushort.MaxValue || BodyLength > WireFormat.MaxPacketBody)
            throw new ArgumentException($"packet body of {BodyLength} bytes exceeds {WireFormat.MaxPacketBody}");
        destination[0] = ZipFlag;
        destination[1] = (byte)Kind;
        BinaryPrimitives.WriteUInt16BigEndian(destination[2..], (ushort)BodyLength);
        BinaryPrimitives.WriteUInt32BigEndian(destination[4..], Command);
        BinaryPrimitives.WriteUInt16BigEndian(destination[8..], (ushort)Payload.Length);
        Payload.Span.CopyTo(destination[WireFormat.PacketHeaderSize..]);
        Trailer.Span.CopyTo(destination[(WireFormat.PacketHeaderSize + Payload.Length)..]);
        return EncodedLength;
    }

    public byte[] ToArray()
    {
        var bytes = new byte[EncodedLength];
        WriteTo(bytes);
        return bytes;
    }
}
