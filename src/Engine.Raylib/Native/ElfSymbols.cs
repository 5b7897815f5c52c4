using System.Text;

namespace Qmx.Engine.Raylib.Native;

/// <summary>
/// Reads the symbol table (".symtab") of an ELF64 little-endian shared library: the addresses of
/// functions the library holds but does not export. Only what finding a function needs is read.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTableType = 2; // SHT_SYMTAB

    /// <summary>The values (addresses relative to the load base) of the named symbols found; missing names are left out.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] file = File.ReadAllBytes(path);
        var span = file.AsSpan();
        if (file.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F'
            || span[4] != 2 /* 64-bit */ || span[5] != 1 /* little-endian */)
            return found;

        ulong sectionOffset = U64(span, 0x28);
        int sectionSize = U16(span, 0x3A), sectionCount = U16(span, 0x3C);
        for (int i = 0; i < sectionCount; i++)
        {
            int header = checked((int)sectionOffset + i * sectionSize);
            if (header + 64 > file.Length || U32(span, header + 4) != SymbolTableType)
                continue;
            int symbols = checked((int)U64(span, header + 0x18));
            int symbolsSize = checked((int)U64(span, header + 0x20));
            int entrySize = checked((int)U64(span, header + 0x38));
            int stringsHeader = checked((int)sectionOffset + (int)U32(span, header + 0x28) * sectionSize);
            int strings = checked((int)U64(span, stringsHeader + 0x18));
            if (entrySize < 24 || symbols + symbolsSize > file.Length)
                continue;
            for (int at = symbols; at + entrySize <= symbols + symbolsSize; at += entrySize)
            {
                int nameAt = strings + (int)U32(span, at);
                int end = span[nameAt..].IndexOf((byte)0);
                if (end <= 0)
                    continue;
                string name = Encoding.ASCII.GetString(span.Slice(nameAt, end));
                if (names.Contains(name))
                    found[name] = U64(span, at + 8);
            }
        }
        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BitConverter.ToUInt16(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => BitConverter.ToUInt32(s[at..]);
    private static ulong U64(ReadOnlySpan<byte> s, int at) => BitConverter.ToUInt64(s[at..]);
}
