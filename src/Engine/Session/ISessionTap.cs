namespace Qmx.Engine.Session;

/// <summary>
/// Where the seams of the engine and the shell hand over what comes from outside. A recorder keeps
/// each item; a replay hands the kept items back in place of the outside world, which then stays
/// untouched (no network, no devices).
/// </summary>
public interface ISessionTap
{
    /// <summary>True while a record is played back: seams take their items from <see cref="TryTake"/> and reach nothing outside.</summary>
    bool Replaying { get; }

    /// <summary>Recording: keeps an item of the current frame. Ignored while replaying.</summary>
    void Note(OutsideKind kind, ReadOnlySpan<byte> payload);

    /// <summary>Replaying: the next item of this kind recorded in the current frame, if one is left.</summary>
    bool TryTake(OutsideKind kind, out byte[] payload);

    /// <summary>
    /// Something the session itself did (<paramref name="what"/> names it, <paramref name="detail"/> is its
    /// content): recording keeps it, replaying compares it with the record and reports the first difference.
    /// </summary>
    void Check(string what, ReadOnlySpan<byte> detail);
}

/// <summary>The tap of the running session, if a record is being made or played.</summary>
public static class SessionTap
{
    public static ISessionTap? Current { get; set; }

    public static bool Replaying => Current is { Replaying: true };
}
