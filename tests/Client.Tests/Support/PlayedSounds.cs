/*
 * Wraps a headless audio device so that tests can see which sounds were started. CreateVoice
 * returns a wrapper that forwards to the real voice and, on Play, adds an entry to the list owned
 * by the device. Tests read that list through Played.
 */
using Qmx.Engine.Assets;
using Qmx.Engine.Audio;

namespace Qmx.Client.Tests.Support;

/// <summary>
/// The headless sound device with an ear: every voice that starts playing is noted with its clip's
/// name and its volume at that moment, in order.
/// </summary>
public sealed class PlayedSounds : IAudioDevice
{
    private readonly HeadlessAudioDevice _device = new();
    private readonly List<(string Clip, float Volume)> _played = [];

    public IReadOnlyList<(string Clip, float Volume)> Played
    {
        // Returns a copy made under the lock, so a caller can enumerate it while further sounds
        // are being added.
        get { lock (_played) return _played.ToArray(); }
    }

    public float MasterVolume { get => _device.MasterVolume; set => _device.MasterVolume = value; }

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(_device.CreateVoice(clip), this);

    public void Update(double unscaledSeconds) => _device.Update(unscaledSeconds);

    public void Dispose() => _device.Dispose();

    private sealed class Voice(IAudioVoice inner, PlayedSounds ear) : IAudioVoice
    {
        public AudioClip Clip => inner.Clip;
        public float Volume { get => inner.Volume; set => inner.Volume = value; }
        public bool Loop { get => inner.Loop; set => inner.Loop = value; }
        public bool IsPlaying => inner.IsPlaying;
        public bool IsPaused => inner.IsPaused;
        public double Position { get => inner.Position; set => inner.Position = value; }

        public void Play()
        {
            // The inner voice plays first, so a call that throws leaves no entry. A clip named
            // "sounds/click.ogg" is noted as "click"; playing it again adds a second entry, while
            // Resume adds none, and later volume changes do not alter entries.
            inner.Play();
            lock (ear._played) ear._played.Add((Path.GetFileNameWithoutExtension(Clip.Name), Volume));
        }

        public void Pause() => inner.Pause();
        public void Resume() => inner.Resume();
        public void Stop() => inner.Stop();
        public void Dispose() => inner.Dispose();
    }
}
