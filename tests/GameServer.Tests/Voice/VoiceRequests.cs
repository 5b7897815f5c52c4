using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Qmx.GameServer.Voice;

namespace Qmx.GameServer.Tests.Voice;

/// <summary>What a client sends the voice service, over real HTTP and WebSocket.</summary>
internal static class VoiceRequests
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    public static async Task<HttpResponseMessage> UploadAsync(HttpClient http, VoiceService service, int app, string user, string? ticket, byte[] body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, $"{service.BaseUrl}voice/files?app={app}&user={user}") { Content = new ByteArrayContent(body) };
        if (ticket is not null)
            request.Headers.Add(VoiceRelayFrames.AuthHeader, ticket);
        return await http.SendAsync(request);
    }

    /// <summary>Uploads and returns the file id; the upload must be admitted.</summary>
    public static async Task<string> StoreAsync(HttpClient http, VoiceService service, int app, string user, string ticket, byte[] body)
    {
        using var stored = await UploadAsync(http, service, app, user, ticket, body);
        Assert.Equal(HttpStatusCode.OK, stored.StatusCode);
        using var doc = JsonDocument.Parse(await stored.Content.ReadAsStringAsync());
        return doc.RootElement.GetProperty("fileId").GetString()!;
    }

    public static async Task<HttpResponseMessage> DownloadAsync(HttpClient http, VoiceService service, int app, string user, string ticket, string fileId)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, $"{service.BaseUrl}voice/files/{fileId}?app={app}&user={user}");
        request.Headers.Add(VoiceRelayFrames.AuthHeader, ticket);
        return await http.SendAsync(request);
    }

    /// <summary>Joins a room; the socket is open, or the refusal's status is given.</summary>
    public static async Task<(ClientWebSocket Socket, HttpStatusCode? Refused)> EnterAsync(VoiceService service, int app, string room, string user, string ticket)
    {
        var socket = new ClientWebSocket();
        socket.Options.CollectHttpResponseDetails = true;
        socket.Options.SetRequestHeader(VoiceRelayFrames.AuthHeader, ticket);
        try
        {
            await socket.ConnectAsync(new Uri($"{service.BaseUrl.Replace("http", "ws")}voice/rooms/{room}?app={app}&user={user}&type=2"), CancellationToken.None);
            return (socket, null);
        }
        catch (WebSocketException)
        {
            return (socket, socket.HttpStatusCode);
        }
    }

    /// <summary>The next message of the socket that is not a member list (a frame, or the close).</summary>
    public static async Task<(WebSocketReceiveResult Result, byte[] Data)> ReceiveNotListAsync(ClientWebSocket socket, Action<string>? onList = null)
    {
        var buffer = new byte[4096];
        using var limit = new CancellationTokenSource(Bound);
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, limit.Token);
            if (result.MessageType != WebSocketMessageType.Text)
                return (result, buffer[..result.Count]);
            onList?.Invoke(Encoding.UTF8.GetString(buffer, 0, result.Count));
        }
    }

    /// <summary>Waits until the room's members are these (the relay takes a join in its own time).</summary>
    public static async Task WaitForMembersAsync(VoiceService service, string room, params string[] members)
    {
        var deadline = DateTime.UtcNow + Bound;
        while (!service.Rooms.Members(room).Order().SequenceEqual(members.Order()) && DateTime.UtcNow < deadline)
            await Task.Delay(10);
        Assert.Equal(members.Order(), service.Rooms.Members(room).Order());
    }
}
