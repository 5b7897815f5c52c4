/*
 * Drives a voice service on loopback as clients would, and looks into its file store and room list
 * to confirm what the answers claim. xUnit makes a new instance for each test case, so
 * InitializeAsync starts a new service each time and the exact file counts hold. Buffer signs
 * tickets against _now, the same field the service reads as its clock, so expiry is tested without
 * waiting. Upload and Download share one HttpClient, while Enter opens room sockets; the tests on
 * refused rooms and on crowding connect by hand, as they need the refusal's status.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Qmx.GameServer.Voice;

namespace Qmx.GameServer.Tests.Voice;

/// <summary>
/// The voice service over real HTTP and WebSocket on loopback: nobody stores, fetches or joins a
/// room without a good buffer for that application, room and user; and the relay passes frames on.
/// </summary>
public sealed class VoiceServiceTests : IAsyncLifetime
{
    private const int App = 777001;
    private const string Key = "Hx4nQe7rTb2wYu9K";
    /// <summary>
    /// The service gets this through a lambda, not as a copied value, so assigning the field moves
    /// the service's clock at once.
    /// </summary>
    private DateTimeOffset _now = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);
    private VoiceService _service = null!;
    private readonly HttpClient _http = new();

    public async Task InitializeAsync() =>
        _service = await VoiceService.StartAsync(new VoiceServiceOptions { AppId = App, AuthKey = Key, Now = () => _now, MaxFileBytes = 4096 });

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _service.DisposeAsync();
    }

    /// <summary>
    /// An empty room makes a ticket for stored messages; a room name makes one for that room.
    /// Negative hours give a ticket that has already expired, as -0.01 does by 36 seconds.
    /// </summary>
    private string Buffer(string room, string user, string key = Key, int app = App, double hours = 1) =>
        VoiceTicket.Create(app, room, user, key, _now.AddHours(hours));

    private async Task<HttpResponseMessage> Upload(string user, string? buffer, byte[] body, int app = App)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, $"{_service.BaseUrl}voice/files?app={app}&user={user}") { Content = new ByteArrayContent(body) };
        if (buffer is not null)
            request.Headers.Add(VoiceRelayFrames.AuthHeader, buffer);
        return await _http.SendAsync(request);
    }

    private async Task<HttpResponseMessage> Download(string user, string? buffer, string fileId)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, $"{_service.BaseUrl}voice/files/{fileId}?app={App}&user={user}");
        if (buffer is not null)
            request.Headers.Add(VoiceRelayFrames.AuthHeader, buffer);
        return await _http.SendAsync(request);
    }

    [Fact]
    public async Task A_good_buffer_stores_a_file_that_another_user_fetches_by_id()
    {
        byte[] message = [1, 2, 3, 4, 5, 6];
        using var stored = await Upload("1001", Buffer("", "1001"), message);
        Assert.Equal(HttpStatusCode.OK, stored.StatusCode);
        using var doc = JsonDocument.Parse(await stored.Content.ReadAsStringAsync());
        string fileId = doc.RootElement.GetProperty("fileId").GetString()!;
        // Thirty-two lower-case hex digits are the shape of Guid's "N" format, so the made-up id
        // below is well formed and gets its 404 only for being unknown.
        Assert.Matches("^[0-9a-f]{32}$", fileId);
        Assert.Equal("1001", _service.Files.Get(fileId)!.Sender);

        using var fetched = await Download("2002", Buffer("", "2002"), fileId);
        Assert.Equal(HttpStatusCode.OK, fetched.StatusCode);
        Assert.Equal(message, await fetched.Content.ReadAsByteArrayAsync());

        using var missing = await Download("2002", Buffer("", "2002"), Guid.NewGuid().ToString("N"));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    public static TheoryData<string> Faults => ["none", "other key", "other user", "other app", "a room's", "expired", "garbage", "no expiry"];

    /// <summary>
    /// The cases from "other key" to "expired" each change a single property of a good ticket, so a
    /// refusal points at that check. "no expiry" has nothing before the dot but a MAC made with the
    /// right key for an expiry of 0, so it does not depend on a wrong key to be refused. A label
    /// missing here throws instead of passing as some other fault.
    /// </summary>
    private string? Faulty(string fault, string user) => fault switch
    {
        "none" => null,
        "other key" => Buffer("", user, key: "Aa1bBc2cDd3eEf4f"),
        "other user" => Buffer("", "9999"),
        "other app" => Buffer("", user, app: App + 1),
        "a room's" => Buffer("table-1", user),
        "expired" => Buffer("", user, hours: -0.01),
        "garbage" => "not a buffer at all",
        "no expiry" => "." + VoiceTicket.Mac(App, "", user, 0, Key),
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_wrong_or_expired_buffer_stores_and_serves_nothing(string fault)
    {
        using var upload = await Upload("1001", Faulty(fault, "1001"), [9, 9, 9]);
        Assert.Equal(HttpStatusCode.Unauthorized, upload.StatusCode);
        Assert.Equal(0, _service.Files.Count);

        // The file goes straight into the store, since the upload above was refused. With a real
        // file behind the id, the 401 shows that the ticket is at fault and not a missing file.
        string fileId = _service.Files.Add("1001", [7, 7]);
        using var download = await Download("1001", Faulty(fault, "1001"), fileId);
        Assert.Equal(HttpStatusCode.Unauthorized, download.StatusCode);
        Assert.Empty(await download.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_buffer_expires_with_the_service_clock()
    {
        string buffer = Buffer("", "1001", hours: 1);
        using (var fresh = await Upload("1001", buffer, [1]))
            Assert.Equal(HttpStatusCode.OK, fresh.StatusCode);
        // The ticket ends at 13:00 and the clock now goes from 12:00 to 14:00. The same string was
        // accepted before, so time is all that changed.
        _now = _now.AddHours(2);
        using var late = await Upload("1001", buffer, [1]);
        Assert.Equal(HttpStatusCode.Unauthorized, late.StatusCode);
    }

    /// <summary>
    /// The ticket's own expiry is not the only bound: 23.9 hours ahead passes and 24.5 does not,
    /// though both are correctly signed. The last case is 26,280,000 hours, roughly 3000 years,
    /// which still fits a DateTimeOffset, so AddHours does not throw.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(23.9, true)]
    [InlineData(24.5, false)]
    [InlineData(24 * 365.0 * 3000, false)] // "good until the year 5000"
    public async Task A_ticket_lives_a_day_at_most_whatever_it_claims(double hours, bool admitted)
    {
        using var response = await Upload("1001", Buffer("", "1001", hours: hours), [1]);
        Assert.Equal(admitted ? HttpStatusCode.OK : HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Equal(admitted ? 1 : 0, _service.Files.Count);
    }

    [Fact]
    public async Task Stopping_twice_is_harmless_and_a_stopped_service_takes_nothing()
    {
        await using var other = await VoiceService.StartAsync(new VoiceServiceOptions { AppId = App, AuthKey = Key });
        // Read while the service still runs. The two explicit calls below are followed by a third
        // from await using at the end of the test, so DisposeAsync has to tolerate repeats.
        string address = other.BaseUrl;
        await other.DisposeAsync();
        await other.DisposeAsync();
        await Assert.ThrowsAsync<HttpRequestException>(() => _http.GetAsync(address + "voice/files/x"));
    }

    [Fact]
    public async Task An_upload_over_the_size_limit_is_refused()
    {
        using var response = await Upload("1001", Buffer("", "1001"), new byte[8192]);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal(0, _service.Files.Count);
    }

    private async Task<ClientWebSocket> Enter(string room, string user, string? buffer)
    {
        var socket = new ClientWebSocket();
        socket.Options.CollectHttpResponseDetails = true;
        if (buffer is not null)
            socket.Options.SetRequestHeader(VoiceRelayFrames.AuthHeader, buffer);
        var address = new Uri($"{_service.BaseUrl.Replace("http", "ws")}voice/rooms/{room}?app={App}&user={user}&type=2");
        await socket.ConnectAsync(address, CancellationToken.None);
        return socket;
    }

    [Theory]
    [InlineData("none")]
    [InlineData("a message buffer")]
    [InlineData("another room's")]
    [InlineData("other key")]
    public async Task A_room_is_refused_without_its_own_buffer(string fault)
    {
        string? buffer = fault switch
        {
            "none" => null,
            "a message buffer" => Buffer("", "1001"),
            "another room's" => Buffer("table-2", "1001"),
            _ => Buffer("table-1", "1001", key: "Aa1bBc2cDd3eEf4f"),
        };
        // Enter is no use here because its socket is lost when it throws, and the status must be
        // read from that socket. HttpStatusCode is filled in only when CollectHttpResponseDetails
        // is set before connecting.
        var socket = new ClientWebSocket();
        socket.Options.CollectHttpResponseDetails = true;
        if (buffer is not null)
            socket.Options.SetRequestHeader(VoiceRelayFrames.AuthHeader, buffer);
        var address = new Uri($"{_service.BaseUrl.Replace("http", "ws")}voice/rooms/table-1?app={App}&user=1001");
        await Assert.ThrowsAsync<WebSocketException>(() => socket.ConnectAsync(address, CancellationToken.None));
        Assert.Equal(HttpStatusCode.Unauthorized, socket.HttpStatusCode);
        Assert.Empty(_service.Rooms.Members("table-1"));
    }

    [Fact]
    public async Task Members_joining_a_room_at_the_same_moment_never_pass_its_limit_and_an_emptied_room_opens_again()
    {
        // InitializeAsync sets no MaxRoomMembers, so 16 has to match the service's default. With
        // 24 joining, 8 must be turned away.
        const int limit = 16, joining = 24;
        // ToList starts all the attempts before the first is awaited, so the handshakes overlap
        // and compete for the last places.
        var attempts = Enumerable.Range(0, joining).Select(async i =>
        {
            string user = (3000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var socket = new ClientWebSocket();
            socket.Options.CollectHttpResponseDetails = true;
            socket.Options.SetRequestHeader(VoiceRelayFrames.AuthHeader, Buffer("crowded", user));
            try
            {
                await socket.ConnectAsync(new Uri($"{_service.BaseUrl.Replace("http", "ws")}voice/rooms/crowded?app={App}&user={user}"), CancellationToken.None);
                return (Socket: socket, Refused: (HttpStatusCode?)null);
            }
            catch (WebSocketException)
            {
                return (Socket: socket, Refused: (HttpStatusCode?)socket.HttpStatusCode);
            }
        }).ToList();
        var results = await Task.WhenAll(attempts);

        Assert.Equal(limit, results.Count(r => r.Refused is null));
        // A connection that failed with no HTTP answer would carry status 0, not null, so it is
        // counted as refused and then fails here.
        Assert.All(results.Where(r => r.Refused is not null), r => Assert.Equal(HttpStatusCode.Conflict, r.Refused));
        // One deadline serves both waits, so filling and emptying the room share ten seconds.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (_service.Rooms.Members("crowded").Count < limit && DateTime.UtcNow < deadline)
            await Task.Delay(10);
        Assert.Equal(limit, _service.Rooms.Members("crowded").Count);

        foreach (var (socket, refused) in results)
        {
            if (refused is null)
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None);
            socket.Dispose();
        }
        while (_service.Rooms.Members("crowded").Count > 0 && DateTime.UtcNow < deadline)
            await Task.Delay(10);
        Assert.Empty(_service.Rooms.Members("crowded"));
        using var again = await Enter("crowded", "1001", Buffer("crowded", "1001"));
        Assert.Equal(WebSocketState.Open, again.State);
    }

    [Fact]
    public async Task The_relay_passes_a_frame_to_the_others_led_by_the_sender()
    {
        using var a = await Enter("table-1", "1001", Buffer("table-1", "1001"));
        using var b = await Enter("table-1", "2002", Buffer("table-1", "2002"));
        byte[] frame = [0x05, 0x00, 0xAA, 0xBB, 0xCC];
        await a.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None);

        var buffer = new byte[256];
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (true)
        {
            var result = await b.ReceiveAsync(buffer, limit.Token);
            if (result.MessageType == WebSocketMessageType.Text)
                continue; // member lists
            Assert.Equal([4, .. "1001"u8.ToArray(), .. frame], buffer[..result.Count]);
            break;
        }

        // A text from a member is not relayed, and an oversized frame closes that member alone.
        await a.SendAsync(Encoding.UTF8.GetBytes("hello"), WebSocketMessageType.Text, true, CancellationToken.None);
        await a.SendAsync(new byte[4000], WebSocketMessageType.Binary, true, CancellationToken.None);
        var closed = await a.ReceiveAsync(buffer, limit.Token);
        while (closed.MessageType == WebSocketMessageType.Text)
            closed = await a.ReceiveAsync(buffer, limit.Token);
        Assert.Equal(WebSocketMessageType.Close, closed.MessageType);
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, a.CloseStatus);
        // The next message b receives has to be the new member list. Had the relay passed on
        // "hello" or the 4000 bytes, that would arrive first and fail one of these checks.
        var after = await b.ReceiveAsync(buffer, limit.Token);
        Assert.Equal(WebSocketMessageType.Text, after.MessageType); // the member list without 1001
        Assert.Contains("2002", Encoding.UTF8.GetString(buffer, 0, after.Count));
        Assert.DoesNotContain("1001", Encoding.UTF8.GetString(buffer, 0, after.Count));
    }
}
