namespace Qmx.Engine.Skeleton;

/// <summary>A named set of timelines that poses a skeleton over <see cref="Duration"/> seconds.</summary>
public sealed class Animation
{
    public Animation(string name, float duration, IReadOnlyList<Timeline> timelines, EventTimeline? events)
    {
        Name = name;
        Duration = duration;
        Timelines = timelines;
        Events = events;
    }

    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<Timeline> Timelines { get; }
    public EventTimeline? Events { get; }

    /// <summary>Poses the skeleton at animation time <paramref name="time"/>; properties without keys keep their current value.</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        foreach (var timeline in Timelines)
            timeline.Apply(skeleton, time);
    }

    /// <summary>
    /// The animation time that <paramref name="trackTime"/> seconds of playback show: wrapped for a loop,
    /// held at the end otherwise.
    /// </summary>
    public float TimeAt(float trackTime, bool loop)
    {
        if (Duration <= 0)
            return 0;
        if (!loop)
            return Math.Min(trackTime, Duration);
        float t = trackTime % Duration;
        // The very end of a loop shows the last frame, not the first of the next cycle.
        return t == 0 && trackTime > 0 ? Duration : t;
    }

    /// <summary>
    /// Adds to <paramref name="fired"/>, in time order, the events keyed in the animation-time window
    /// (<paramref name="from"/>, <paramref name="to"/>], and those keyed at 0 when <paramref name="includeStart"/>
    /// (playback has just entered the animation's start).
    /// </summary>
    public void CollectEvents(float from, float to, bool includeStart, List<SkeletonEvent> fired)
    {
        if (Events is null)
            return;
        var times = Events.Times;
        for (int i = 0; i < times.Length; i++)
        {
            float t = times[i];
            if ((t > from && t <= to) || (includeStart && t == 0))
                fired.Add(Events.Events[i]);
        }
    }

    public override string ToString() => Name;
}
