using Snappier;

namespace Qmx.GameServer.Protocol;

/// <summary>Snappy raw blocks (no stream framing), which is what the protocol's compression flag means.</summary>
public static class SnappyBlock
{
    public static byte[] Compress(ReadOnlySpan<byte> data) => Snappy.CompressToArray(data);

    public static byte[] Decompress(ReadOnlySpan<byte> block) => Snappy.DecompressToArray(block);
}
