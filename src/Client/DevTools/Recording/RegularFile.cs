using System.Runtime.InteropServices;

namespace Qmx.Client.DevTools.Recording;

/// <summary>
/// Whether a path names a plain file rather than a device, a pipe or a socket; .NET's file
/// attributes do not tell them apart on Unix. Linux asks statx (its layout is the same on every
/// architecture); elsewhere every file counts as plain.
/// </summary>
internal static partial class RegularFile
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const ushort TypeMask = 0xF000, Regular = 0x8000;

    public static bool Is(string path)
    {
        if (!OperatingSystem.IsLinux())
            return true;
        Span<byte> buffer = stackalloc byte[256];
        if (Statx(AtFdCwd, path, 0, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0)
            return true; // unknown: treat it as the file it says it is
        ushort mode = BitConverter.ToUInt16(buffer.Slice(ModeOffset, 2));
        return (mode & TypeMask) == Regular;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, ref byte buffer);
}
