using Qmx.Engine.Session;
using System.Buffers;
using System.Net.Http;
using System.Text;

namespace Qmx.Engine.Web;

/// <summary>
/// One HTTP request: a GET, or a POST of a form (URL-encoded, or multipart when it holds a file).
/// It runs on the thread pool; its outcome (status, error text, body) is handed to the main
/// thread of the world that was current at <see cref="Send"/>, where <see cref="IsDone"/> turns
/// true and <see cref="Completed"/> is raised. A routine can wait for it like any other operation.
/// </summary>
/// <remarks>
/// Progress figures may be read at any time from any thread; the outcome is meant to be read on
/// the main thread once <see cref="IsDone"/> is true. Disposing a running request aborts it and
/// silences its <see cref="Completed"/> event.
/// </remarks>
public sealed class WebRequest : IAsyncOperation, IDisposable
{
    private readonly WebForm? _form;
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly TransferRun _run = new();
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _transferEnded;
    private bool _disposed;

    // Written by the transfer thread, read anywhere.
    private long _receivedBytes;
    private long _expectedBytes = -1;
    private long _uploadedBytes;
    private long _uploadTotal;

    private WebRequest(string method, string url, WebForm? form)
    {
        ArgumentNullException.ThrowIfNull(url);
        Method = method;
        Url = url;
        _form = form;
    }

    /// <summary>A GET of <paramref name="url"/>.</summary>
    public static WebRequest Get(string url) => new("GET", url, null);

    /// <summary>A POST of <paramref name="form"/> to <paramref name="url"/>.</summary>
    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new("POST", url, form);
    }

    public string Method { get; }
    public string Url { get; }

    /// <summary>How long the whole request may take; null (the default) waits as long as it takes.</summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>Sets a request header. Throws for a name that is not a header token or a value that holds a line break.</summary>
    public void SetRequestHeader(string name, string value)
    {
        HeaderRules.Validate(name, value);
        if (_run.Claimed)
            throw new InvalidOperationException("headers cannot change once the request is sent");
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value));
    }

    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => _headers;

    // ---- outcome (main thread, once IsDone) ----

    public bool IsDone { get; private set; }
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status code of the answer; 0 when there was none.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Null on success; otherwise a short text such as "Cannot connect to destination host" or "HTTP/1.1 404 Not Found".</summary>
    public string? Error { get; private set; }

    /// <summary>How the transfer itself ended (<see cref="TransferStatus.ProtocolError"/> for an error status).</summary>
    public TransferStatus TransferStatus { get; private set; }

    /// <summary>The response body; empty when there was none. Kept for error statuses too.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The response body as text, decoded by the charset the server named (UTF-8 otherwise).</summary>
    public string Text => _text ??= DecodeText(Bytes, ResponseHeader("Content-Type"));
    private string? _text;

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    public string? ResponseHeader(string name) => ResponseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Raised on the main thread when the request has finished (any outcome, abort included).</summary>
    public event Action<WebRequest>? Completed;

    /// <summary>Completes (after <see cref="Completed"/>) once the outcome is in place; for callers off the main loop.</summary>
    public Task Completion => _completion.Task;

    // ---- progress (any thread) ----

    public long DownloadedBytes => Interlocked.Read(ref _receivedBytes);

    /// <summary>The announced body length, or -1 when the server did not say.</summary>
    public long ExpectedBytes => Interlocked.Read(ref _expectedBytes);

    public float DownloadProgress
    {
        get
        {
            if (IsDone) return 1f;
            long expected = ExpectedBytes;
            return expected > 0 ? (float)Math.Min(1.0, (double)DownloadedBytes / expected) : 0f;
        }
    }

    public float UploadProgress
    {
        get
        {
            long total = Interlocked.Read(ref _uploadTotal);
            if (total <= 0) return IsDone ? 1f : 0f;
            return (float)Math.Min(1.0, (double)Interlocked.Read(ref _uploadedBytes) / total);
        }
    }

    float IAsyncOperation.Progress => DownloadProgress;

    /// <summary>
    /// True (on any thread) once the transfer itself is over; the outcome then reaches the main
    /// thread with the next frame, when <see cref="IsDone"/> turns true.
    /// </summary>
    public bool TransferEnded => Volatile.Read(ref _transferEnded) != 0;

    /// <summary>Starts the request. Returns itself so that a routine can write <c>yield return request.Send();</c>.</summary>
    private long _operation;

    public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_run.TryClaim())
            throw new InvalidOperationException("a web request can be sent only once");
        WebTraffic.Sent(this);
        _operation = SessionTap.NextOperation();
        if (SessionTap.Replaying)
        {
            // No network in a replay: the recorded outcome arrives in the frame it arrived in then.
            SessionTap.Await(_operation, recorded => Apply(Outcome.Decode(recorded)));
            return this;
        }
        _run.Start(RunAsync, e => Finish(UnexpectedEnd(e)));
        return this;
    }

    /// <summary>Stops a running request; it then ends with <see cref="WebRequestResult.Aborted"/>.</summary>
    public void Abort() => _run.Stop();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Completed = null;
        Abort();
    }

    private async Task RunAsync()
    {
        var outcome = new Outcome();
        if (!TransferRun.IsWebAddress(Url, out var uri))
        {
            outcome.Fail(new TransferFailure(WebRequestResult.ConnectionError, TransferStatus.UnknownError, "Malformed URL"));
            Finish(outcome);
            return;
        }

        using var timeout = Timeout is { } limit ? new CancellationTokenSource(limit) : null;
        using var linked = _run.Link(timeout);
        bool answerStarted = false;
        try
        {
            using var message = BuildMessage(uri);
            using var response = await WebTransport.Client
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            answerStarted = true;
            outcome.StatusCode = (int)response.StatusCode;
            outcome.Headers = CollectHeaders(response);
            Interlocked.Exchange(ref _expectedBytes, response.Content.Headers.ContentLength ?? -1);
            outcome.Body = await ReadBodyAsync(response.Content, linked.Token).ConfigureAwait(false);

            if (outcome.StatusCode >= 400)
            {
                outcome.Result = WebRequestResult.ProtocolError;
                outcome.Status = TransferStatus.ProtocolError;
                outcome.Error = StatusLine(response);
            }
            else
            {
                outcome.Result = WebRequestResult.Success;
            }
        }
        catch (OperationCanceledException) when (_run.StopRequested)
        {
            outcome.Fail(TransferFailure.AbortedByCaller);
        }
        catch (OperationCanceledException) when (timeout?.IsCancellationRequested == true)
        {
            outcome.Fail(TransferFailure.TimedOut);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
        {
            outcome.Fail(TransferFailure.FromException(e, answerStarted));
        }
        Finish(outcome);
    }

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(_form is null ? HttpMethod.Get : HttpMethod.Post, uri);
        if (_form is not null)
        {
            var content = new UploadContent(_form.ToContent(), sent => Interlocked.Exchange(ref _uploadedBytes, sent));
            Interlocked.Exchange(ref _uploadTotal, content.Length);
            message.Content = content;
        }
        foreach (var (name, value) in _headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value))
                continue;
            // Content-Type and its kin belong to the body.
            if (message.Content is { } content)
            {
                content.Headers.Remove(name);
                content.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return message;
    }

    private async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken cancel)
    {
        long expected = content.Headers.ContentLength ?? -1;
        using var body = new MemoryStream(expected is > 0 and < int.MaxValue ? (int)expected : 0);
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            int n;
            while ((n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
            {
                body.Write(buffer, 0, n);
                Interlocked.Add(ref _receivedBytes, n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return body.Length == body.Capacity ? body.GetBuffer() : body.ToArray();
    }

    private void Finish(Outcome outcome)
    {
        Volatile.Write(ref _transferEnded, 1);
        _run.Handoff.Post(() =>
        {
            if (SessionTap.Current is { Replaying: false } tap)
                tap.Note(OutsideKind.Web, outcome.Encode(_operation));
            Apply(outcome);
        });
    }

    /// <summary>The outcome reaches the caller (main thread).</summary>
    private void Apply(Outcome outcome)
    {
        {
            Result = outcome.Result;
            StatusCode = outcome.StatusCode;
            Error = outcome.Error;
            TransferStatus = outcome.Status;
            Bytes = outcome.Body ?? [];
            ResponseHeaders = outcome.Headers ?? ResponseHeaders;
            _text = null;
            IsDone = true;
            _run.Release();
            try
            {
                Completed?.Invoke(this);
            }
            finally
            {
                _completion.TrySetResult();
            }
        }
    }

    private static Outcome UnexpectedEnd(Exception e)
    {
        var outcome = new Outcome();
        outcome.Fail(new TransferFailure(WebRequestResult.ConnectionError, TransferStatus.UnknownError, $"Unknown Error: {e.GetType().Name}: {e.Message}"));
        return outcome;
    }

    internal static string StatusLine(HttpResponseMessage response)
    {
        string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? StatusNames.ReasonPhrase((int)response.StatusCode) : response.ReasonPhrase;
        string line = $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode}";
        return reason.Length == 0 ? line : $"{line} {reason}";
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers)
            headers[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers)
            headers[name] = string.Join(", ", values);
        return headers;
    }

    // Servers of the hall often answer in GBK or Big5; those code pages are not built in.
    private static readonly bool s_codePages = RegisterCodePages();

    private static bool RegisterCodePages()
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return true;
    }

    internal static string DecodeText(byte[] bytes, string? contentType)
    {
        _ = s_codePages;
        if (bytes.Length == 0) return "";
        Encoding encoding = Encoding.UTF8;
        if (contentType is not null && System.Net.Http.Headers.MediaTypeHeaderValue.TryParse(contentType, out var media) &&
            media.CharSet is { Length: > 0 } charset)
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        var span = bytes.AsSpan();
        var preamble = encoding.Preamble;
        if (preamble.Length > 0 && span.StartsWith(preamble))
            span = span[preamble.Length..];
        return encoding.GetString(span);
    }

    private sealed class Outcome
    {
        public WebRequestResult Result = WebRequestResult.Success;
        public TransferStatus Status = TransferStatus.Success;
        public int StatusCode;
        public string? Error;
        public byte[]? Body;
        public Dictionary<string, string>? Headers;

        public void Fail(TransferFailure failure)
        {
            Result = failure.Result;
            Status = failure.Status;
            Error = failure.Error;
        }

        /// <summary>The outcome as a session record keeps it, after the request's number.</summary>
        public byte[] Encode(long operation)
        {
            using var buffer = new MemoryStream();
            using (var w = new BinaryWriter(buffer))
            {
                w.Write(operation);
                w.Write((int)Result);
                w.Write((int)Status);
                w.Write(StatusCode);
                w.Write(Error is not null);
                w.Write(Error ?? "");
                w.Write(Headers?.Count ?? -1);
                foreach (var (name, value) in Headers ?? [])
                {
                    w.Write(name);
                    w.Write(value);
                }
                w.Write(Body?.Length ?? 0);
                w.Write(Body ?? []);
            }
            return buffer.ToArray();
        }

        /// <summary>A kept outcome; its number has been read already by whoever delivered it.</summary>
        public static Outcome Decode(byte[] recorded)
        {
            using var r = new BinaryReader(new MemoryStream(recorded));
            r.ReadInt64();
            var outcome = new Outcome { Result = (WebRequestResult)r.ReadInt32(), Status = (TransferStatus)r.ReadInt32(), StatusCode = r.ReadInt32() };
            bool failed = r.ReadBoolean();
            string error = r.ReadString();
            outcome.Error = failed ? error : null;
            int headers = r.ReadInt32();
            if (headers >= 0)
            {
                outcome.Headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                for (int i = 0; i < headers; i++)
                    outcome.Headers[r.ReadString()] = r.ReadString();
            }
            outcome.Body = r.ReadBytes(r.ReadInt32());
            return outcome;
        }
    }
}
