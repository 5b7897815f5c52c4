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

/// <summary>The tap of the running session, if a record is being made or played.</summary>
public static class SessionTap
{
    private static ISessionTap? s_current;
    private static long s_operations;
    private static readonly Dictionary<long, Action<byte[]>> s_awaiting = [];

    public static ISessionTap? Current
    {
        get => s_current;
        set
        {
            s_current = value;
            Interlocked.Exchange(ref s_operations, 0); // background work is numbered from each session's start
            lock (s_awaiting)
                s_awaiting.Clear();
        }
    }

    /// <summary>The next number of a piece of background work (numbered in the order the main thread starts them).</summary>
    public static long NextOperation() => Interlocked.Increment(ref s_operations);

    /// <summary>Replaying: operation number <paramref name="operation"/> takes its recorded result through <paramref name="deliver"/> when its frame comes.</summary>
    public static void Await(long operation, Action<byte[]> deliver)
    {
        lock (s_awaiting)
            s_awaiting[operation] = deliver;
    }

    /// <summary>Replaying (main thread): hands a recorded result to the operation waiting for it; false if none waits.</summary>
    public static bool Deliver(long operation, byte[] result)
    {
        Action<byte[]>? deliver;
        lock (s_awaiting)
        {
            if (!s_awaiting.Remove(operation, out deliver))
                return false;
        }
        deliver(result);
        return true;
    }

    public static bool Replaying => Current is { Replaying: true };
}
