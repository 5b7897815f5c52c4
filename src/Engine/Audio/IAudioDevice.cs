using Qmx.Engine.Assets;

namespace Qmx.Engine.Audio;

/// <summary>Plays clips. The window backend plays them through the sound card; the headless device only keeps states.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A voice for the clip, stopped until played.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Scales every voice, from 0 to 1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Called once per frame with the real seconds since the last frame.</summary>
    void Update(double unscaledSeconds);
}

/// <summary>One playing (or paused, or stopped) instance of a clip.</summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }
    float Volume { get; set; }
    bool Loop { get; set; }
    bool IsPlaying { get; }
    bool IsPaused { get; }

    /// <summary>Seconds into the clip.</summary>
    double Position { get; set; }

    /// <summary>Starts from the beginning.</summary>
    void Play();
    void Pause();
    void Resume();
    void Stop();
}
