using System.Buffers;
using System.Net.Http;

namespace Qmx.Engine.Web;

/// <summary>
/// Streams the body of a GET into a file. The bytes go to a temporary file beside the target,
/// which is moved into place only when the whole body has arrived: a failed or cancelled
/// download never leaves a truncated file under the target's name, and an older file there
/// stays until the new one is complete.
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

    /// <summary>Raised on the main thread as bytes arrive (coalesced, see remarks).</summary>
    public event Action<FileDownload>? ProgressChanged;

    /// <summary>Raised on the main thread once the download has ended, whatever the outcome.</summary>
    public event Action<FileDownload>? Completed;

    public Task Completion => _completion.Task;

    // ---- progress (any thread) ----

    public long ReceivedBytes => Interlocked.Read(ref _receivedBytes);

    /// <summary>The announced size: 0 until the answer arrives, -1 when the server did not say.</summary>
    public long TotalBytes => Interlocked.Read(ref _totalBytes);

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
    public FileDownload Start()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_run.TryClaim())
            throw new InvalidOperationException("a download can be started only once");
        State = DownloadState.Running;
        _run.Start(RunAsync, e => Finish(UnexpectedEnd(e)));
        return this;
    }

    /// <summary>Stops a running download; it then ends as <see cref="DownloadState.Cancelled"/>.</summary>
    public void Cancel() => _run.Stop();

    /// <summary>Cancels a running download and silences its events.</summary>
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
        string tempPath = Path.Combine(Path.GetDirectoryName(TargetPath)!,
            $".{Path.GetFileName(TargetPath)}.{Guid.NewGuid():N}.part");
        var end = new End(DownloadState.Succeeded, 0, TransferStatus.Success, null);

        if (!TransferRun.IsWebAddress(Url, out var uri))
        {
            Finish(new End(DownloadState.Failed, 0, TransferStatus.UnknownError, "Malformed URL"));
            return;
        }

        using var timeout = Timeout is { } limit ? new CancellationTokenSource(limit) : null;
        using var linked = _run.Link(timeout);
        bool answerStarted = false;
        bool tempCreated = false;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await WebTransport.Client
                .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            answerStarted = true;
            int status = (int)response.StatusCode;
            if (status >= 400)
            {
                end = new End(DownloadState.Failed, status, TransferStatus.ProtocolError, WebRequest.StatusLine(response));
            }
            else
            {
                Interlocked.Exchange(ref _totalBytes, response.Content.Headers.ContentLength ?? -1);
                NotifyProgress();
                await using (var body = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false))
                {
                    FileStream file;
                    try
                    {
                        file = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous);
                        tempCreated = true;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        throw new WriteFailure(e);
                    }
                    await using (file)
                        await CopyAsync(body, file, linked.Token).ConfigureAwait(false);
                }
                try
                {
                    File.Move(tempPath, TargetPath, overwrite: true);
                    tempCreated = false;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new WriteFailure(e);
                }
                end = new End(DownloadState.Succeeded, status, TransferStatus.Success, null);
            }
        }
        catch (OperationCanceledException) when (_run.StopRequested)
        {
            end = Failed(TransferFailure.AbortedByCaller, DownloadState.Cancelled);
        }
        catch (OperationCanceledException) when (timeout?.IsCancellationRequested == true)
        {
            end = Failed(TransferFailure.TimedOut);
        }
        catch (WriteFailure wf)
        {
            end = Failed(TransferFailure.WriteFailed(wf.InnerException!));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
        {
            end = Failed(TransferFailure.FromException(e, answerStarted));
        }

        if (tempCreated)
        {
            try { File.Delete(tempPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        Finish(end);
    }

    private async Task CopyAsync(Stream body, FileStream file, CancellationToken cancel)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            int n;
            while ((n = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
            {
                try
                {
                    await file.WriteAsync(buffer.AsMemory(0, n), cancel).ConfigureAwait(false);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new WriteFailure(e);
                }
                Interlocked.Add(ref _receivedBytes, n);
                NotifyProgress();
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static End UnexpectedEnd(Exception e) =>
        new(DownloadState.Failed, 0, TransferStatus.UnknownError, $"Unknown Error: {e.GetType().Name}: {e.Message}");

    private static End Failed(TransferFailure failure, DownloadState state = DownloadState.Failed) =>
        new(state, 0, failure.Status, failure.Error);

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

    private readonly record struct End(DownloadState State, int StatusCode, TransferStatus Status, string? Error);

    /// <summary>Marks a failure of the local file, as opposed to the transfer.</summary>
    private sealed class WriteFailure(Exception inner) : Exception(inner.Message, inner);
}
