namespace Qmx.Engine.Tweens;

/// <summary>
/// A handle to a running (or chained) tween. Handles are plain values: once their tween has
/// finished or was killed, and its slot serves another tween, the handle reads as inactive and
/// its setters do nothing.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenSlot? _slot;
    private readonly int _version;

    internal Tween(TweenSlot slot)
    {
        _slot = slot;
        _version = slot.Version;
    }

    internal TweenSlot? Slot => _slot is not null && _slot.Version == _version ? _slot : null;

    /// <summary>Running or waiting for the tween it is chained after.</summary>
    public bool IsActive => Slot is { Phase: TweenPhase.Running or TweenPhase.Waiting };

    /// <summary>Waiting for the tween it is chained after.</summary>
    public bool IsWaiting => Slot is { Phase: TweenPhase.Waiting };

    public float Duration => Slot?.Duration ?? 0;

    /// <summary>
    /// Called once, when the tween reaches its end value (or is killed with completion). Not called
    /// when the tween is killed without completing or when its target is destroyed first.
    /// </summary>
    public Tween WhenDone(Action? action)
    {
        if (Slot is { } s) s.Completed = action;
        return this;
    }

    public Tween Eased(EaseKind ease)
    {
        if (Slot is { } s) s.Curve = ease;
        return this;
    }

    /// <summary>
    /// Makes <paramref name="next"/> wait until this tween completes, then start from its target's
    /// value at that moment. Killing this tween kills the chain after it. Returns <paramref name="next"/>.
    /// </summary>
    public Tween Then(Tween next)
    {
        var s = Slot;
        var n = next.Slot;
        if (s is null || n is null || n == s || n.Phase != TweenPhase.Running) return next;
        if (s.Next is { } old && old.Version == s.NextVersion)
        {
            // Keep an existing chain: append at its end.
            var last = new Tween(old);
            while (last.Slot!.Next is { } after && after.Version == last.Slot.NextVersion) last = new Tween(after);
            return last.Then(next);
        }
        n.Phase = TweenPhase.Waiting;
        s.Next = n;
        s.NextVersion = n.Version;
        return next;
    }

    /// <summary>Stops the tween where it stands, or with <paramref name="complete"/> at its end value with its completion call.</summary>
    public void Kill(bool complete = false)
    {
        if (Slot is { Phase: TweenPhase.Running or TweenPhase.Waiting } s)
            TweenRunner.Finish(s, complete, s.Runner?.Now ?? s.StartTime + s.Duration);
    }

    public bool Equals(Tween other) => _slot == other._slot && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_slot, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
