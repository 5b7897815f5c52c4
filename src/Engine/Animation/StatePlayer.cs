using Qmx.Engine.Assets;

namespace Qmx.Engine.Animation;

/// <summary>One state of a <see cref="StatePlayer"/>: a clip, its pace and what follows it.</summary>
public sealed class PlayerState
{
    public string name = "";
    public AnimationClip? clip;

    /// <summary>The state's own pace, times the float parameter <see cref="speedParameter"/> when that is named.</summary>
    public float speed = 1;
    public string? speedParameter;

    /// <summary>Repeats instead of ending.</summary>
    public bool loop;

    /// <summary>The state that starts when this one reaches its end (none: it holds its last value).</summary>
    public string? next;
}

/// <summary>
/// A small state machine of clips: one state plays at a time; a state that is not looping moves on
/// to its <see cref="PlayerState.next"/> state at its end. Float parameters scale the pace of the
/// states that name them. Time is the state's normalised time: 0 at its start, 1 at its end.
/// </summary>
public sealed class StatePlayer : Component
{
    public PlayerState[] states = [];

    /// <summary>The state that plays when the object first becomes active (none: it waits for <see cref="Play"/>).</summary>
    public string? defaultState;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<PlayerState, ClipBinding> _bindings = new(ReferenceEqualityComparer.Instance);
    private PlayerState? _state;
    private ClipBinding? _binding;
    private double _normalized;

    public bool IsPlaying { get; private set; }

    public string? CurrentState => _state?.name;

    /// <summary>How far the current state is, 0 at its start and 1 at its end (looping states keep counting).</summary>
    public float NormalizedTime => (float)_normalized;

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(defaultState) && _state is null)
            Play(defaultState);
    }

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Plays <paramref name="state"/> from <paramref name="normalizedTime"/>; false (and a warning) when there is no such state.</summary>
    public bool Play(string state, float normalizedTime = 0)
    {
        var found = Array.Find(states, s => s?.name == state);
        if (found is null)
        {
            Log.Warning($"Animation: \"{SceneObject.Name}\" has no state \"{state}\"");
            return false;
        }
        Enter(found, normalizedTime);
        return true;
    }

    /// <summary>Stops where it stands; the state and its time are kept.</summary>
    public void Stop() => IsPlaying = false;

    private void Enter(PlayerState state, float normalizedTime)
    {
        _state = state;
        _binding = null;
        if (state.clip is { } clip)
        {
            // Bound once per state: a chain of states that comes round again finds its nodes already.
            if (!_bindings.TryGetValue(state, out var b) || b.Clip != clip || b.Root != Transform)
                _bindings[state] = b = new ClipBinding(clip, Transform);
            _binding = b;
        }
        _normalized = normalizedTime;
        IsPlaying = true;
        Sample();
    }

    private float Pace(PlayerState s) =>
        s.speed * (string.IsNullOrEmpty(s.speedParameter) ? 1 : GetFloat(s.speedParameter));

    protected override void Update()
    {
        if (!IsPlaying || _state is null) return;
        float length = _state.clip?.Length ?? 0;
        double dt = World.Time.DeltaTime * Pace(_state);
        _normalized += length > 0 ? dt / length : 1;
        if (!_state.loop && _normalized >= 1 - ClipClock.Tolerance)
        {
            _normalized = 1;
            Sample();
            if (!string.IsNullOrEmpty(_state.next) && Array.Find(states, s => s?.name == _state.next) is { } next)
                Enter(next, 0);
            else
                IsPlaying = false;
            return;
        }
        Sample();
    }

    private void Sample()
    {
        if (_binding is null || _state?.clip is not { } clip) return;
        float t = _state.loop
            ? ClipClock.SampleTime(clip, (float)(_normalized * clip.Length), AnimationWrapMode.Loop)
            : (float)Math.Clamp(_normalized, 0, 1) * clip.Length;
        _binding.Sample(t);
    }
}
