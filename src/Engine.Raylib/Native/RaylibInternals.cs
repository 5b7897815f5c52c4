using System.Globalization;
using System.Runtime.InteropServices;

namespace Qmx.Engine.Raylib.Native;

/// <summary>
/// Addresses of functions Raylib's library holds but does not export (the GLFW it is built with):
/// found in the library's symbol table and checked against an exported function, so a library
/// laid out differently gives nothing rather than a wrong address. Linux only.
/// </summary>
internal static class RaylibInternals
{
    private const string Probe = "IsMouseButtonDown";

    /// <summary>The addresses of <paramref name="names"/> in the loaded library, or null when any is missing.</summary>
    public static nint[]? Find(params string[] names)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || !Path.GetFileName(parts[5]).StartsWith("libraylib.so", StringComparison.Ordinal)
                || ulong.Parse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture) != 0)
                continue;
            string path = parts[5].Trim();
            ulong start = ulong.Parse(parts[0].Split('-')[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var symbols = ElfSymbols.Find(path, [.. names, Probe]);
            if (!symbols.TryGetValue(Probe, out ulong probeAt))
                return null;
            if (!NativeLibrary.TryLoad(path, out var library) || !NativeLibrary.TryGetExport(library, Probe, out var exported))
                return null;
            ulong bias = (ulong)exported - probeAt;
            if (bias != start)
                return null;
            var found = new nint[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                if (!symbols.TryGetValue(names[i], out ulong at))
                    return null;
                found[i] = (nint)(bias + at);
            }
            return found;
        }
        return null;
    }

    /// <summary>Whether a failure to read the library is one <see cref="Find"/> can meet (and the caller falls back).</summary>
    public static bool IsReadFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or FormatException or OverflowException or ArgumentException or IndexOutOfRangeException;
}
