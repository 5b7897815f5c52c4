namespace Qmx.Shell.Services;

/// <summary>
/// Sums the decoded frames of every speaker of a room into one stream as they arrive: each speaker
/// writes from where it last stopped (or from the play position when it fell behind), so two
/// people talking at once are heard together. Thread-safe; the receive task adds, the main thread takes.
/// </summary>
public sealed class RoomMixer
{
    private const int Capacity = VoiceFormat.SampleRate * 2; // two seconds in hand at most

    private readonly float[] _ring = new float[Capacity];
    private readonly Dictionary<string, long> _writeAt = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private long _readAt;
    private long _end;

    /// <summary>Mixes one frame of a speaker in. Sound more than two seconds ahead is dropped.</summary>
    public void Add(string speaker, ReadOnlySpan<short> pcm, float gain = 1f)
    {
        lock (_gate)
        {
            long start = Math.Max(_writeAt.GetValueOrDefault(speaker), _readAt);
            if (start + pcm.Length - _readAt > Capacity)
                return;
            for (int i = 0; i < pcm.Length; i++)
            {
                ref float slot = ref _ring[(start + i) % Capacity];
                slot = Math.Clamp(slot + pcm[i] / 32768f * gain, -1f, 1f);
            }
            _writeAt[speaker] = start + pcm.Length;
            _end = Math.Max(_end, start + pcm.Length);
        }
    }

    /// <summary>Samples mixed and not yet taken.</summary>
    public int Available
    {
        get { lock (_gate) return (int)(_end - _readAt); }
    }

    /// <summary>Takes everything mixed so far, or null when nothing is.</summary>
    public float[]? Take()
    {
        lock (_gate)
        {
            int n = (int)(_end - _readAt);
            if (n == 0)
                return null;
            var samples = new float[n];
            for (int i = 0; i < n; i++)
            {
                long at = (_readAt + i) % Capacity;
                samples[i] = _ring[at];
                _ring[at] = 0;
            }
            _readAt = _end;
            return samples;
        }
    }

    public void Forget(string speaker)
    {
        lock (_gate) _writeAt.Remove(speaker);
    }
}
