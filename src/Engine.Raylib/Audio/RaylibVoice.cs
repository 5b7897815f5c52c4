/*
 * Plays one clip either as a music stream (looping, with encoded data) or as an alias of the
 * clip's shared decoded sound. Play picks the route; Advance, called from the device's Update,
 * moves Position and detects the end. IsPlaying and IsPaused are set whether or not a device sound
 * opened, and without one the clip's length decides the timing. A stream is released on every stop
 * and opened anew by Play, while the alias is kept until Dispose.
 */
using Qmx.Engine.Assets;
using Qmx.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Qmx.Engine.Raylib.Audio;

/// <summary>
/// One voice of a clip. Its state machine is the same as the headless voice's (stopped, playing,
/// paused); the sound device only follows it. A clip that cannot be decoded still keeps the states,
/// silently, so scripts waiting on a sound never hang.
/// </summary>
public sealed class RaylibVoice : IAudioVoice
{
    private readonly RaylibAudioDevice _device;
    private Sound _alias;
    private Music _music;
    /// <summary>
    /// Tell whether _alias and _music hold live device objects; the Raylib calls that control
    /// playback are guarded by them.
    /// </summary>
    private bool _hasAlias, _hasMusic;
    private float _volume = 1f;

    internal RaylibVoice(RaylibAudioDevice device, AudioClip clip)
    {
        _device = device;
        Clip = clip;
    }

    public AudioClip Clip { get; }
    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public double Position { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_hasAlias) SetSoundVolume(_alias, _volume);
            if (_hasMusic) SetMusicVolume(_music, _volume);
        }
    }

    /// <summary>Whether the device is really producing this voice's sound (false for silent fallbacks).</summary>
    public bool IsAudible => IsPlaying && (_hasMusic ? (bool)IsMusicStreamPlaying(_music) : _hasAlias && (bool)IsSoundPlaying(_alias));

    public void Play()
    {
        // Ends the previous playback and unloads any stream, so a restart begins at zero and a
        // changed Loop can choose the other route.
        StopDevice();
        Position = 0;
        IsPlaying = true;
        IsPaused = false;
        if (Loop && Clip.EncodedData is { Length: > 0 } && OpenMusic())
        {
            PlayMusicStream(_music);
            return;
        }
        // Also reached when the stream could not be opened; if this fails too, the voice plays on
        // silently.
        if (OpenAlias())
            PlaySound(_alias);
    }

    public void Pause()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        IsPaused = true;
        if (_hasMusic) PauseMusicStream(_music);
        if (_hasAlias) PauseSound(_alias);
    }

    public void Resume()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        IsPlaying = true;
        if (_hasMusic) ResumeMusicStream(_music);
        if (_hasAlias) ResumeSound(_alias);
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Position = 0;
        StopDevice();
    }

    internal void Advance(double seconds)
    {
        if (!IsPlaying)
            return;
        if (_hasMusic)
        {
            UpdateMusicStream(_music); // streams decode on the main thread, a buffer ahead
            Position = GetMusicTimePlayed(_music);
            return;
        }
        Position += seconds;
        double length = Clip.Length;
        // Without an alias the clock decides. With one the device does, but a quarter second past
        // a known length the sound counts as ended even if the device still reports it playing: a
        // 2 s clip ends by about 2.25 s.
        bool deviceDone = _hasAlias ? !IsSoundPlaying(_alias) : Position >= length;
        if (!deviceDone && (length <= 0 || Position < length + 0.25))
            return;
        if (Loop)
        {
            // Carries the overshoot into the next round: 2.1 s into a 2 s clip becomes 0.1 s.
            Position = length > 0 ? Position % length : 0;
            if (_hasAlias) PlaySound(_alias);
        }
        else
        {
            IsPlaying = false;
            Position = 0;
        }
    }

    private bool OpenAlias()
    {
        if (_hasAlias)
            return true;
        var decoded = DecodedClip.For(Clip);
        if (decoded is null)
            return false;
        _alias = LoadSoundAlias(decoded.Sound);
        _hasAlias = true;
        // Volume may have been set before the alias existed, when the setter had nothing to apply
        // it to.
        SetSoundVolume(_alias, _volume);
        return true;
    }

    private unsafe bool OpenMusic()
    {
        if (_hasMusic)
            return true;
        var data = Clip.EncodedData!;
        string type = "." + (Clip.Format ?? "ogg").TrimStart('.').ToLowerInvariant();
        // Raylib reads the stream from this memory while playing; pin a copy for the music's life.
        _musicData = System.Runtime.InteropServices.GCHandle.Alloc(data, System.Runtime.InteropServices.GCHandleType.Pinned);
        fixed (byte* t = System.Text.Encoding.ASCII.GetBytes(type + "\0"))
            _music = LoadMusicStreamFromMemory((sbyte*)t, (byte*)_musicData.AddrOfPinnedObject(), data.Length);
        if (!IsMusicValid(_music))
        {
            _musicData.Free();
            Log.Error($"Audio: clip '{Clip.Name}' could not be streamed as {type}");
            return false;
        }
        _music.Looping = true;
        _hasMusic = true;
        SetMusicVolume(_music, _volume);
        if (Clip.Length <= 0)
            Clip.Length = GetMusicTimeLength(_music);
        return true;
    }

    private System.Runtime.InteropServices.GCHandle _musicData;

    private void StopDevice()
    {
        if (_hasAlias) StopSound(_alias);
        if (_hasMusic)
        {
            StopMusicStream(_music);
            UnloadMusicStream(_music);
            // The pin is freed only after the unload, since the stream reads from that memory.
            _musicData.Free();
            _hasMusic = false;
        }
    }

    public void Dispose()
    {
        Stop();
        if (_hasAlias)
        {
            UnloadSoundAlias(_alias);
            _hasAlias = false;
        }
        // Removes this voice from the device's list, which is why the device's Dispose loops over
        // a copy.
        _device.Forget(this);
    }
}
