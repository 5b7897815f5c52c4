/*
 * Opens a capture device through AlsaNative in the format VoiceFormat sets and wraps its handle in
 * a stream that owns it until Dispose. Trouble while opening comes back as null with a reason,
 * while a device fault during reading throws IOException. Nothing locks the handle, so Read and
 * Dispose must not overlap; RoomMicrophone keeps both on its own thread.
 */
namespace Qmx.Shell.Services;

/// <summary>
/// The microphone through ALSA ("default" unless a device is named). Opened non-blocking, so a
/// device that stops delivering never holds a reader: reads wait in short sleeps and give up
/// after a while.
/// </summary>
public sealed class AlsaCaptureSource : IVoiceCaptureSource
{
    /// <summary>
    /// 0.2 seconds, which at 16 kHz is 3200 samples or ten voice frames.
    /// </summary>
    private const uint LatencyMicroseconds = 200_000;

    public AlsaCaptureSource(string device = "default") => Device = device;

    public string Device { get; }

    public IVoiceCaptureStream? Open(out string error)
    {
        nint pcm;
        // Tested before any native call, so other platforms never try to load the library.
        if (!OperatingSystem.IsLinux())
        {
            error = "no microphone: voice capture is not available on this platform";
            return null;
        }
        Qmx.Engine.Platform.AlsaErrorHandler.Install();
        try
        {
            int result = AlsaNative.Open(out pcm, Device, AlsaNative.StreamCapture, AlsaNative.OpenNonBlocking);
            if (result < 0)
            {
                error = $"no microphone: cannot open capture device \"{Device}\": {AlsaNative.Describe(result)}";
                return null;
            }
            // Each later step runs only if the one before succeeded, so result keeps the first
            // failure's code. The 1 lets ALSA resample when the hardware has no 16 kHz rate.
            result = AlsaNative.SetParameters(pcm, AlsaNative.FormatS16LittleEndian, AlsaNative.AccessReadWriteInterleaved,
                VoiceFormat.Channels, VoiceFormat.SampleRate, 1, LatencyMicroseconds);
            if (result >= 0)
                result = AlsaNative.Prepare(pcm);
            if (result >= 0)
                result = AlsaNative.Start(pcm);
            if (result < 0)
            {
                string reason = AlsaNative.Describe(result);
                // No stream owns the handle yet, so it must be closed here or the device would
                // stay open.
                AlsaNative.Close(pcm);
                error = $"capture device \"{Device}\" does not take 16 kHz mono: {reason}";
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            error = "no microphone: the ALSA library is not installed";
            return null;
        }
        error = "";
        return new Stream(pcm);
    }

    private sealed class Stream(nint pcm) : IVoiceCaptureStream
    {
        private static readonly TimeSpan Wait = TimeSpan.FromMilliseconds(5);
        /// <summary>
        /// Ten sleeps of 5 ms make a silent device hold a reader for about 50 ms before Read
        /// answers 0.
        /// </summary>
        private const int WaitsPerRead = 10;
        private nint _pcm = pcm;

        public unsafe int Read(Span<short> samples)
        {
            ObjectDisposedException.ThrowIf(_pcm == 0, this);
            for (int attempt = 0; ; attempt++)
            {
                nint got;
                // ALSA counts frames, not samples; passing the span's length is right only because
                // the format is mono.
                fixed (short* buffer = samples)
                    got = AlsaNative.ReadInterleaved(_pcm, buffer, (nuint)samples.Length);
                if (got > 0)
                    return (int)got;
                if (got == AlsaNative.ErrorAgain || got == 0)
                {
                    if (attempt >= WaitsPerRead)
                        return 0;
                    Thread.Sleep(Wait);
                    continue;
                }
                // An overrun or a suspend: let ALSA put the stream back, or report the fault.
                int recovered = AlsaNative.Recover(_pcm, (int)got, 1);
                // Recover hands back a negative code for an error it cannot mend.
                if (recovered < 0)
                    throw new IOException("microphone failed: " + AlsaNative.Describe((int)got));
                // After an overrun, recovery leaves the stream prepared but not running, so
                // capture has to be started again.
                AlsaNative.Start(_pcm);
            }
        }

        public void Dispose()
        {
            if (_pcm == 0)
                return;
            AlsaNative.Close(_pcm);
            // Zero marks the stream closed: a second Dispose does nothing, and Read throws instead
            // of using a dead handle.
            _pcm = 0;
        }
    }
}
