using System.Buffers;

namespace Qmx.GameServer.Protocol;

/// <summary>Cuts client frames out of a byte sequence as it arrives.</summary>
public static class ClientFrameReader
{
    /// <summary>
    /// Takes one whole frame from the front of <paramref name="buffer"/> and advances it past the frame.
    /// Returns false, leaving the buffer untouched, while the frame is incomplete. The frame's bytes are
    /// copied into a new array, so the caller may release the sequence right after.
    /// </summary>
    /// <exception cref="InvalidDataException">The frame is too short to be a frame of this protocol.</exception>
    public static bool TryRead(ref ReadOnlySequence<byte> buffer, out ClientFrame? frame)
    {
        frame = null;
        if (buffer.Length < WireFormat.ClientLengthSize)
            return false;
        Span<byte> lengthBytes = stackalloc byte[WireFormat.ClientLengthSize];
        buffer.Slice(0, WireFormat.ClientLengthSize).CopyTo(lengthBytes);
        int length = (lengthBytes[0] << 8) | lengthBytes[1];
        if (length < WireFormat.ClientDataHeaderSize)
            throw new InvalidDataException($"client frame length {length} is shorter than a frame header");
        if (buffer.Length < WireFormat.ClientLengthSize + length)
            return false;
        var body = new byte[length];
        buffer.Slice(WireFormat.ClientLengthSize, length).CopyTo(body);
        buffer = buffer.Slice(WireFormat.ClientLengthSize + length);
        frame = new ClientFrame(body);
        return true;
    }
}
