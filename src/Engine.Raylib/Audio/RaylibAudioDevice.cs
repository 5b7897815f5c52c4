using Qmx.Engine.Assets;
using Qmx.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Qmx.Engine.Raylib.Audio;

/// <summary>
/// Sound through Raylib's audio device. Looping voices of encoded clips stream (music: decoded as it
/// plays); everything else is decoded once per clip and played through aliases, so one-shots of the
/// same clip overlap. Open it with <see cref="TryOpen"/>: a machine without a sound device gets null,
/// a warning in the log, and the caller keeps the headless device.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private static bool s_open;
    private readonly List<RaylibVoice> _voices = new();
    private float _masterVolume = 1f;

    private RaylibAudioDevice() { }

    /// <summary>Opens the sound device, or returns null (after a warning) when the machine has none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        if (s_open)
            throw new InvalidOperationException("the audio device is already open");
        Qmx.Engine.Platform.AlsaErrorHandler.Install();
        try
        {
            InitAudioDevice();
        }
        catch (DllNotFoundException e)
        {
            Log.Warning($"Audio: the sound library could not be loaded ({e.Message}); sounds will be silent.");
            return null;
        }
        if (!IsAudioDeviceReady())
        {
            Log.Warning("Audio: no sound device is available; sounds will be silent (headless audio device).");
            return null;
        }
        s_open = true;
        return new RaylibAudioDevice();
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            SetMasterVolume(_masterVolume);
        }
    }

    public IReadOnlyList<IAudioVoice> Voices => _voices;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new RaylibVoice(this, clip);
        _voices.Add(voice);
        return voice;
    }

    public void Update(double unscaledSeconds)
    {
        for (int i = 0; i < _voices.Count; i++)
            _voices[i].Advance(unscaledSeconds);
    }

    internal void Forget(RaylibVoice voice) => _voices.Remove(voice);

    public void Dispose()
    {
        if (!s_open)
            return;
        foreach (var voice in _voices.ToList())
            voice.Dispose();
        _voices.Clear();
        CloseAudioDevice();
        s_open = false;
    }
}
