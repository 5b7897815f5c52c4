using System.Buffers.Binary;
using System.Text;
using Snappier;

namespace Qmx.Shell.Net;

/// <summary>What a queued packet turned out to be at delivery.</summary>
public enum PacketOutcome
{
    /// <summary>A JSON (or any non-schema kind) packet: <see cref="DecodedPacket.Text"/> and its byte count.</summary>
    Json,

    /// <summary>A schema packet: <see cref="DecodedPacket.Bytes"/>.</summary>
    Schema,

    /// <summary>The server's heartbeat answer; dropped without a word.</summary>
    Heartbeat,

    /// <summary>Refused: <see cref="DecodedPacket.Warning"/> says why, and the connection is to be closed.</summary>
    Refused,
}

public readonly record struct DecodedPacket(PacketOutcome Outcome, uint Command, string? Text, byte[]? Bytes, int ByteCount, string? Warning);

/// <summary>
/// Reads a whole incoming packet (flag, kind, body length, command, payload length, payload, ignored
/// trailing bytes) into what the scripts receive.
/// </summary>
public static class PacketDecoder
{
    public const int HeaderSize = 10;

    /// <summary>
    /// A Snappy block cannot expand by more than this factor (a 3-byte copy element yields at most 64
    /// bytes), so a block that claims more is broken and is refused before anything is allocated.
    /// </summary>
    private const int MaxSnappyExpansion = 32;

    public static DecodedPacket Decode(byte[] packet, uint heartbeatCommand)
    {
        if (packet.Length < HeaderSize)
            return Refuse(0, "Socket: dropped packet shorter than protocol header");

        var span = packet.AsSpan();
        uint command = BinaryPrimitives.ReadUInt32BigEndian(span[4..]);
        if (command == heartbeatCommand)
            return new DecodedPacket(PacketOutcome.Heartbeat, command, null, null, 0, null);

        int length = BinaryPrimitives.ReadUInt16BigEndian(span[8..]);
        int available = packet.Length - HeaderSize;
        if (length > available)
            return Refuse(command, $"Socket: invalid inner payload length {length}, available {available}");

        try
        {
            ReadOnlySpan<byte> payload = span.Slice(HeaderSize, length);
            byte[]? inflated = null;
            if (packet[0] == 1)
            {
                inflated = Inflate(payload);
                payload = inflated;
            }
            if (packet[1] == 1)
                return new DecodedPacket(PacketOutcome.Schema, command, null, inflated ?? payload.ToArray(), payload.Length, null);
            return new DecodedPacket(PacketOutcome.Json, command, Encoding.UTF8.GetString(payload), null, payload.Length, null);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException)
        {
            return Refuse(command, $"Socket: failed to decode packet cmd={command}: {e.Message}");
        }
    }

    private static byte[] Inflate(ReadOnlySpan<byte> block)
    {
        int claimed = Snappy.GetUncompressedLength(block);
        if (claimed < 0 || (long)claimed > (long)block.Length * MaxSnappyExpansion)
            throw new InvalidDataException($"Snappy block of {block.Length} bytes claims {claimed} bytes");
        var output = new byte[claimed];
        int written = Snappy.Decompress(block, output);
        if (written != claimed)
            throw new InvalidDataException($"Snappy block produced {written} of {claimed} bytes");
        return output;
    }

    private static DecodedPacket Refuse(uint command, string warning) =>
        new(PacketOutcome.Refused, command, null, null, 0, warning);
}
