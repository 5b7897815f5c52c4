using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Qmx.Engine.Platform;

/// <summary>
/// Keeps libasound's own error lines ("ALSA lib pcm.c:...") off the console: on a machine without
/// sound it prints a dozen of them for every device it tries, before the caller's one warning says
/// the same. Installed once, before the first device is opened, by whoever opens ALSA; the handler is
/// the library's, so it holds for every user of it in the process (Raylib's audio among them).
/// </summary>
public static unsafe partial class AlsaErrorHandler
{
    private const string Library = "libasound.so.2";
    private static int s_installed;
    private static long s_silenced;

    /// <summary>How many of the library's error lines were kept off the console.</summary>
    public static long Silenced => Interlocked.Read(ref s_silenced);

    /// <summary>Installs the handler (once; nothing where there is no libasound).</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref s_installed, 1) == 1)
            return;
        try
        {
            SetHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA, no lines to keep quiet.
        }
    }

    [LibraryImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // The C side is variadic (file, line, function, err, fmt, ...); the fixed arguments come as for any call.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) =>
        Interlocked.Increment(ref s_silenced);
}
