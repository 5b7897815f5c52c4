using Qmx.Engine.Assets;

namespace Qmx.Engine.Animation;

/// <summary>
/// Plays one animation clip at a time on its object and the nodes below it (curves name nodes by
/// path from this object). A clip plays at a speed (1: its own pace; 2: twice as fast), on game
/// time, each frame in the update pass; a once-through clip stops on its last value, a looping one
/// runs until stopped. With <see cref="playAutomatically"/> the default <see cref="clip"/> starts
/// when the object first becomes active.
/// </summary>
public sealed class ClipPlayer : Component
{
    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? clip;

    /// <summary>Every clip playable by name (the default clip is always playable).</summary>
    public AnimationClip?[] clips = [];

    public bool playAutomatically = true;

    private ClipBinding? _binding;
    private double _elapsed;
    private float _speed = 1;

    public bool IsPlaying { get; private set; }

    /// <summary>The clip playing (or last played), or null.</summary>
    public AnimationClip? Current => _binding?.Clip;

    /// <summary>Seconds into the current clip's playback, scaled by its speed.</summary>
    public float Time => (float)_elapsed;

    public float Speed => _speed;

    protected override void Start()
    {
        if (playAutomatically && clip is not null && !IsPlaying)
            Play();
    }

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play() => clip is not null && Play(clip, 1);

    /// <summary>Plays the clip of that name from its start at <paramref name="speed"/>; false (and a warning) when there is none.</summary>
    public bool Play(string name, float speed = 1)
    {
        var found = Find(name);
        if (found is null)
        {
            Log.Warning($"Animation: \"{SceneObject.Name}\" has no clip \"{name}\"");
            return false;
        }
        return Play(found, speed);
    }

    private bool Play(AnimationClip c, float speed)
    {
        if (_binding?.Clip != c || _binding.Root != Transform)
            _binding = new ClipBinding(c, Transform);
        _speed = speed;
        _elapsed = speed >= 0 ? 0 : c.Length;
        IsPlaying = true;
        _binding.Sample(ClipClock.SampleTime(c, (float)_elapsed, c.WrapMode));
        return true;
    }

    /// <summary>Stops where it stands.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>The clip called <paramref name="name"/>: its asset name without folder and ".anim" extension, or in full.</summary>
    public AnimationClip? Find(string? name)
    {
        if (name is null) return null;
        if (clip is not null && Named(clip, name)) return clip;
        foreach (var c in clips)
            if (c is not null && Named(c, name)) return c;
        return null;
    }

    /// <summary>A clip's plain name: "pop" for the asset "table#pop.anim.json".</summary>
    public static string ClipName(AnimationClip clip)
    {
        var n = clip.Name ?? "";
        int cut = Math.Max(n.LastIndexOf('#'), n.LastIndexOf('/'));
        if (cut >= 0) n = n[(cut + 1)..];
        if (n.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) n = n[..^5];
        if (n.EndsWith(".anim", StringComparison.OrdinalIgnoreCase)) n = n[..^5];
        return n;
    }

    private static bool Named(AnimationClip c, string name) => c.Name == name || ClipName(c) == name;

    protected override void Update()
    {
        if (!IsPlaying || _binding is null) return;
        var c = _binding.Clip;
        _elapsed += World.Time.DeltaTime * _speed;
        bool done = ClipClock.Finished(c, _elapsed, _speed, c.WrapMode);
        _binding.Sample(ClipClock.SampleTime(c, (float)_elapsed, c.WrapMode));
        if (done) IsPlaying = false;
    }
}
