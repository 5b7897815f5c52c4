/*
 * Hosts a small loopback web server, embedded in another program, that puts a message file store
 * and a live room relay behind one authentication check. StartAsync is the way in: it checks the
 * options, builds the host and the two stores of state, maps three routes and reads back the bound
 * address. Uploads and downloads pass from Admitted to Files; a room request passes from Admitted
 * to a place in Rooms, then stays open for as long as its socket is relayed. DisposeAsync cancels
 * the token that the room connections share, then stops the host, then drops the files.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Qmx.GameServer.Voice;

/// <summary>
/// The voice service on 127.0.0.1: voice message files uploaded and downloaded over HTTP, and
/// live rooms relayed over WebSocket. Every request names the application and the user in its
/// query ("app", "user") and carries the authentication buffer in the "X-Qmx-Voice-Auth" header;
/// a wrong or expired buffer is answered 401 and nothing is stored, served or relayed.
/// <code>
/// POST /voice/files                 body: the file        → {"fileId":"..."}
/// GET  /voice/files/{fileId}                              → the file, or 404
/// GET  /voice/rooms/{roomId}&amp;type=N  (WebSocket)          → the room's relay
/// </code>
/// Message buffers are made without a room; a room's buffer names that room.
/// </summary>
public sealed class VoiceService : IAsyncDisposable
{
    private readonly VoiceServiceOptions _options;
    /// <summary>
    /// Linked into each room connection's token, so one cancel ends them; a room request would
    /// otherwise run until its client leaves.
    /// </summary>
    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// Set by StartAsync right after the private constructor, before any route is mapped.
    /// </summary>
    private WebApplication _app = null!;
    /// <summary>
    /// An int rather than a bool for Interlocked.Exchange: 0 while running, 1 once disposal has
    /// begun.
    /// </summary>
    private int _disposed;

    /// <summary>The folder of the message files under the service's data folder.</summary>
    public const string MessageFolderName = "voice-messages";

    private VoiceService(VoiceServiceOptions options)
    {
        _options = options;
        // The store empties its folder when made, so it gets a subfolder and the rest of the data
        // folder is left alone. Without a data folder it gets null and uses a temporary one.
        Files = new VoiceFileStore(options.DataFolder.Length == 0 ? null : Path.Combine(options.DataFolder, MessageFolderName),
            options.MaxStoreBytes, options.MaxFiles, options.MaxFileAge, options.Now);
        Rooms = new VoiceRoomRelay(options);
    }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>
    /// Taken from the bound address, not the options: with port 0 configured, this is the port the
    /// system chose.
    /// </summary>
    public int Port => new Uri(BaseUrl).Port;

    public VoiceFileStore Files { get; }

    public VoiceRoomRelay Rooms { get; }

    public static async Task<VoiceService> StartAsync(VoiceServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.AuthKey.Length == 0)
            throw new ArgumentException("the voice service needs its authentication key", nameof(options));
        // The store keeps its newest file even when that alone is over the quota. With this check
        // an upload of the largest size still fits: a 10 MB store with a 20 MB file limit is
        // refused here.
        if (options.MaxStoreBytes < options.MaxFileBytes)
            throw new ArgumentException("the message store must hold at least one file of the largest size", nameof(options));
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        // Embedded in another program: that program owns Ctrl+C and SIGTERM, not the web host.
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.WebHost.UseKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port);
            // Reading a longer body throws BadHttpRequestException, which UploadAsync turns into
            // 413.
            k.Limits.MaxRequestBodySize = options.MaxFileBytes;
        });
        var service = new VoiceService(options) { _app = builder.Build() };
        // Without this middleware IsWebSocketRequest is false, and the room route would answer 400
        // to everyone.
        service._app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        service.MapRoutes();
        try
        {
            await service._app.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            // A failed start, such as a port in use, leaves the caller no service to dispose, so
            // the store is released here.
            service.Files.Dispose();
            throw;
        }
        // Read only after the start, because a port of 0 gets its number when the socket is bound.
        var address = service._app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        service.BaseUrl = address.TrimEnd('/') + "/";
        return service;
    }

    // Plain request delegates and hand-written JSON: nothing here needs reflection, so the
    // service runs in a natively compiled client as well.
    private void MapRoutes()
    {
        _app.MapPost("/voice/files", UploadAsync);
        _app.MapGet("/voice/files/{fileId}", DownloadAsync);
        _app.Map("/voice/rooms/{roomId}", RoomAsync);
    }

    private async Task UploadAsync(HttpContext context)
    {
        // Checked before the body is read. Message buffers name no room, hence the empty room id.
        if (!Admitted(context, "", out string user))
        {
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }
        string? id;
        try
        {
            id = await Files.AddAsync(user, context.Request.Body, context.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException)
        {
            // This catch must stay ahead of the next one: BadHttpRequestException is an
            // IOException, and an oversized upload would otherwise be answered 503.
            context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return;
        }
        catch (IOException e) when (!context.RequestAborted.IsCancellationRequested)
        {
            // Reached for disk trouble while the client is still there; after an abort the filter
            // lets the exception go on, as nobody is left to answer.
            _options.Log?.Invoke($"voice: cannot keep {user}'s message: {e.Message}");
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        if (id is null)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest; // an empty body
            return;
        }
        _options.Log?.Invoke($"voice: {user} uploaded {id}");
        context.Response.ContentType = "application/json";
        // The id is 32 hexadecimal digits, so it needs no JSON escaping.
        await context.Response.WriteAsync("{\"fileId\":\"" + id + "\"}", context.RequestAborted).ConfigureAwait(false);
    }

    private async Task DownloadAsync(HttpContext context)
    {
        if (!Admitted(context, "", out _))
        {
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }
        string fileId = context.Request.RouteValues["fileId"] as string ?? "";
        // The route value is only looked up in the store's index, never joined into a path; an
        // unknown or expired id gives null.
        await using var file = Files.OpenRead(fileId, out _);
        if (file is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        context.Response.ContentType = "application/octet-stream";
        context.Response.ContentLength = file.Length;
        await file.CopyToAsync(context.Response.Body, context.RequestAborted).ConfigureAwait(false);
    }

    private async Task RoomAsync(HttpContext context)
    {
        string roomId = context.Request.RouteValues["roomId"] as string ?? "";
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        if (!Admitted(context, roomId, out string user))
        {
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }
        // The place is taken before the socket is accepted, since 409 can no longer be sent once
        // the connection has been upgraded.
        if (!Rooms.TryTakePlace(roomId, user))
        {
            context.Response.StatusCode = StatusCodes.Status409Conflict;
            return;
        }
        WebSocket socket;
        try
        {
            socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        }
        catch
        {
            // A place not given back would count against the limit for good and keep the room from
            // ever emptying.
            Rooms.ReturnPlace(roomId);
            throw;
        }
        // Ends when the client drops or the service stops. RunMemberAsync gives the place back
        // itself, so ReturnPlace is not called here.
        using (socket)
        using (var stop = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token))
            await Rooms.RunMemberAsync(roomId, user, socket, stop.Token).ConfigureAwait(false);
    }

    /// <summary>Whether the request's buffer is good for this application, room and user.</summary>
    private bool Admitted(HttpContext context, string roomId, out string user)
    {
        user = context.Request.Query["user"].ToString();
        string app = context.Request.Query["app"].ToString();
        string buffer = context.Request.Headers[VoiceRelayFrames.AuthHeader].ToString();
        // Cheap checks come first, the ticket last. The user id is measured in UTF-8 bytes because
        // the relay refuses to frame a longer one: 22 characters of three bytes make 66, over the
        // limit of 64. NumberStyles.None takes digits alone, so "+5" or " 5" fails, as does a
        // missing value.
        bool ok = user.Length > 0 && Encoding.UTF8.GetByteCount(user) <= VoiceRelayFrames.MaxUserIdBytes
            && int.TryParse(app, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int appId)
            && appId == _options.AppId
            && VoiceTicket.IsValid(buffer, appId, roomId, user, _options.AuthKey, _options.Now(), _options.MaxTicketLife);
        if (!ok)
            _options.Log?.Invoke($"voice: refused {context.Request.Method} {context.Request.Path} for user \"{user}\": bad or expired authentication");
        return ok;
    }

    /// <summary>Stops the service: rooms close, requests end. A second call does nothing.</summary>
    public async ValueTask DisposeAsync()
    {
        // Exchange returns the old value, so only the first caller sees 0; a later one returns at
        // once, without waiting for the first to finish.
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        // Cancelled before StopAsync, which waits for open requests and could spend its five
        // seconds on the rooms.
        _stopping.Cancel();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(limit.Token).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        // The token source and the store go after the host, because request handlers use both.
        _stopping.Dispose();
        Files.Dispose();
    }

    /// <summary>
    /// Takes the place of the console lifetime: starting waits for nothing, and stopping has
    /// nothing to undo.
    /// </summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
