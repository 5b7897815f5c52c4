namespace Qmx.Engine.Skeleton;

/// <summary>
/// One animation played on a track of an <see cref="AnimationState"/>: the current one, or one queued
/// to follow it. Its notifications go to its own listeners first, then to the state's.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(AnimationState state, int trackIndex, Animation animation, bool loop)
    {
        State = state;
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public AnimationState State { get; }
    public int TrackIndex { get; }
    public Animation Animation { get; }
    public bool Loop { get; set; }

    /// <summary>Seconds of playback so far, after this entry's and the state's time scales; setting 0 restarts it.</summary>
    public float TrackTime { get; set; }

    /// <summary>
    /// For the current entry: seconds to wait before playback begins. For a queued entry: the current
    /// entry's track time at which this one takes over.
    /// </summary>
    public float Delay { get; set; }

    public float TimeScale { get; set; } = 1;

    /// <summary>The entry queued to follow this one on its track, if any.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>Whether the entry has left its track (replaced, cleared or followed); it will not play again.</summary>
    public bool IsEnded { get; internal set; }

    /// <summary>The animation time shown now.</summary>
    public float AnimationTime => Animation.TimeAt(TrackTime, Loop);

    /// <summary>Whether a non-looping entry has played to its end.</summary>
    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);

    public override string ToString() => $"{TrackIndex}:{Animation.Name}";
}
