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

    /// <summary>
    /// Whether background work number <paramref name="operation"/> counts as finished now. Recording: it does
    /// when <paramref name="finished"/>, and the frame is kept. Replaying: it does from the frame it was recorded in.
    /// </summary>
    bool Completes(long operation, bool finished);
}

/// <summary>
/// The tap of the running session, if a record is being made or played. Each world has its own: a
/// record or replay attached to one world never sees another world's seams.
/// </summary>
public static class SessionTap
{
    /// <summary>One session's tap and the numbering of its background work (fresh with each session).</summary>
    private sealed class Session(ISessionTap? tap)
    {
        public readonly ISessionTap? Tap = tap;
        public long Operations;
        public readonly Dictionary<long, Action<byte[]>> Awaiting = [];
    }

    private static Session CurrentSession => WorldServices.Current.GetOrAdd(static () => new Session(null));

    /// <summary>The tap of the current world (background work is numbered from each session's start).</summary>
    public static ISessionTap? Current
    {
        get => WorldServices.Current.Get<Session>()?.Tap;
        set => WorldServices.Current.Set(new Session(value));
    }

    /// <summary>The tap of <paramref name="world"/>, whichever world is current.</summary>
    public static ISessionTap? Of(World world) => world.Services.Get<Session>()?.Tap;

    /// <summary>Attaches <paramref name="tap"/> (or with null, none) to <paramref name="world"/>, numbering its background work afresh.</summary>
    public static void Attach(World world, ISessionTap? tap) => world.Services.Set(new Session(tap));

    /// <summary>Takes <paramref name="tap"/> off <paramref name="world"/> if it is still the one attached.</summary>
    public static void Detach(World world, ISessionTap tap)
    {
        if (world.Services.Get<Session>() is { } session && session.Tap == tap)
            world.Services.Clear(session);
    }

    /// <summary>The next number of a piece of background work (numbered in the order the main thread starts them).</summary>
    public static long NextOperation() => Interlocked.Increment(ref CurrentSession.Operations);

    /// <summary>Replaying: operation number <paramref name="operation"/> takes its recorded result through <paramref name="deliver"/> when its frame comes.</summary>
    public static void Await(long operation, Action<byte[]> deliver)
    {
        var awaiting = CurrentSession.Awaiting;
        lock (awaiting)
            awaiting[operation] = deliver;
    }

    /// <summary>Replaying (main thread): hands a recorded result to the operation of <paramref name="world"/> waiting for it; false if none waits.</summary>
    public static bool Deliver(World world, long operation, byte[] result)
    {
        if (world.Services.Get<Session>() is not { } session)
            return false;
        Action<byte[]>? deliver;
        lock (session.Awaiting)
        {
            if (!session.Awaiting.Remove(operation, out deliver))
                return false;
        }
        deliver(result);
        return true;
    }

    public static bool Replaying => Current is { Replaying: true };
}
