using System.Diagnostics.CodeAnalysis;

namespace Qmx.Engine.Web;

/// <summary>
/// The life that web requests and file downloads share: a transfer is claimed once, runs on the
/// thread pool with its notices bound for the main thread of the world current when it started,
/// can be stopped by its caller or ended by a time limit, and still ends when it faults by itself,
/// so that no waiter hangs.
/// </summary>
internal sealed class TransferRun
{
    private readonly CancellationTokenSource _stop = new();
    private int _claimed;

    /// <summary>Where the transfer hands its notices (captured by <see cref="Start"/>).</summary>
    public MainThreadHandoff Handoff { get; private set; }

    /// <summary>Whether the caller stopped the transfer (as opposed to its time limit).</summary>
    public bool StopRequested => _stop.IsCancellationRequested;

    /// <summary>False when the transfer was claimed before: each runs only once.</summary>
    public bool TryClaim() => Interlocked.Exchange(ref _claimed, 1) == 0;

    public bool Claimed => Volatile.Read(ref _claimed) != 0;

    /// <summary>Runs <paramref name="transfer"/> on the thread pool; a fault it does not catch goes to <paramref name="endOnFault"/>.</summary>
    public void Start(Func<Task> transfer, Action<Exception> endOnFault)
    {
        Handoff = MainThreadHandoff.Capture();
        _ = Task.Run(async () =>
        {
            try
            {
                await transfer().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                endOnFault(e);
            }
        });
    }

    /// <summary>Claims the notices' way to the main thread for a transfer that ends without running (a replay's).</summary>
    public void StartWithoutTransfer() => Handoff = MainThreadHandoff.Capture();

    public void Stop()
    {
        try { _stop.Cancel(); }
        catch (ObjectDisposedException) { } // the transfer has ended
    }

    /// <summary>A token source that ends when the caller stops the transfer or, when given, the time limit passes.</summary>
    public CancellationTokenSource Link(CancellationTokenSource? timeLimit) => timeLimit is null
        ? CancellationTokenSource.CreateLinkedTokenSource(_stop.Token)
        : CancellationTokenSource.CreateLinkedTokenSource(_stop.Token, timeLimit.Token);

    /// <summary>Called on the main thread once the outcome has been handed over.</summary>
    public void Release() => _stop.Dispose();

    /// <summary>An absolute http or https address.</summary>
    public static bool IsWebAddress(string url, [NotNullWhen(true)] out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
