using System.Buffers.Binary;
using System.Text;

namespace Qmx.GameServer.Protocol;

/// <summary>
/// One frame the client wrote: the bytes after its 2-byte length field. Data frames and talk frames
/// share the frame length and the command position, so the command is known before the frame is
/// read either way; the handler that owns the command decides which view applies.
/// The frame owns its body array; handlers may keep it.
/// </summary>
public sealed class ClientFrame
{
    public ClientFrame(byte[] body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.Length < WireFormat.ClientDataHeaderSize)
            throw new InvalidDataException($"client frame of {body.Length} bytes is shorter than its header");
        Body = body;
    }

    /// <summary>The frame without its length field.</summary>
    public byte[] Body { get; }

    /// <summary>Bytes 4 to 7 of the body in both frame kinds.</summary>
    public uint Command => BinaryPrimitives.ReadUInt32BigEndian(Body.AsSpan(4));

    /// <summary>Reads the frame as a data frame (JSON or schema).</summary>
    public DataFrame AsData()
    {
        var span = Body.AsSpan();
        int n = BinaryPrimitives.ReadUInt16BigEndian(span[8..]);
        if (n != Body.Length - WireFormat.ClientDataHeaderSize)
            throw new InvalidDataException(
                $"data frame declares {n} payload bytes but carries {Body.Length - WireFormat.ClientDataHeaderSize}");
        return new DataFrame(
            span[0],
            (PayloadKind)span[1],
            BinaryPrimitives.ReadUInt16BigEndian(span[2..]),
            Command,
            Body.AsMemory(WireFormat.ClientDataHeaderSize, n));
    }

    /// <summary>Reads the frame as a combined talk frame (version, command, text, extra bytes).</summary>
    public TalkFrame AsTalk()
    {
        var span = Body.AsSpan();
        uint version = BinaryPrimitives.ReadUInt32BigEndian(span);
        int n = BinaryPrimitives.ReadUInt16BigEndian(span[8..]);
        int extraLengthAt = 10 + n;
        if (extraLengthAt + 2 > span.Length)
            throw new InvalidDataException($"talk frame text of {n} bytes leaves no room for the extra length");
        int m = BinaryPrimitives.ReadUInt16BigEndian(span[extraLengthAt..]);
        if (extraLengthAt + 2 + m != span.Length)
            throw new InvalidDataException($"talk frame declares {m} extra bytes but carries {span.Length - extraLengthAt - 2}");
        string text = Encoding.UTF8.GetString(span.Slice(10, n));
        return new TalkFrame(version, Command, text, Body.AsMemory(extraLengthAt + 2, m));
    }
}

/// <summary>A client data frame. <see cref="Payload"/> is a view into the frame's body.</summary>
public readonly record struct DataFrame(byte ZipFlag, PayloadKind Kind, ushort ServerType, uint Command, ReadOnlyMemory<byte> Payload)
{
    public bool IsCompressed => ZipFlag == WireFormat.SnappyFlag;

    /// <summary>The payload as sent, decompressed when the frame is flagged as Snappy.</summary>
    public ReadOnlyMemory<byte> DecodedPayload() => IsCompressed ? SnappyBlock.Decompress(Payload.Span) : Payload;

    /// <summary>The decoded payload as UTF-8 text.</summary>
    public string Text() => Encoding.UTF8.GetString(DecodedPayload().Span);
}

/// <summary>A combined talk frame. <see cref="Extra"/> is a view into the frame's body.</summary>
public readonly record struct TalkFrame(uint Version, uint Command, string Text, ReadOnlyMemory<byte> Extra);
