/*
 * Binds the libasound functions that AlsaCaptureSource calls on the handle Open gives: set
 * parameters, prepare, start, read, recover, close. A negative result is an error code, which
 * Describe turns into text.
 */
using System.Runtime.InteropServices;

namespace Qmx.Shell.Services;

/// <summary>The few calls of libasound's PCM interface that capture needs.</summary>
internal static partial class AlsaNative
{
    private const string Library = "libasound.so.2";

    public const int StreamCapture = 1;
    public const int OpenNonBlocking = 1;
    public const int FormatS16LittleEndian = 2;
    public const int AccessReadWriteInterleaved = 3;
    public const int ErrorAgain = -11; // -EAGAIN: no frames ready yet in non-blocking mode

    [LibraryImport(Library, EntryPoint = "snd_pcm_open", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(out nint pcm, string name, int stream, int mode);

    [LibraryImport(Library, EntryPoint = "snd_pcm_set_params")]
    public static partial int SetParameters(nint pcm, int format, int access, uint channels, uint rate, int softResample, uint latencyMicroseconds);

    [LibraryImport(Library, EntryPoint = "snd_pcm_prepare")]
    public static partial int Prepare(nint pcm);

    [LibraryImport(Library, EntryPoint = "snd_pcm_start")]
    public static partial int Start(nint pcm);

    /// <summary>
    /// The buffer must hold frames times channels samples. The result is the number of frames read,
    /// which may be fewer than asked, or a negative error.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "snd_pcm_readi")]
    public static unsafe partial nint ReadInterleaved(nint pcm, short* buffer, nuint frames);

    /// <summary>
    /// A silent value other than 0 keeps the library from printing the reason.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "snd_pcm_recover")]
    public static partial int Recover(nint pcm, int error, int silent);

    [LibraryImport(Library, EntryPoint = "snd_pcm_close")]
    public static partial int Close(nint pcm);

    /// <summary>
    /// Returned as a bare pointer because the text belongs to the library and must not be freed by
    /// marshalling.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "snd_strerror")]
    public static partial nint ErrorText(int error);

    public static string Describe(int error) => Marshal.PtrToStringUTF8(ErrorText(error)) ?? $"error {error}";
}
