using Qmx.Engine.Assets;

namespace Qmx.Engine.Audio;

/// <summary>
/// An audio device without sound: voices keep their state and their position advances with real
/// frame time, so a non-looping voice stops when its clip's length has played.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private readonly List<HeadlessVoice> _voices = new();

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Every voice made and not yet disposed (tests inspect it).</summary>
    public IReadOnlyList<IAudioVoice> Voices => _voices;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new HeadlessVoice(this, clip);
        _voices.Add(voice);
        return voice;
    }

    public void Update(double unscaledSeconds)
    {
        foreach (var v in _voices) v.Advance(unscaledSeconds);
    }

    public void Dispose() => _voices.Clear();

    private sealed class HeadlessVoice(HeadlessAudioDevice device, AudioClip clip) : IAudioVoice
    {
        public AudioClip Clip { get; } = clip;
        public float Volume { get; set; } = 1f;
        public bool Loop { get; set; }
        public bool IsPlaying { get; private set; }
        public bool IsPaused { get; private set; }
        public double Position { get; set; }

        public void Play() { Position = 0; IsPlaying = true; IsPaused = false; }
        public void Pause() { if (IsPlaying) { IsPlaying = false; IsPaused = true; } }
        public void Resume() { if (IsPaused) { IsPaused = false; IsPlaying = true; } }
        public void Stop() { IsPlaying = false; IsPaused = false; Position = 0; }

        public void Advance(double seconds)
        {
            if (!IsPlaying) return;
            Position += seconds;
            var length = Clip.Length;
            if (Position < length) return;
            if (Loop && length > 0) Position %= length;
            else Stop();
        }

        public void Dispose() => device._voices.Remove(this);
    }
}
