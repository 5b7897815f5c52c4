using Qmx.Shell.Services;

namespace Qmx.Client.Tests;

/// <summary>A microphone hearing half a second of 500 Hz, then nothing.</summary>
public sealed class ToneMicrophone : IVoiceCaptureSource
{
    private volatile bool _done;

    /// <summary>True once the tone has been read to its end.</summary>
    public bool Done => _done;

    public IVoiceCaptureStream? Open(out string error)
    {
        error = "";
        return new Stream(this);
    }

    private sealed class Stream(ToneMicrophone owner) : IVoiceCaptureStream
    {
        private int _at;

        public int Read(Span<short> samples)
        {
            if (_at >= 8000)
            {
                owner._done = true;
                return -1;
            }
            int n = Math.Min(samples.Length, 8000 - _at);
            for (int i = 0; i < n; i++)
                samples[i] = (short)(12000 * Math.Sin(2 * Math.PI * 500 * (_at + i) / 16000));
            _at += n;
            return n;
        }

        public void Dispose() { }
    }
}
