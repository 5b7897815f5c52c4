using Qmx.Shell.Services;

namespace Qmx.Shell.Tests.Services.Voice;

/// <summary>
/// A microphone that hears a pure tone for a while, then nothing more (the source ends). Paced,
/// it hands out sound no faster than real time, as a device does.
/// </summary>
public sealed class ToneCaptureSource(double frequency, double seconds, bool paced = false, double amplitude = 0.5) : IVoiceCaptureSource
{
    private int _delivered;

    public int Opened { get; private set; }

    public int Total => (int)(seconds * VoiceFormat.SampleRate);

    /// <summary>Whether an opened stream has handed out all its sound.</summary>
    public bool Finished => Volatile.Read(ref _delivered) >= Total;

    public IVoiceCaptureStream? Open(out string error)
    {
        error = "";
        Opened++;
        return new Stream(this, frequency, Total, paced, amplitude);
    }

    private sealed class Stream(ToneCaptureSource owner, double frequency, int total, bool paced, double amplitude) : IVoiceCaptureStream
    {
        private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
        private int _at;

        public int Read(Span<short> samples)
        {
            if (_at >= total)
                return -1;
            int n = Math.Min(samples.Length, total - _at);
            if (paced)
            {
                long due = (long)(_clock.Elapsed.TotalSeconds * VoiceFormat.SampleRate);
                if (due <= _at)
                {
                    Thread.Sleep(5);
                    return 0;
                }
                n = (int)Math.Min(n, due - _at);
            }
            for (int i = 0; i < n; i++)
                samples[i] = (short)(amplitude * short.MaxValue * Math.Sin(2 * Math.PI * frequency * (_at + i) / VoiceFormat.SampleRate));
            _at += n;
            Volatile.Write(ref owner._delivered, _at);
            return n;
        }

        public void Dispose() { }
    }
}

/// <summary>A microphone that opens, gives a little sound, then fails as a pulled device does.</summary>
public sealed class FailingCaptureSource : IVoiceCaptureSource
{
    public IVoiceCaptureStream? Open(out string error)
    {
        error = "";
        return new Stream();
    }

    private sealed class Stream : IVoiceCaptureStream
    {
        private int _reads;

        public int Read(Span<short> samples)
        {
            if (++_reads > 3)
                throw new IOException("the device was unplugged");
            samples.Clear();
            return samples.Length;
        }

        public void Dispose() { }
    }
}

/// <summary>A microphone that opens and then never gives a sample.</summary>
public sealed class SilentCaptureSource : IVoiceCaptureSource
{
    public IVoiceCaptureStream? Open(out string error)
    {
        error = "";
        return new Stream();
    }

    private sealed class Stream : IVoiceCaptureStream
    {
        public int Read(Span<short> samples)
        {
            Thread.Sleep(10);
            return 0;
        }

        public void Dispose() { }
    }
}

/// <summary>A microphone whose device the test swaps (plugged in later, say).</summary>
public sealed class SwitchableCaptureSource(IVoiceCaptureSource current) : IVoiceCaptureSource
{
    public IVoiceCaptureSource Current { get; set; } = current;

    public IVoiceCaptureStream? Open(out string error) => Current.Open(out error);
}
