/*
 * Carries encoded voice between the client and a room over a WebSocket and turns what arrives into
 * events. A caller builds the address with RoomAddress and passes it to ConnectAsync, which on
 * success starts ReceiveLoop in the background. The loop joins message fragments and gives binary
 * messages to OnAudio and text to OnText, while VoiceRoomProtocol lays out and parses the audio
 * bytes. SendAsync runs beside the loop, and DisposeAsync ends both through a shared cancellation
 * source.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Qmx.Engine;

namespace Qmx.Shell.Services;

/// <summary>
/// One connection to a voice room on the service. Its events are raised on the receive task, not
/// the main thread. Sends are serialised: one frame on the wire at a time.
/// </summary>
public sealed class VoiceRoomClient : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly SemaphoreSlim _sending = new(1, 1);
    /// <summary>
    /// Cancelled only by DisposeAsync, so it also tells a deliberate shut-down from a lost
    /// connection.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Stays null until a connect succeeds; DisposeAsync then has no loop to wait for.
    /// </summary>
    private Task? _receiving;
    private ushort _sequence;

    /// <summary>An Opus packet from another member: (sender id, sequence, packet).</summary>
    public event Action<string, ushort, ReadOnlyMemory<byte>>? PacketReceived;

    public event Action<IReadOnlyList<string>>? MembersChanged;

    /// <summary>The connection ended without <see cref="DisposeAsync"/>; the text says why.</summary>
    public event Action<string>? Lost;

    /// <summary>The room's address on the service, with who is asking in the query.</summary>
    public static Uri RoomAddress(Uri service, int appId, string roomId, string userId, int roomType)
    {
        var ws = new UriBuilder(service) { Scheme = service.Scheme == Uri.UriSchemeHttps ? "wss" : "ws" };
        // Trimming keeps one slash at the join: a base path of "/api/" and room "r 1" give
        // "/api/voice/rooms/r%201".
        string path = ws.Path.TrimEnd('/') + "/voice/rooms/" + Uri.EscapeDataString(roomId);
        ws.Path = path;
        ws.Query = $"app={appId}&user={Uri.EscapeDataString(userId)}&type={roomType}";
        return ws.Uri;
    }

    /// <summary>Connects; the result is 0, <see cref="VoiceResultCodes.RoomRefused"/> or <see cref="VoiceResultCodes.RoomUnreachable"/>.</summary>
    public async Task<int> ConnectAsync(Uri room, byte[] authBuffer, TimeSpan timeout)
    {
        _socket.Options.SetRequestHeader(VoiceRoomProtocol.AuthHeader, Encoding.UTF8.GetString(authBuffer));
        // Without this the socket does not keep the HTTP status that the catch below reads.
        _socket.Options.CollectHttpResponseDetails = true;
        _socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(15);
        // Linked, so the attempt ends at the timeout or when the client is disposed, whichever
        // comes first.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        limit.CancelAfter(timeout);
        try
        {
            await _socket.ConnectAsync(room, limit.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or HttpRequestException)
        {
            // A 401 or 403 answer to the handshake means refused (7007); a timeout or failed
            // connection brings no such status and gives unreachable (7001).
            return _socket.HttpStatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden
                ? VoiceResultCodes.RoomRefused
                : VoiceResultCodes.RoomUnreachable;
        }
        _receiving = Task.Run(ReceiveLoop);
        return VoiceResultCodes.Ok;
    }

    /// <summary>Sends one encoded 20 ms frame. A closed connection drops it.</summary>
    public async Task SendAsync(ReadOnlyMemory<byte> packet)
    {
        if (_socket.State != WebSocketState.Open)
            return;
        // Taken before the try, so the finally releases only a slot that was obtained.
        await _sending.WaitAsync(_stop.Token).ConfigureAwait(false);
        try
        {
            // The number is taken while holding the semaphore, so overlapping calls send their
            // numbers in order.
            var message = VoiceRoomProtocol.ClientFrame(_sequence++, packet.Span);
            await _socket.SendAsync(message, WebSocketMessageType.Binary, true, _stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The receive loop reports the loss.
        }
        finally
        {
            _sending.Release();
        }
    }

    private async Task ReceiveLoop()
    {
        var buffer = new byte[8 * 1024];
        string reason = "the service closed the room";
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                int length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    // A full buffer would leave the next receive no room, so it doubles first,
                    // from 8 KB to 16 KB and so on; the larger buffer is kept for later messages.
                    if (length == buffer.Length)
                        Array.Resize(ref buffer, buffer.Length * 2);
                    result = await _socket.ReceiveAsync(buffer.AsMemory(length), _stop.Token).ConfigureAwait(false);
                    length += result.Count;
                } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close && length <= 256 * 1024);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    if (_socket.CloseStatusDescription is { Length: > 0 } why)
                        reason += ": " + why;
                    break;
                }
                if (result.MessageType == WebSocketMessageType.Binary)
                    OnAudio(buffer.AsMemory(0, length));
                else
                    OnText(Encoding.UTF8.GetString(buffer, 0, length));
            }
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
            // Disposal ended the wait, so Lost is not raised.
            return;
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException)
        {
            reason = e.Message;
        }
        if (!_stop.IsCancellationRequested)
            Lost?.Invoke(reason);
    }

    private void OnAudio(ReadOnlyMemory<byte> message)
    {
        if (!VoiceRoomProtocol.TryReadRelayed(message.Span, out var sender, out var sequence, out var packet))
            return;
        // The parser yields a span, but the event needs memory, so the packet's start is worked
        // out from the lengths. A 4-byte sender id and a 100-byte packet make a 107-byte message,
        // with the packet at 7.
        int offset = message.Length - packet.Length;
        // The packet is a slice of the receive buffer, which the next message overwrites; a
        // handler that keeps it after returning must copy it.
        PacketReceived?.Invoke(sender, sequence, message[offset..]);
    }

    private void OnText(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            // ToArray reads the ids out before the document is disposed, so handlers may keep the
            // list. A null entry becomes an empty string.
            if (doc.RootElement.TryGetProperty("members", out var list) && list.ValueKind == JsonValueKind.Array)
                MembersChanged?.Invoke(list.EnumerateArray().Select(m => m.GetString() ?? "").ToArray());
        }
        catch (JsonException)
        {
            Log.Warning("Voice: the room sent a text that is not a member list");
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_stop.IsCancellationRequested)
            return;
        // The close goes out before the cancel below, because cancelling a pending receive aborts
        // the socket and the service would get no "left".
        if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived) // answers the service's close too
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            try { await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "left", limit.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
        }
        _stop.Cancel();
        if (_receiving is not null)
        {
            // Lets the loop finish before the socket is disposed, but a handler still busy delays
            // this by two seconds at most.
            try { await _receiving.WaitAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false); }
            catch (TimeoutException) { }
        }
        _socket.Dispose();
        _stop.Dispose();
    }
}
