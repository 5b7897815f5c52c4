using System.Runtime.ExceptionServices;

namespace Qmx.Engine.Skeleton;

/// <summary>
/// Plays animations of one <see cref="SkeletonData"/> on numbered tracks. Higher tracks are applied
/// after lower ones and win where they key the same property. Changes made by calls (set, add, clear)
/// and by the passing of time queue start, complete, end and keyed-event notifications; they are
/// delivered at the end of <see cref="Apply"/>, the per-frame step, and can be dropped before that
/// with <see cref="DiscardQueuedNotifications"/>.
/// </summary>
public sealed class AnimationState
{
    /// <summary>Tracks above this are refused: a typo should not allocate a huge track table.</summary>
    public const int MaxTracks = 64;

    // A listener that keeps replacing animations in its own callback must not hang the frame.
    private const int MaxDeliveryRounds = 64;
    // Completions per entry per update; only a tiny loop with a huge time step reaches it.
    private const int MaxLoopsPerUpdate = 1000;

    private readonly List<TrackEntry?> _tracks = [];
    private List<Notification> _queue = [];
    private List<Notification> _delivering = [];
    private readonly List<SkeletonEvent> _fired = [];
    private readonly List<Action<TrackEntry>> _start = [], _complete = [], _end = [];
    private readonly List<Action<TrackEntry, SkeletonEvent>> _event = [];

    public AnimationState(SkeletonData data) => Data = data;

    public SkeletonData Data { get; }

    /// <summary>Scales the time of every track.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>The current entry of each track, null for an empty track.</summary>
    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    /// <summary>Notifications waiting for the next <see cref="Apply"/>.</summary>
    public int QueuedNotificationCount => _queue.Count;

    // Every listener is called on its own: one that throws does not keep the others from hearing.
    public event Action<TrackEntry> Start { add => _start.Add(value); remove => _start.Remove(value); }
    public event Action<TrackEntry> Complete { add => _complete.Add(value); remove => _complete.Remove(value); }
    public event Action<TrackEntry> End { add => _end.Add(value); remove => _end.Remove(value); }
    public event Action<TrackEntry, SkeletonEvent> Event { add => _event.Add(value); remove => _event.Remove(value); }

    public TrackEntry? GetCurrent(int trackIndex) =>
        trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    /// <summary>Plays <paramref name="animationName"/> on the track now, ending what played there.</summary>
    /// <exception cref="ArgumentException">The data has no animation of that name.</exception>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop) =>
        SetAnimation(trackIndex, FindAnimation(animationName), loop);

    public TrackEntry SetAnimation(int trackIndex, Animation animation, bool loop)
    {
        CheckTrack(trackIndex);
        if (GetCurrent(trackIndex) is { } current)
            Retire(current);
        var entry = new TrackEntry(this, trackIndex, animation, loop);
        Place(trackIndex, entry);
        Enqueue(NotificationKind.Start, entry);
        return entry;
    }

    /// <summary>
    /// Queues <paramref name="animationName"/> after the last entry of the track. A delay above 0 is the
    /// predecessor's playback time at which it takes over; 0 or less counts from the predecessor's end
    /// (-0.2 takes over 0.2 s before it). On an empty track it plays after <paramref name="delay"/> seconds.
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay) =>
        AddAnimation(trackIndex, FindAnimation(animationName), loop, delay);

    public TrackEntry AddAnimation(int trackIndex, Animation animation, bool loop, float delay)
    {
        CheckTrack(trackIndex);
        var entry = new TrackEntry(this, trackIndex, animation, loop);
        if (GetCurrent(trackIndex) is not { } last)
        {
            entry.Delay = Math.Max(0, delay);
            Place(trackIndex, entry);
            Enqueue(NotificationKind.Start, entry);
            return entry;
        }
        while (last.Next is { } next)
            last = next;
        if (delay <= 0)
            delay += last.Animation.Duration;
        entry.Delay = Math.Max(0, delay);
        last.Next = entry;
        return entry;
    }

    /// <summary>Ends the track's current entry and drops those queued after it.</summary>
    public void ClearTrack(int trackIndex)
    {
        if (GetCurrent(trackIndex) is not { } current)
            return;
        Retire(current);
        _tracks[trackIndex] = null;
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++)
            ClearTrack(i);
    }

    /// <summary>Drops every notification not delivered yet. Listeners stay.</summary>
    public void DiscardQueuedNotifications() => _queue.Clear();

    /// <summary>Advances every track by <paramref name="delta"/> seconds (before time scales).</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i] is not { } entry)
                continue;
            float d = delta;
            if (entry.Delay > 0)
            {
                entry.Delay -= d;
                if (entry.Delay > 0)
                    continue;
                d = -entry.Delay;
                entry.Delay = 0;
            }
            Advance(entry, d * entry.TimeScale);
        }
    }

    /// <summary>
    /// Poses <paramref name="skeleton"/> from its setup pose by every started track, lowest first, then
    /// delivers the queued notifications. Listener errors do not stop the delivery; the first one is
    /// thrown once every notification has gone out.
    /// </summary>
    public void Apply(Skeleton skeleton)
    {
        Pose(skeleton);
        DeliverNotifications();
    }

    /// <summary>Poses <paramref name="skeleton"/> from its setup pose by every started track, lowest first; delivers nothing.</summary>
    public void Pose(Skeleton skeleton)
    {
        skeleton.SetToSetupPose();
        foreach (var entry in _tracks)
            if (entry is { Delay: <= 0 })
                entry.Animation.Apply(skeleton, entry.AnimationTime);
    }

    /// <summary>Delivers the queued notifications now, including those the listeners cause.</summary>
    public void DeliverNotifications()
    {
        ExceptionDispatchInfo? firstError = null;
        for (int round = 0; round < MaxDeliveryRounds && _queue.Count > 0; round++)
        {
            (_queue, _delivering) = (_delivering, _queue);
            foreach (var n in _delivering)
            {
                try
                {
                    Deliver(n);
                }
                catch (Exception e)
                {
                    firstError ??= ExceptionDispatchInfo.Capture(e);
                }
            }
            _delivering.Clear();
        }
        firstError?.Throw();
    }

    private void Deliver(Notification n)
    {
        ExceptionDispatchInfo? error = null;
        void Guard(Action call)
        {
            try { call(); }
            catch (Exception e) { error ??= ExceptionDispatchInfo.Capture(e); }
        }

        var entry = n.Entry;
        switch (n.Kind)
        {
            case NotificationKind.Start:
                Guard(entry.RaiseStart);
                foreach (var l in _start.ToArray()) Guard(() => l(entry));
                break;
            case NotificationKind.Complete:
                Guard(entry.RaiseComplete);
                foreach (var l in _complete.ToArray()) Guard(() => l(entry));
                break;
            case NotificationKind.End:
                Guard(entry.RaiseEnd);
                foreach (var l in _end.ToArray()) Guard(() => l(entry));
                break;
            case NotificationKind.Event:
                Guard(() => entry.RaiseEvent(n.Event!));
                foreach (var l in _event.ToArray()) Guard(() => l(entry, n.Event!));
                break;
        }
        error?.Throw();
    }

    private void Advance(TrackEntry entry, float dt)
    {
        while (true)
        {
            float from = entry.TrackTime, to = from + dt;
            var next = entry.Next;
            bool handOver = next is not null && to >= next.Delay;
            float until = handOver ? Math.Max(from, next!.Delay) : to;
            entry.TrackTime = until;
            QueueProgress(entry, from, until);
            if (!handOver)
                return;

            // The follower takes the rest of this step, converted to its own time scale.
            float rest = entry.TimeScale != 0 ? (to - until) / entry.TimeScale : 0;
            entry.Next = null;
            entry.IsEnded = true;
            Enqueue(NotificationKind.End, entry);
            next!.Delay = 0;
            _tracks[entry.TrackIndex] = next;
            Enqueue(NotificationKind.Start, next);
            entry = next;
            dt = rest * next.TimeScale;
        }
    }

    // Keyed events and completions of playback from one track time to another, in time order:
    // a loop is walked cycle by cycle so that a cycle's completion comes between its last events
    // and the first events of the next cycle.
    private void QueueProgress(TrackEntry entry, float from, float until)
    {
        if (until <= from)
            return;
        var animation = entry.Animation;
        float duration = animation.Duration;
        if (!entry.Loop)
        {
            QueueEvents(entry, from, until, includeStart: from == 0);
            if ((from < duration || (duration == 0 && from == 0)) && until >= duration)
                Enqueue(NotificationKind.Complete, entry);
            return;
        }
        if (duration <= 0)
        {
            // A loop of no length: its events once when it starts, a completion every update.
            if (from == 0)
                QueueEvents(entry, 0, 0, includeStart: true);
            Enqueue(NotificationKind.Complete, entry);
            return;
        }
        long first = (long)MathF.Floor(from / duration), last = (long)MathF.Floor(until / duration);
        if (last - first > MaxLoopsPerUpdate)
            first = last - MaxLoopsPerUpdate;
        for (long cycle = first; cycle <= last; cycle++)
        {
            float start = cycle * duration, end = start + duration;
            bool entered = (start > from && start <= until) || (from == 0 && cycle == 0);
            QueueEvents(entry, Math.Max(from - start, 0), Math.Min(until - start, duration), entered);
            if (end > from && end <= until)
                Enqueue(NotificationKind.Complete, entry);
        }
    }

    private void QueueEvents(TrackEntry entry, float from, float to, bool includeStart)
    {
        _fired.Clear();
        entry.Animation.CollectEvents(from, to, includeStart, _fired);
        foreach (var e in _fired)
            _queue.Add(new Notification(NotificationKind.Event, entry, e));
    }

    // The entry leaves its track: those queued after it never started, so they just go.
    private void Retire(TrackEntry entry)
    {
        entry.Next = null;
        entry.IsEnded = true;
        Enqueue(NotificationKind.End, entry);
    }

    private void Place(int trackIndex, TrackEntry entry)
    {
        while (_tracks.Count <= trackIndex)
            _tracks.Add(null);
        _tracks[trackIndex] = entry;
    }

    private Animation FindAnimation(string name) =>
        Data.FindAnimation(name) ?? throw new ArgumentException($"skeleton '{Data.Name}' has no animation '{name}'", nameof(name));

    private static void CheckTrack(int trackIndex)
    {
        if (trackIndex < 0 || trackIndex >= MaxTracks)
            throw new ArgumentOutOfRangeException(nameof(trackIndex), trackIndex, $"tracks are numbered 0 to {MaxTracks - 1}");
    }

    private void Enqueue(NotificationKind kind, TrackEntry entry) => _queue.Add(new Notification(kind, entry, null));

    private enum NotificationKind { Start, Complete, End, Event }

    private readonly record struct Notification(NotificationKind Kind, TrackEntry Entry, SkeletonEvent? Event);
}
