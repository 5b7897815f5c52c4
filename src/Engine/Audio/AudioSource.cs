using Qmx.Engine.Assets;

namespace Qmx.Engine.Audio;

/// <summary>
/// Plays a clip on its object: one main voice (play, pause, resume, stop, loop) plus any number
/// of one-shot voices that play to their end. Disabling the component stops everything.
/// </summary>
public class AudioSource : Component
{
    private IAudioVoice? _voice;
    private readonly List<(IAudioVoice Voice, float Scale)> _oneShots = new();
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;

    public AudioClip? Clip { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_voice is not null) _voice.Loop = value; }
    }

    /// <summary>Whether the main voice or a one-shot is sounding.</summary>
    public bool IsPlaying => _voice?.IsPlaying == true || _oneShots.Exists(static o => o.Voice.IsPlaying);

    public bool IsPaused => _voice?.IsPaused == true;

    /// <summary>Seconds into the main clip.</summary>
    [Templates.NotCopied]
    public double Time
    {
        get => _voice?.Position ?? 0;
        set { if (_voice is not null) _voice.Position = value; }
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    /// <summary>Plays <see cref="Clip"/> from the start (nothing without a clip).</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        if (_voice is null || _voice.Clip != Clip)
        {
            _voice?.Dispose();
            _voice = World.Audio.CreateVoice(Clip);
        }
        _voice.Loop = _loop;
        ApplyVolume();
        _voice.Play();
    }

    public void Pause() => _voice?.Pause();

    public void UnPause() => _voice?.Resume();

    public void Stop()
    {
        _voice?.Stop();
        foreach (var o in _oneShots) o.Voice.Dispose();
        _oneShots.Clear();
    }

    /// <summary>Plays a clip once over whatever is playing, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        Prune();
        var voice = World.Audio.CreateVoice(clip);
        var scale = Math.Clamp(volumeScale, 0f, 1f);
        voice.Volume = _mute ? 0 : _volume * scale;
        voice.Play();
        _oneShots.Add((voice, scale));
    }

    private void Prune()
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].Voice.IsPlaying) continue;
            _oneShots[i].Voice.Dispose();
            _oneShots.RemoveAt(i);
        }
    }

    private void ApplyVolume()
    {
        var v = _mute ? 0 : _volume;
        if (_voice is not null) _voice.Volume = v;
        foreach (var o in _oneShots) o.Voice.Volume = v * o.Scale;
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        _voice?.Dispose();
        _voice = null;
    }
}
