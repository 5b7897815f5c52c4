using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Qmx.GameServer.Updates;

/// <summary>
/// Serves a built content folder (bundles, manifest, upgrade guide and its signature) over HTTP on
/// 127.0.0.1, as a studio's update server or CDN does: GET and HEAD with entity tags, last-modified
/// dates and range requests, so that a client resumes a broken download where it stopped.
/// </summary>
public sealed class UpdateServer : IAsyncDisposable
{
    private WebApplication _app = null!;

    private UpdateServer() { }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseUrl { get; private set; } = "";

    public int Port => new Uri(BaseUrl).Port;

    /// <summary>The upgrade guide's file name in a built content folder.</summary>
    public const string GuideFileName = "upgrade-guide.xml";

    /// <summary>The address of a file of the served folder ("upgrade-guide.xml", say).</summary>
    public string Url(string relative) => BaseUrl + string.Join('/', relative.Split('/').Select(Uri.EscapeDataString));

    /// <summary>Bytes sent in answer bodies so far (what the tests and the benchmark count).</summary>
    public long BytesSent => Interlocked.Read(ref _bytesSent);
    private long _bytesSent;

    public static async Task<UpdateServer> StartAsync(UpdateServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        string folder = Path.GetFullPath(options.Folder);
        if (!Directory.Exists(folder))
            throw new DirectoryNotFoundException($"{folder}: no such folder to serve");
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(options.Address ?? IPAddress.Loopback, options.Port));
        var server = new UpdateServer { _app = builder.Build() };
        server._app.Use(async (context, next) =>
        {
            if (options.RedirectTo is { } elsewhere)
            {
                // Every address answers with a redirect to the same path under another base.
                context.Response.Redirect(elsewhere.TrimEnd('/') + (context.Request.Path.Value ?? "/"));
                return;
            }
            var body = new ServedBody(context, server, options.BytesPerSecond);
            if (options.Faults != UpdateFaults.None)
                server.Misbehave(body, Path.Combine(folder, Uri.UnescapeDataString(context.Request.Path.Value ?? "").TrimStart('/')), options.Faults);
            context.Response.Body = body;
            if (options.Faults.HasFlag(UpdateFaults.NoValidators))
                context.Response.OnStarting(() =>
                {
                    context.Response.Headers.Remove("ETag");
                    context.Response.Headers.Remove("Last-Modified");
                    return Task.CompletedTask;
                });
            if (options.Faults.HasFlag(UpdateFaults.Oversize) && HttpMethods.IsGet(context.Request.Method)
                && Path.Combine(folder, Uri.UnescapeDataString(context.Request.Path.Value ?? "").TrimStart('/')) is var file && File.Exists(file)
                && !Path.GetFileName(file).StartsWith(GuideFileName, StringComparison.Ordinal))
            {
                await server.AnswerOversize(context, file).ConfigureAwait(false);
                return;
            }
            await next(context).ConfigureAwait(false);
        });
        options.BeforeFiles?.Invoke(server._app);
        server._app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(folder),
            ServeUnknownFileTypes = true, // bundles are "digest@android", without a type of their own
            DefaultContentType = "application/octet-stream",
        });
        await server._app.StartAsync().ConfigureAwait(false);
        var address = server._app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseUrl = address.TrimEnd('/') + "/";
        return server;
    }

    private readonly HashSet<string> _answered = new(StringComparer.Ordinal);

    // Bad network days, for trying a client out: the first answer for each file breaks off at half,
    // every answer flips a byte in the middle, or answers go quiet after their first bytes.
    private void Misbehave(ServedBody body, string file, UpdateFaults faults)
    {
        if (!File.Exists(file))
            return;
        long length = new FileInfo(file).Length;
        bool first;
        lock (_answered)
            first = _answered.Add(file);
        if (faults.HasFlag(UpdateFaults.CutFirstAnswer) && first)
            body.CutAfter = length / 2;
        if (faults.HasFlag(UpdateFaults.Corrupt))
            body.CorruptAt = length / 2;
        if (faults.HasFlag(UpdateFaults.Stall))
            body.StallAfter = Math.Min(length / 4, 4096);
    }

    /// <summary>The length an oversize answer claims (and goes on sending until the client hangs up).</summary>
    public const long OversizeClaim = 256L << 20;

    // The file's bytes, then zeros, under a claimed length far beyond the file.
    private async Task AnswerOversize(HttpContext context, string file)
    {
        context.Response.ContentType = "application/octet-stream";
        context.Response.ContentLength = OversizeClaim;
        byte[] bytes = await File.ReadAllBytesAsync(file, context.RequestAborted).ConfigureAwait(false);
        var filler = new byte[64 * 1024];
        long sent = 0;
        try
        {
            await context.Response.Body.WriteAsync(bytes, context.RequestAborted).ConfigureAwait(false);
            for (sent = bytes.Length; sent < OversizeClaim; sent += filler.Length)
                await context.Response.Body.WriteAsync(filler.AsMemory(0, (int)Math.Min(filler.Length, OversizeClaim - sent)), context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ConnectionResetException)
        {
            // The client stopped listening.
        }
    }

    public async ValueTask DisposeAsync()
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(limit.Token).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    // An answer's body on its way out: counted, held to a rate when asked, and broken the ways a
    // misbehaving server breaks it. Offsets count the bytes of this answer.
    private sealed class ServedBody(HttpContext context, UpdateServer server, long bytesPerSecond) : Stream
    {
        private readonly Stream _inner = context.Response.Body;
        private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
        private long _sent;

        public long? CutAfter { get; set; }
        public long? CorruptAt { get; set; }
        public long? StallAfter { get; set; }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            // A held rate goes out in small slices (a twentieth of a second each), so it flows rather than bursts.
            int slice = bytesPerSecond > 0 ? (int)Math.Clamp(bytesPerSecond / 20, 256, 16 * 1024) : 16 * 1024;
            for (int i = 0; i < buffer.Length;)
            {
                int size = (int)Math.Min(Math.Min(slice, buffer.Length - i), Room());
                var part = buffer.Slice(i, size);
                if (CorruptAt is { } at && at >= _sent && at < _sent + size)
                {
                    var copy = part.ToArray();
                    copy[at - _sent] ^= 0x5A;
                    part = copy;
                }
                await _inner.WriteAsync(part, cancellationToken).ConfigureAwait(false);
                _sent += size;
                i += size;
                Interlocked.Add(ref server._bytesSent, size);
                if (CutAfter is { } cut && _sent >= cut)
                {
                    await _inner.FlushAsync(cancellationToken).ConfigureAwait(false);
                    await Task.Delay(200, cancellationToken).ConfigureAwait(false); // what was sent arrives before the line drops
                    context.Abort();
                    throw new OperationCanceledException("the answer broke off (CutFirstAnswer)");
                }
                if (StallAfter is { } quiet && _sent >= quiet)
                {
                    await _inner.FlushAsync(cancellationToken).ConfigureAwait(false);
                    await Task.Delay(Timeout.Infinite, context.RequestAborted).ConfigureAwait(false);
                }
                if (bytesPerSecond > 0)
                {
                    var due = TimeSpan.FromSeconds((double)_sent / bytesPerSecond) - _clock.Elapsed;
                    if (due > TimeSpan.Zero)
                        await Task.Delay(due, cancellationToken).ConfigureAwait(false);
                }
            }
        }

        // Bytes that may go before the next fault.
        private long Room()
        {
            long room = long.MaxValue;
            if (CutAfter is { } cut) room = Math.Min(room, Math.Max(1, cut - _sent));
            if (StallAfter is { } quiet) room = Math.Min(room, Math.Max(1, quiet - _sent));
            return room;
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count, CancellationToken.None).GetAwaiter().GetResult();
        public override Task FlushAsync(CancellationToken cancellationToken) => _inner.FlushAsync(cancellationToken);
        public override void Flush() => _inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}

/// <summary>Ways an <see cref="UpdateServer"/> can misbehave on purpose, to try a client out.</summary>
[Flags]
public enum UpdateFaults
{
    None = 0,

    /// <summary>The first answer for each file breaks off at half the file.</summary>
    CutFirstAnswer = 1,

    /// <summary>Every answer flips one byte in the middle of its file.</summary>
    Corrupt = 2,

    /// <summary>Answers go quiet after their first bytes and never finish.</summary>
    Stall = 4,

    /// <summary>Answers for content files (not the guide or its signature) claim a length far beyond the file and send that much.</summary>
    Oversize = 8,

    /// <summary>Answers carry no entity tag and no last-modified date (ranges still work).</summary>
    NoValidators = 16,
}

/// <summary>What an <see cref="UpdateServer"/> serves and how.</summary>
public sealed class UpdateServerOptions
{
    /// <summary>The built content folder to serve.</summary>
    public required string Folder { get; init; }

    /// <summary>0 picks a free port.</summary>
    public int Port { get; init; }

    /// <summary>Where to listen; loopback unless given.</summary>
    public IPAddress? Address { get; init; }

    /// <summary>Holds answers to this rate; 0 sends as fast as the connection goes.</summary>
    public long BytesPerSecond { get; init; }

    /// <summary>Misbehaviour on purpose (see <see cref="UpdateFaults"/>).</summary>
    public UpdateFaults Faults { get; init; }

    /// <summary>When set, every request is redirected to the same path under this base address.</summary>
    public string? RedirectTo { get; init; }

    /// <summary>Middleware put in front of the files.</summary>
    public Action<WebApplication>? BeforeFiles { get; init; }
}
