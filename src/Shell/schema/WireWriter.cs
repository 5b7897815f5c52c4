using System.Buffers.Binary;

namespace Qmx.Shell.Schema;

/// <summary>
/// A growing buffer of protobuf wire values, reused from one encode to the next. A nested
/// message is written in place after a one-byte length hole that is widened once its length is known.
/// </summary>
internal sealed class WireWriter
{
    private byte[] _buffer = new byte[256];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    public void Reset() => Length = 0;

    public void Tag(int number, int wireType) => Varint(((ulong)(uint)number << 3) | (uint)wireType);

    public void Varint(ulong value)
    {
        Ensure(10);
        while (value >= 0x80)
        {
            _buffer[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _buffer[Length++] = (byte)value;
    }

    public void Fixed32(uint value)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(Length), value);
        Length += 4;
    }

    public void Fixed64(ulong value)
    {
        Ensure(8);
        BinaryPrimitives.WriteUInt64LittleEndian(_buffer.AsSpan(Length), value);
        Length += 8;
    }

    public void LengthDelimited(ReadOnlySpan<byte> bytes)
    {
        Varint((ulong)bytes.Length);
        Ensure(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(Length));
        Length += bytes.Length;
    }

    /// <summary>Leaves a hole for a length; give the result to <see cref="EndLength"/>.</summary>
    public int BeginLength()
    {
        Ensure(1);
        return Length++;
    }

    public void EndLength(int hole)
    {
        int length = Length - hole - 1;
        int size = VarintSize((uint)length);
        if (size > 1)
        {
            Ensure(size - 1);
            Buffer.BlockCopy(_buffer, hole + 1, _buffer, hole + size, length);
            Length += size - 1;
        }
        uint value = (uint)length;
        int p = hole;
        while (value >= 0x80)
        {
            _buffer[p++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _buffer[p] = (byte)value;
    }

    private static int VarintSize(uint value)
    {
        int size = 1;
        while (value >= 0x80)
        {
            value >>= 7;
            size++;
        }
        return size;
    }

    private void Ensure(int more)
    {
        if (Length + more <= _buffer.Length)
            return;
        // Frames carry at most 64 KiB; far larger is a script building something unbounded.
        if ((long)Length + more > 64L * 1024 * 1024)
            throw new SchemaException("the message grows beyond 64 MiB");
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + more));
    }
}
