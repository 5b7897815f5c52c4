using System.Buffers;
using System.Security.Cryptography;
using System.Net.Http;

namespace Qmx.Engine.Web;

/// <summary>
/// Streams the body of a GET into a file. The bytes go to a temporary file beside the target,
/// which is moved into place only when the whole body has arrived (and, when the caller says what
/// to expect, has the expected size and SHA-1): a failed or cancelled download never leaves a
/// truncated or wrong file under the target's name, and an older file there stays until the new one
/// is complete. A resumable download keeps its part across failures and continues it with a range
/// request; a stall watchdog and bounded, backed-off retries keep a bad connection from hanging it.
/// </summary>
/// <remarks>
/// Notices are handed to the main thread of the world current at <see cref="Start"/>.
/// Progress notices are coalesced (at most one waits in the queue at a time, and it reports
/// the figures current when it runs); the first comes once the answer's headers arrive, a last
/// one just before <see cref="Completed"/>. The target's folder must exist.
/// </remarks>
public sealed class FileDownload : IAsyncOperation, IDisposable
{
    private const int BufferSize = 128 * 1024;

    private readonly TransferRun _run = new();
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _noticePending;
    private bool _disposed;

    private long _receivedBytes;
    private long _totalBytes;
    private long _transferredBytes;
    private long _resumedFrom;
    private int _retries;

    public FileDownload(string url, string targetPath)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrEmpty(targetPath);
        Url = url;
        TargetPath = Path.GetFullPath(targetPath);
    }

    public string Url { get; }
    public string TargetPath { get; }

    /// <summary>How long the whole download may take; null (the default) waits as long as it takes.</summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>
    /// Keeps what arrived of a failed attempt beside the target and continues it with a range request
    /// (the next attempt, or a later download of the same address to the same target). Off by default:
    /// a failed download then leaves nothing behind.
    /// </summary>
    public bool Resume { get; set; }

    /// <summary>An attempt that receives nothing for this long ends as a (transient) failure; null waits.</summary>
    public TimeSpan? StallTimeout { get; set; }

    /// <summary>Attempts in all; transient failures are tried again after <see cref="RetryDelay"/>, doubled each time.</summary>
    public int MaxAttempts { get; set; } = 1;

    public TimeSpan RetryDelay { get; set; } = TimeSpan.FromMilliseconds(500);
    public TimeSpan MaxRetryDelay { get; set; } = TimeSpan.FromSeconds(8);

    /// <summary>The size the finished file must have; a different one fails the download before the file is moved into place.</summary>
    public long? ExpectedSize { get; set; }

    /// <summary>The SHA-1 (hex) the finished file must have; a different one fails the download before the file is moved into place.</summary>
    public string? ExpectedSha1 { get; set; }

    /// <summary>
    /// The most bytes the file may have (the expected size, where given, is the limit otherwise): an
    /// attempt that passes it, or whose server announces more, stops at once, its part thrown away.
    /// </summary>
    public long? MaxBytes { get; set; }

    /// <summary>
    /// The slowest transfer taken: an attempt that receives fewer bytes than this rate over a
    /// <see cref="StallTimeout"/> counts as stalled. 0 (the default) takes any speed.
    /// </summary>
    public long MinBytesPerSecond { get; set; }

    /// <summary>Raised on the main thread as bytes arrive (coalesced, see remarks).</summary>
    public event Action<FileDownload>? ProgressChanged;

    /// <summary>Raised on the main thread once the download has ended, whatever the outcome.</summary>
    public event Action<FileDownload>? Completed;

    public Task Completion => _completion.Task;

    // ---- progress (any thread) ----

    public long ReceivedBytes => Interlocked.Read(ref _receivedBytes);

    /// <summary>The announced size: 0 until the answer arrives, -1 when the server did not say.</summary>
    public long TotalBytes => Interlocked.Read(ref _totalBytes);

    /// <summary>Body bytes that came over the network in all attempts (a resumed part's bytes count once).</summary>
    public long TransferredBytes => Interlocked.Read(ref _transferredBytes);

    /// <summary>Where the last attempt started in the file: the bytes of a kept part it continued, 0 when it started afresh.</summary>
    public long ResumedFrom => Interlocked.Read(ref _resumedFrom);

    /// <summary>How many times a transient failure was tried again.</summary>
    public int Retries => Volatile.Read(ref _retries);

    /// <summary>
    /// The first host of the last attempt's answers (redirects included) that is not this machine by
    /// its address (a loopback address or "localhost"); null when every answer came from this machine.
    /// </summary>
    public string? ForeignHost => Volatile.Read(ref _foreignHost);
    private string? _foreignHost;

    // ---- outcome (main thread, once IsDone) ----

    public DownloadState State { get; private set; } = DownloadState.NotStarted;
    public bool IsDone => State is DownloadState.Succeeded or DownloadState.Failed or DownloadState.Cancelled;

    /// <summary>The answer's HTTP status; 0 when no answer arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>True when the download failed on an HTTP error status (see <see cref="StatusCode"/>).</summary>
    public bool FailedWithResponse => State == DownloadState.Failed && TransferStatus == TransferStatus.ProtocolError;

    public TransferStatus TransferStatus { get; private set; }

    /// <summary>Null on success; otherwise the error text.</summary>
    public string? Error { get; private set; }

    public float Progress
    {
        get
        {
            if (IsDone) return 1f;
            long total = TotalBytes;
            return total > 0 ? (float)Math.Min(1.0, (double)ReceivedBytes / total) : 0f;
        }
    }

    /// <summary>Starts the transfer. Returns itself so that a routine can wait on it.</summary>
    /// <summary>The error of a download started while a session record is replayed.</summary>
    public const string ReplayError = "No network in a replay";

    public FileDownload Start()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_run.TryClaim())
            throw new InvalidOperationException("a download can be started only once");
        State = DownloadState.Running;
        WebTraffic.Started(this);
        if (Session.SessionTap.Replaying)
        {
            // A replay reaches no network and its record keeps no downloaded files: the download fails as offline.
            // It ends in the next frame, the same in every replay.
            _run.StartWithoutTransfer();
            Finish(new End(DownloadState.Failed, 0, TransferStatus.UnknownError, ReplayError));
            return this;
        }
        _run.Start(RunAsync, e => Finish(UnexpectedEnd(e)));
        return this;
    }

    /// <summary>Stops a running download; it then ends as <see cref="DownloadState.Cancelled"/>.</summary>
    public void Cancel() => _run.Stop();

    /// <summary>
    /// Cancels a running download and silences its events. Unlike <see cref="Cancel"/> it keeps a
    /// resumable download's part: the caller went away (the client closing), it did not give up on the file.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        ProgressChanged = null;
        Completed = null;
        Cancel();
    }

    private async Task RunAsync()
    {
        if (!TransferRun.IsWebAddress(Url, out var uri))
        {
            Finish(new End(DownloadState.Failed, 0, TransferStatus.UnknownError, "Malformed URL"));
            return;
        }

        using var timeout = Timeout is { } limit ? new CancellationTokenSource(limit) : null;
        using var linked = _run.Link(timeout);
        var delay = RetryDelay;
        End end;
        for (int attempt = 1; ; attempt++)
        {
            end = await AttemptAsync(uri, timeout, linked.Token).ConfigureAwait(false);
            if (!end.Transient || attempt >= Math.Max(1, MaxAttempts))
                break;
            Interlocked.Increment(ref _retries);
            try
            {
                await Task.Delay(delay, linked.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                end = _run.StopRequested ? Failed(TransferFailure.AbortedByCaller, DownloadState.Cancelled) : Failed(TransferFailure.TimedOut);
                break;
            }
            delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, MaxRetryDelay.Ticks));
        }
        if (end.State == DownloadState.Cancelled && Resume && !Volatile.Read(ref _disposed))
            new PartFile(TargetPath).Delete(); // the caller gave up on this file
        Finish(end);
    }

    // One request: continues a kept part where the server allows it, else starts from the first byte.
    private async Task<End> AttemptAsync(Uri uri, CancellationTokenSource? timeout, CancellationToken token)
    {
        var part = Resume ? new PartFile(TargetPath) : null;
        string partPath = part?.Path ?? Path.Combine(Path.GetDirectoryName(TargetPath)!, $".{Path.GetFileName(TargetPath)}.{Guid.NewGuid():N}.part");
        var (held, validator) = part?.Resumable(Url, withoutValidator: ExpectedSha1 is not null) ?? (0, null);
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(token);
        if (StallTimeout is { } quiet)
            stall.CancelAfter(quiet);
        bool answerStarted = false;
        bool keepPart = false;
        try
        {
            using var response = await SendFollowingRedirectsAsync(uri, held, validator, stall.Token).ConfigureAwait(false);
            answerStarted = true;
            int status = (int)response.StatusCode;
            if (status == 416 && held > 0)
            {
                // The kept part no longer fits the file: throw it away and ask for the whole file again.
                part!.Delete();
                return new End(DownloadState.Failed, status, TransferStatus.ProtocolError, WebRequest.StatusLine(response), Transient: true);
            }
            if (status >= 400)
                return new End(DownloadState.Failed, status, TransferStatus.ProtocolError, WebRequest.StatusLine(response), Transient: status >= 500);
            if (status >= 300)
                return new End(DownloadState.Failed, status, TransferStatus.ProtocolError, $"Redirect not followed: {WebRequest.StatusLine(response)}");

            bool continues = status == 206 && held > 0 && response.Content.Headers.ContentRange is { From: { } from } && from == held;
            if (!continues)
                held = 0; // the server ignored the range or the file changed: from the first byte
            long? length = response.Content.Headers.ContentLength;
            long total = continues
                ? response.Content.Headers.ContentRange!.Length ?? (length is { } rest ? held + rest : -1)
                : length ?? -1;
            Interlocked.Exchange(ref _totalBytes, total);
            Interlocked.Exchange(ref _receivedBytes, held);
            Interlocked.Exchange(ref _resumedFrom, held);
            NotifyProgress();
            if (Limit is { } limit && total > limit)
            {
                part?.Delete();
                return Failed(TransferFailure.Oversize($"the server announces {total} bytes", limit, ExpectedSize is not null), transient: true);
            }

            await using (var body = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false))
            {
                // The SHA-1 is taken as the bytes arrive (a continued part's held bytes first), so the
                // finished file is not read a second time.
                using var sha1 = ExpectedSha1 is null ? null : IncrementalHash.CreateHash(HashAlgorithmName.SHA1);
                if (sha1 is not null && continues)
                    await HashHeldAsync(partPath, held, sha1, token).ConfigureAwait(false);
                FileStream file;
                try
                {
                    file = new FileStream(partPath, continues ? FileMode.Append : (Resume ? FileMode.Create : FileMode.CreateNew),
                        FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous);
                    part?.Note(Url, Validator(response));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new WriteFailure(e);
                }
                await using (file)
                {
                    keepPart = Resume;
                    await CopyAsync(body, file, stall, sha1).ConfigureAwait(false);
                    await file.FlushAsync(token).ConfigureAwait(false);
                }
                if (Verify(partPath, sha1) is { } mismatch)
                {
                    keepPart = false;
                    part?.Delete(); // whole but wrong: nothing of it is worth continuing
                    return Failed(mismatch);
                }
            }
            keepPart = false;
            try
            {
                if (part is not null) part.Complete(TargetPath);
                else File.Move(partPath, TargetPath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new WriteFailure(e);
            }
            return new End(DownloadState.Succeeded, status, TransferStatus.Success, null);
        }
        catch (OperationCanceledException) when (_run.StopRequested)
        {
            return Failed(TransferFailure.AbortedByCaller, DownloadState.Cancelled);
        }
        catch (OperationCanceledException) when (timeout?.IsCancellationRequested == true)
        {
            return Failed(TransferFailure.TimedOut);
        }
        catch (OperationCanceledException) when (stall.IsCancellationRequested && StallTimeout is { } quietLimit)
        {
            return Failed(TransferFailure.Stalled(quietLimit), transient: true);
        }
        catch (OversizeFailure over)
        {
            keepPart = false;
            part?.Delete();
            return Failed(TransferFailure.Oversize(over.Message, Limit!.Value, ExpectedSize is not null), transient: true);
        }
        catch (SlowFailure slow)
        {
            return Failed(TransferFailure.TooSlow(slow.Received, slow.Window, MinBytesPerSecond), transient: true);
        }
        catch (WriteFailure wf)
        {
            keepPart = false;
            return Failed(TransferFailure.WriteFailed(wf.InnerException!));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
        {
            return Failed(TransferFailure.FromException(e, answerStarted), transient: true);
        }
        finally
        {
            if (!keepPart && File.Exists(partPath))
            {
                try { File.Delete(partPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    // The answer for the address, redirects followed here rather than by the pool, so that every host
    // that answered is known (a guide taken unsigned must come from this machine alone).
    private async Task<HttpResponseMessage> SendFollowingRedirectsAsync(Uri uri, long held, string? validator, CancellationToken token)
    {
        Volatile.Write(ref _foreignHost, null);
        for (int hop = 0; ; hop++)
        {
            if (ForeignHost is null && !IsThisMachine(uri))
                Volatile.Write(ref _foreignHost, uri.Host);
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (held > 0)
            {
                request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(held, null);
                if (validator is not null)
                    request.Headers.TryAddWithoutValidation("If-Range", validator);
            }
            var response = await WebTransport.NoRedirectClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location || hop >= WebTransport.MaxRedirects)
                return response;
            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            // As the pool itself does: no redirect to another scheme than http(s), none from https down to http.
            if (!TransferRun.IsWebAddress(next.ToString(), out _) || (uri.Scheme == Uri.UriSchemeHttps && next.Scheme != Uri.UriSchemeHttps))
                return response;
            response.Dispose();
            uri = next;
        }
    }

    private static bool IsThisMachine(Uri uri) =>
        uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6 ? uri.IsLoopback : string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase);

    private static async Task HashHeldAsync(string partPath, long held, IncrementalHash sha1, CancellationToken token)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            await using var stream = new FileStream(partPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.Asynchronous);
            long left = held;
            int n;
            while (left > 0 && (n = await stream.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, left)), token).ConfigureAwait(false)) > 0)
            {
                sha1.AppendData(buffer, 0, n);
                left -= n;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private async Task CopyAsync(Stream body, FileStream file, CancellationTokenSource stall, IncrementalHash? sha1)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        long? limit = Limit;
        // The speed floor is measured over windows of the stall time: a trickle that keeps the line
        // from going quiet still ends.
        var window = MinBytesPerSecond > 0 ? StallTimeout : null;
        var windowClock = System.Diagnostics.Stopwatch.StartNew();
        long windowStart = ReceivedBytes;
        try
        {
            int n;
            while ((n = await body.ReadAsync(buffer, stall.Token).ConfigureAwait(false)) > 0)
            {
                if (StallTimeout is { } quiet)
                    stall.CancelAfter(quiet); // something arrived: the quiet period starts again
                if (limit is { } most && ReceivedBytes + n > most)
                    throw new OversizeFailure($"more than {most} bytes arrived");
                try
                {
                    await file.WriteAsync(buffer.AsMemory(0, n), stall.Token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new WriteFailure(e);
                }
                sha1?.AppendData(buffer, 0, n);
                Interlocked.Add(ref _receivedBytes, n);
                Interlocked.Add(ref _transferredBytes, n);
                NotifyProgress();
                if (window is { } span && windowClock.Elapsed >= span)
                {
                    long inWindow = ReceivedBytes - windowStart;
                    if (inWindow < MinBytesPerSecond * windowClock.Elapsed.TotalSeconds)
                        throw new SlowFailure(inWindow, windowClock.Elapsed);
                    windowClock.Restart();
                    windowStart = ReceivedBytes;
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // The finished body against what the caller expects of it; null when it matches (or nothing is expected).
    private TransferFailure? Verify(string partPath, IncrementalHash? sha1)
    {
        if (ExpectedSize is { } expectedSize && new FileInfo(partPath).Length is var size && size != expectedSize)
            return TransferFailure.Mismatch($"Size mismatch: received {size} bytes, expected {expectedSize}");
        if (ExpectedSha1 is { } expectedSha1 && sha1 is not null)
        {
            string actual = Convert.ToHexStringLower(sha1.GetHashAndReset());
            if (!string.Equals(actual, expectedSha1, StringComparison.OrdinalIgnoreCase))
                return TransferFailure.Mismatch($"Checksum mismatch: SHA-1 {actual}, expected {expectedSha1}");
        }
        return null;
    }

    // What a later range request names to make sure the file is still the same one.
    private static string? Validator(HttpResponseMessage response) =>
        response.Headers.ETag is { IsWeak: false } tag ? tag.ToString()
        : response.Content.Headers.LastModified is { } modified ? modified.ToString("R", System.Globalization.CultureInfo.InvariantCulture)
        : null;

    private static End UnexpectedEnd(Exception e) =>
        new(DownloadState.Failed, 0, TransferStatus.UnknownError, $"Unknown Error: {e.GetType().Name}: {e.Message}");

    private static End Failed(TransferFailure failure, DownloadState state = DownloadState.Failed, bool transient = false) =>
        new(state, 0, failure.Status, failure.Error, transient);

    private void NotifyProgress()
    {
        if (Interlocked.Exchange(ref _noticePending, 1) != 0)
            return;
        _run.Handoff.Post(() =>
        {
            Volatile.Write(ref _noticePending, 0);
            ProgressChanged?.Invoke(this);
        });
    }

    private void Finish(End end)
    {
        NotifyProgress();
        _run.Handoff.Post(() =>
        {
            State = end.State;
            StatusCode = end.StatusCode;
            TransferStatus = end.Status;
            Error = end.Error;
            _run.Release();
            try
            {
                Completed?.Invoke(this);
            }
            finally
            {
                _completion.TrySetResult();
            }
        });
    }

    /// <summary>How an attempt ended; a transient end (a broken or stalled connection, a server error) may be tried again.</summary>
    private readonly record struct End(DownloadState State, int StatusCode, TransferStatus Status, string? Error, bool Transient = false);

    // The most bytes an attempt may bring.
    private long? Limit => ExpectedSize ?? MaxBytes;

    /// <summary>More bytes than the file may have.</summary>
    private sealed class OversizeFailure(string what) : Exception(what);

    /// <summary>A transfer under the speed floor.</summary>
    private sealed class SlowFailure(long received, TimeSpan window) : Exception("too slow")
    {
        public long Received { get; } = received;
        public TimeSpan Window { get; } = window;
    }

    /// <summary>Marks a failure of the local file, as opposed to the transfer.</summary>
    private sealed class WriteFailure(Exception inner) : Exception(inner.Message, inner);
}
