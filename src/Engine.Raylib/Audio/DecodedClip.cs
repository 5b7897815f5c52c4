/*
 * Turns an audio clip into a sound loaded in Raylib and caches the outcome, success or failure, in
 * the clip's BackendData. For checks that slot first and only then calls Decode, which builds a
 * wave from raw samples or encoded bytes, loads the sound from it and frees the wave. Voices play
 * aliases of the resulting Sound, so it must outlive them.
 */
using Qmx.Engine.Assets;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Qmx.Engine.Raylib.Audio;

/// <summary>A clip decoded into a Raylib sound (kept in the clip's backend slot and freed with it).</summary>
internal sealed class DecodedClip : IDisposable
{
    private DecodedClip(Sound sound, double length)
    {
        Sound = sound;
        Length = length;
    }

    public Sound Sound { get; private set; }
    public double Length { get; }

    /// <summary>Decodes the clip once; null (and an error naming the clip) when it cannot be decoded.</summary>
    public static DecodedClip? For(AudioClip clip)
    {
        if (clip.BackendData is DecodedClip known)
            return known;
        if (clip.BackendData is DecodeFailed)
            return null;
        var decoded = Decode(clip);
        clip.BackendData = decoded is null ? DecodeFailed.Instance : decoded;
        // A length the clip already has is kept; only a missing one (zero or less) is taken from
        // the decoded wave.
        if (decoded is not null && clip.Length <= 0)
            clip.Length = decoded.Length;
        return decoded;
    }

    private static unsafe DecodedClip? Decode(AudioClip clip)
    {
        Wave wave;
        if (clip.Samples is { Length: > 0 } samples)
        {
            fixed (float* p = samples)
            {
                // The count is per channel: 88200 floats in 2 channels give 44100 frames, one
                // second at 44100 Hz. WaveCopy duplicates them, so the wave outlives the pin and
                // UnloadWave does not touch managed memory.
                var source = new Wave { SampleCount = (uint)(samples.Length / Math.Max(1, clip.Channels)), SampleRate = (uint)clip.Frequency, SampleSize = 32, Channels = (uint)clip.Channels, Data = p };
                wave = WaveCopy(source);
            }
        }
        else if (clip.EncodedData is { Length: > 0 } data)
        {
            // Raylib picks the decoder by a dotted extension, so "OGG" and ".ogg" both become
            // ".ogg".
            string type = "." + (clip.Format ?? "ogg").TrimStart('.').ToLowerInvariant();
            fixed (byte* p = data)
            fixed (byte* t = System.Text.Encoding.ASCII.GetBytes(type + "\0"))
                wave = LoadWaveFromMemory((sbyte*)t, p, data.Length);
        }
        else
        {
            Log.Error($"Audio: clip '{clip.Name}' has no sound data");
            return null;
        }
        if (!IsWaveValid(wave))
        {
            Log.Error($"Audio: clip '{clip.Name}' could not be decoded as {clip.Format ?? "samples"}");
            return null;
        }
        double length = wave.SampleRate == 0 ? 0 : wave.SampleCount / (double)wave.SampleRate;
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        if (!IsSoundValid(sound))
        {
            Log.Error($"Audio: clip '{clip.Name}' could not be loaded into the sound device");
            return null;
        }
        return new DecodedClip(sound, length);
    }

    public void Dispose()
    {
        if (Sound.FrameCount != 0 || Sound.Stream.Buffer != IntPtr.Zero)
            UnloadSound(Sound);
        // Clears the handle so that a second Dispose finds nothing to unload.
        Sound = default;
    }

    /// <summary>Marks a clip that failed once, so it is not decoded (and reported) again every play.</summary>
    private sealed class DecodeFailed
    {
        public static readonly DecodeFailed Instance = new();
    }
}
