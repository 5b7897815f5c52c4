namespace Qmx.Shell.Services;

/// <summary>Where recorded sound comes from: the microphone on the desktop, a synthesized source in tests.</summary>
public interface IVoiceCaptureSource
{
    /// <summary>
    /// Opens the source for 16 kHz mono, or returns null with the reason (no microphone, device busy).
    /// Must not block for long.
    /// </summary>
    IVoiceCaptureStream? Open(out string error);
}

/// <summary>An open capture. Read from one thread at a time; dispose to release the device.</summary>
public interface IVoiceCaptureStream : IDisposable
{
    /// <summary>
    /// Fills as much of <paramref name="samples"/> as the source has, waiting at most a short while
    /// (tens of milliseconds). Returns the samples read, 0 when nothing came in that while, and -1
    /// when the source has ended for good. A device fault throws <see cref="IOException"/>.
    /// </summary>
    int Read(Span<short> samples);
}
