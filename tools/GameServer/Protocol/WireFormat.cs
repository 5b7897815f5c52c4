namespace Qmx.GameServer.Protocol;

/// <summary>
/// Sizes and offsets shared by both directions. The two headers differ and must stay different:
/// the client's frames lead with their length, the server's packets carry it after flag and kind.
/// </summary>
public static class WireFormat
{
    /// <summary>Client frame: 2-byte length, then flag, kind, server type (2), command (4), payload length (2).</summary>
    public const int ClientLengthSize = 2;

    /// <summary>Bytes of a client data frame between its length field and its payload.</summary>
    public const int ClientDataHeaderSize = 10;

    /// <summary>Largest frame body the 2-byte length field can describe.</summary>
    public const int MaxClientBody = ushort.MaxValue;

    /// <summary>Largest payload of a client data frame.</summary>
    public const int MaxClientPayload = MaxClientBody - ClientDataHeaderSize;

    /// <summary>Server packet: flag, kind, body length (2); the body then holds command (4), payload length (2), payload, trailer.</summary>
    public const int PacketPrefixSize = 4;

    /// <summary>Smallest body a packet may declare: command and payload length.</summary>
    public const int MinPacketBody = 6;

    /// <summary>Largest body a packet may declare.</summary>
    public const int MaxPacketBody = ushort.MaxValue;

    /// <summary>Header bytes of a packet before its payload.</summary>
    public const int PacketHeaderSize = PacketPrefixSize + MinPacketBody;

    /// <summary>Largest payload of a server packet with no trailer.</summary>
    public const int MaxPacketPayload = MaxPacketBody - MinPacketBody;

    /// <summary>The compression flag value meaning "Snappy raw block"; any other value means plain.</summary>
    public const byte SnappyFlag = 1;
}
