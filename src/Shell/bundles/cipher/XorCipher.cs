using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Qmx.Shell.Bundles;

/// <summary>
/// The bundle cipher: byte i of a file is XORed with key byte (i mod 4), the key bytes being
/// the little-endian bytes of a 32-bit value. The same pass enciphers and deciphers.
/// One pass, in place, no allocation; wide vectors where the machine has them.
/// </summary>
public static class XorCipher
{
    /// <summary>Key byte n is bits 8n..8n+7 of the key value.</summary>
    public static byte[] KeyBytes(uint key)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, key);
        return bytes;
    }

    public static uint KeyValue(ReadOnlySpan<byte> keyBytes)
    {
        if (keyBytes.Length != 4)
            throw new ArgumentException("a cipher key has exactly 4 bytes", nameof(keyBytes));
        return BinaryPrimitives.ReadUInt32LittleEndian(keyBytes);
    }

    /// <summary>
    /// Applies the cipher to <paramref name="data"/>, whose first byte sits at
    /// <paramref name="position"/> in the whole file.
    /// </summary>
    public static void Apply(Span<byte> data, long position, uint key)
    {
        // Rotating the key by the start offset lines key byte 0 up with data[0]; every vector
        // width is a multiple of 4, so the rotated pattern then repeats across each vector.
        uint rotated = BitOperations.RotateRight(key, 8 * (int)(position & 3));
        uint lane = BitConverter.IsLittleEndian ? rotated : BinaryPrimitives.ReverseEndianness(rotated);
        ref byte start = ref MemoryMarshal.GetReference(data);
        nuint length = (nuint)data.Length;
        nuint i = 0;

        if (Vector512.IsHardwareAccelerated && length >= 128)
        {
            var k = Vector512.Create(lane).AsByte();
            for (; i + 128 <= length; i += 128)
            {
                var a = Vector512.LoadUnsafe(ref start, i);
                var b = Vector512.LoadUnsafe(ref start, i + 64);
                (a ^ k).StoreUnsafe(ref start, i);
                (b ^ k).StoreUnsafe(ref start, i + 64);
            }
        }
        if (Vector256.IsHardwareAccelerated && length - i >= 32)
        {
            var k = Vector256.Create(lane).AsByte();
            for (; i + 128 <= length; i += 128)
            {
                var a = Vector256.LoadUnsafe(ref start, i);
                var b = Vector256.LoadUnsafe(ref start, i + 32);
                var c = Vector256.LoadUnsafe(ref start, i + 64);
                var d = Vector256.LoadUnsafe(ref start, i + 96);
                (a ^ k).StoreUnsafe(ref start, i);
                (b ^ k).StoreUnsafe(ref start, i + 32);
                (c ^ k).StoreUnsafe(ref start, i + 64);
                (d ^ k).StoreUnsafe(ref start, i + 96);
            }
            for (; i + 32 <= length; i += 32)
                (Vector256.LoadUnsafe(ref start, i) ^ k).StoreUnsafe(ref start, i);
        }
        if (Vector128.IsHardwareAccelerated && length - i >= 16)
        {
            var k = Vector128.Create(lane).AsByte();
            for (; i + 16 <= length; i += 16)
                (Vector128.LoadUnsafe(ref start, i) ^ k).StoreUnsafe(ref start, i);
        }
        for (; i + 4 <= length; i += 4)
        {
            ref byte word = ref Unsafe.Add(ref start, i);
            Unsafe.WriteUnaligned(ref word, Unsafe.ReadUnaligned<uint>(ref word) ^ lane);
        }
        for (; i < length; i++)
            Unsafe.Add(ref start, i) ^= (byte)(rotated >> (8 * (int)(i & 3)));
    }
}
