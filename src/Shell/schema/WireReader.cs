/*
 * Walks a span of protobuf bytes with one cursor, Position, which each successful read moves past
 * what it took. Callers pass a limit, the end of the enclosing message or run, and a text that
 * opens the error message. ReadLengthEnd turns a length prefix into the limit for a nested run,
 * and Skip combines the other reads to pass over a whole value, calling itself for groups.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Qmx.Shell.Schema;

/// <summary>
/// Reads protobuf wire values from a buffer. Every read checks the limit it is given, so damaged
/// bytes end in a <see cref="SchemaException"/> and never read past the buffer or loop.
/// </summary>
internal ref struct WireReader(ReadOnlySpan<byte> data)
{
    /// <summary>Deepest nesting of messages and groups taken from the wire (the protobuf library's own limit).</summary>
    public const int MaxDepth = 100;

    private readonly ReadOnlySpan<byte> _data = data;

    /// <summary>
    /// Must stay at or below the limit passed to a read, because the length check casts the
    /// remaining count to unsigned.
    /// </summary>
    public int Position;

    public readonly int Length => _data.Length;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong ReadVarint(int limit, string what)
    {
        // One-byte values (below 128) are finished here; longer or missing ones start again from
        // the unchanged Position in the slow path.
        int p = Position;
        if (p < limit)
        {
            byte b = _data[p];
            if (b < 0x80)
            {
                Position = p + 1;
                return b;
            }
        }
        return ReadLongVarint(limit, what);
    }

    private ulong ReadLongVarint(int limit, string what)
    {
        ulong value = 0;
        int p = Position;
        // Seven bits per byte, lowest group first: 0x96 0x01 gives 22 + (1 << 7) = 150. Shifts run
        // from 0 to 63, so ten bytes are the most accepted.
        for (int shift = 0; shift < 70; shift += 7)
        {
            if (p >= limit)
                throw new SchemaException($"{what}: truncated varint");
            byte b = _data[p++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                // Position moves only once the last byte is found, so a failed read leaves it at
                // the start.
                Position = p;
                return value;
            }
        }
        throw new SchemaException($"{what}: varint longer than 10 bytes");
    }

    public uint ReadFixed32(int limit, string what)
    {
        if (limit - Position < 4)
            throw new SchemaException($"{what}: truncated 4-byte value");
        uint value = BinaryPrimitives.ReadUInt32LittleEndian(_data[Position..]);
        Position += 4;
        return value;
    }

    public ulong ReadFixed64(int limit, string what)
    {
        if (limit - Position < 8)
            throw new SchemaException($"{what}: truncated 8-byte value");
        ulong value = BinaryPrimitives.ReadUInt64LittleEndian(_data[Position..]);
        Position += 8;
        return value;
    }

    /// <summary>Reads a length prefix and gives the end of the run it announces.</summary>
    public int ReadLengthEnd(int limit, string what)
    {
        ulong length = ReadVarint(limit, what);
        // Compared as ulong before the cast, so a huge length cannot wrap into a small or negative
        // int.
        if (length > (ulong)(limit - Position))
            throw new SchemaException($"{what}: length {length} goes beyond the end of the buffer ({limit - Position} bytes left)");
        return Position + (int)length;
    }

    /// <summary>
    /// Leaves Position alone; the caller moves it past the run.
    /// </summary>
    public readonly ReadOnlySpan<byte> Slice(int start, int end) => _data[start..end];

    /// <summary>Steps over a value of a field the schema does not know.</summary>
    public void Skip(int wireType, int number, int limit, int depth, string what)
    {
        switch (wireType)
        {
            case WireType.Varint:
                ReadVarint(limit, what);
                return;
            case WireType.Fixed64:
                ReadFixed64(limit, what);
                return;
            case WireType.LengthDelimited:
                Position = ReadLengthEnd(limit, what);
                return;
            case WireType.Fixed32:
                ReadFixed32(limit, what);
                return;
            case WireType.StartGroup:
                // Each nested group adds one to depth, which bounds the recursion: 99 still
                // enters, 100 throws.
                if (depth >= MaxDepth)
                    throw new SchemaException($"{what}: nesting deeper than {MaxDepth} levels");
                while (true)
                {
                    if (Position >= limit)
                        throw new SchemaException($"{what}: group {number} has no end");
                    ulong tag = ReadVarint(limit, what);
                    int inner = TagNumber(tag, what);
                    int type = (int)(tag & 7);
                    if (type == WireType.EndGroup)
                    {
                        // An end marker must carry the number of the group it closes.
                        if (inner != number)
                            throw new SchemaException($"{what}: group {number} ends as group {inner}");
                        return;
                    }
                    Skip(type, inner, limit, depth + 1, what);
                }
            case WireType.EndGroup:
                throw new SchemaException($"{what}: end of group {number} without its start");
            default:
                throw new SchemaException($"{what}: bad wire type {wireType} (field {number})");
        }
    }

    public static int TagNumber(ulong tag, string what)
    {
        ulong number = tag >> 3;
        // The largest field number is 2^29 - 1; checking first keeps the cast to int exact.
        if (number == 0 || number > 536_870_911)
            throw new SchemaException($"{what}: bad field number {number}");
        return (int)number;
    }
}
