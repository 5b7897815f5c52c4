namespace Qmx.Engine.Session;

/// <summary>
/// Stands between background work and whoever polls it. The work finishes when the machine gets to it,
/// so a session record keeps the frame it was first seen finished, and a replay lets it be seen finished
/// in that same frame (waiting for it then if it is slower this time), never earlier.
/// </summary>
public sealed class CompletionGate
{
    private readonly long _operation = SessionTap.NextOperation();
    private bool _settled;

    /// <summary>Whether the work counts as done now; <paramref name="wait"/> blocks until it really is.</summary>
    public bool IsDone(bool finished, Action wait)
    {
        if (_settled)
            return true;
        if (SessionTap.Current is not { } tap)
            return finished;
        if (!tap.Completes(_operation, finished))
            return false;
        if (!finished)
            wait();
        _settled = true;
        return true;
    }
}
