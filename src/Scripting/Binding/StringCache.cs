using System.Text;

namespace Qmx.Scripting.Binding;

/// <summary>
/// Short Lua strings are interned, so the same text keeps its address while it lives. This
/// per-thread cache maps an address and its bytes to the decoded text, which spares the
/// decoding and the allocation when scripts pass the same short texts again and again.
/// An entry counts only when the bytes match too, so a reused address never gives a stale text.
/// </summary>
internal static unsafe class StringCache
{
    private const int Size = 512;
    private const int MaxLength = 40;

    private struct Entry
    {
        public nint Address;
        public byte[]? Bytes;
        public string? Text;
    }

    [ThreadStatic] private static Entry[]? t_entries;

    public static string Get(byte* p, int length)
    {
        if (length == 0)
            return string.Empty;
        var bytes = new ReadOnlySpan<byte>(p, length);
        if (length > MaxLength)
            return Encoding.UTF8.GetString(bytes);
        Entry[] entries = t_entries ??= new Entry[Size];
        nint address = (nint)p;
        ref Entry e = ref entries[(int)((ulong)address >> 4) & (Size - 1)];
        if (e.Address == address && e.Bytes is { } known && bytes.SequenceEqual(known))
            return e.Text!;
        string text = Encoding.UTF8.GetString(bytes);
        e.Address = address;
        e.Bytes = bytes.ToArray();
        e.Text = text;
        return text;
    }
}
