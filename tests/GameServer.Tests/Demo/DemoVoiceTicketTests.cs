/*
 * Runs a real voice service and a demo game hall side by side and checks that a ticket obtained
 * through the game connection is honoured by the voice service. Each test gets its own servers
 * from InitializeAsync, logs in as a guest over the wire client, and then takes the ticket to the
 * voice service through VoiceRequests. The refusals matter as much as the successes: the same
 * ticket is tried with another user or another room and must answer 401.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Qmx.GameServer.Demo;
using Qmx.GameServer.Protocol;
using Qmx.GameServer.Tests.Voice;
using Qmx.GameServer.Voice;

namespace Qmx.GameServer.Tests.Demo;

/// <summary>
/// The demo login hands the player a voice ticket made on the server; the voice service admits it
/// for that player and what it names only.
/// </summary>
public sealed class DemoVoiceTicketTests : IAsyncLifetime
{
    private const int App = 777004;
    private GameServerHost _host = null!;
    private DemoHall _hall = null!;
    private VoiceService _voice = null!;
    private WireClient _client = null!;
    private readonly HttpClient _http = new();

    public async Task InitializeAsync()
    {
        // The same options object goes to the voice service and to the hall's ticket issuer, so
        // both work with one app id and one fresh key. With two keys no ticket from the hall would
        // be admitted.
        var voice = new VoiceServiceOptions { AppId = App, AuthKey = VoiceTicket.NewKey() };
        _voice = await VoiceService.StartAsync(voice);
        // Port 0 lets the system pick a free port, so the client has to connect to _host.EndPoint,
        // after Start.
        _host = new GameServerHost(new GameServerOptions { Port = 0, HeartbeatCommand = DemoCommands.Heartbeat });
        _hall = new DemoHall(_host, TimeSpan.FromHours(1), new DemoHallOptions { VoiceTickets = VoiceTicketIssuer.For(voice) });
        _host.Start();
        _client = await WireClient.ConnectAsync(_host.EndPoint);
    }

    /// <summary>
    /// Runs after each test. The client goes first, then the hall before the host it was built on,
    /// and the voice service last.
    /// </summary>
    public async Task DisposeAsync()
    {
        _http.Dispose();
        _client.Dispose();
        await _hall.DisposeAsync();
        await _host.StopAsync();
        await _voice.DisposeAsync();
    }

    /// <summary>
    /// Sends one request and returns the first packet that carries the same command number. Packets
    /// with other commands that arrive in between are read and dropped, so a test cannot look at
    /// them afterwards.
    /// </summary>
    private async Task<JsonNode> AskAsync(uint command, string json)
    {
        await _client.SendAsync(ClientFrameWriter.Json(command, json));
        while (true)
        {
            var packet = await _client.ReadPacketAsync();
            if (packet.Command == command)
                return JsonNode.Parse(packet.Text)!;
        }
    }

    private async Task<(string User, string Ticket)> LoginAsync()
    {
        var login = await AskAsync(DemoCommands.GuestLogin, """{"device": "ticket-phone"}""");
        // The uid arrives as a JSON number, while the voice service takes the user as text. The
        // invariant culture keeps the digits plain on any machine.
        string user = login["uid"]!.GetValue<int>().ToString(CultureInfo.InvariantCulture);
        return (user, login["voiceTicket"]!.GetValue<string>());
    }

    [Fact]
    public async Task The_login_ticket_stores_and_fetches_messages_for_that_player_only()
    {
        var (user, ticket) = await LoginAsync();
        string fileId = await VoiceRequests.StoreAsync(_http, _voice, App, user, ticket, [1, 2, 3]);
        // The stored sender is the uid from the login, which ties the message to the player the
        // ticket was made for.
        Assert.Equal(user, _voice.Files.Get(fileId)!.Sender);
        using (var fetched = await VoiceRequests.DownloadAsync(_http, _voice, App, user, ticket, fileId))
            Assert.Equal(HttpStatusCode.OK, fetched.StatusCode);

        // The ticket is genuine but the request names user 100001, so the upload must fail.
        using var asOther = await VoiceRequests.UploadAsync(_http, _voice, App, "100001", ticket, [4]);
        Assert.Equal(HttpStatusCode.Unauthorized, asOther.StatusCode);
        var (room, refused) = await VoiceRequests.EnterAsync(_voice, App, "table-4", user, ticket);
        // EnterAsync hands back a socket even when entry is refused, so it is disposed here too.
        room.Dispose();
        Assert.Equal(HttpStatusCode.Unauthorized, refused); // a message ticket opens no room
        // Still one file: the refused upload left nothing in the store.
        Assert.Equal(1, _voice.Files.Count);
    }

    [Fact]
    public async Task A_room_ticket_asked_for_after_the_login_opens_that_room_for_that_player_only()
    {
        var (user, _) = await LoginAsync();
        var answer = await AskAsync(DemoCommands.VoiceTicket, """{"room": "table-4"}""");
        Assert.Equal(0, answer["code"]!.GetValue<int>());
        Assert.Equal("table-4", answer["room"]!.GetValue<string>());
        string ticket = answer["ticket"]!.GetValue<string>();

        // Each refused attempt changes one thing only: first the room, then the user. The matching
        // pair is tried last, which also shows that failed attempts do not use the ticket up.
        var (elsewhere, refusedElsewhere) = await VoiceRequests.EnterAsync(_voice, App, "table-5", user, ticket);
        var (impostor, refusedImpostor) = await VoiceRequests.EnterAsync(_voice, App, "table-4", "100001", ticket);
        Assert.Equal(HttpStatusCode.Unauthorized, refusedElsewhere);
        Assert.Equal(HttpStatusCode.Unauthorized, refusedImpostor);
        var (room, refused) = await VoiceRequests.EnterAsync(_voice, App, "table-4", user, ticket);
        Assert.Null(refused);
        // Entry is confirmed from the service's side as well, by waiting until the player is
        // listed in the room.
        await VoiceRequests.WaitForMembersAsync(_voice, "table-4", user);
        foreach (var socket in new[] { elsewhere, impostor, room })
            socket.Dispose();
    }

    [Fact]
    public async Task No_ticket_is_made_before_the_login()
    {
        // The client is connected but has not logged in, so the answer carries code 2 and no
        // ticket, where a logged-in player gets code 0.
        var answer = await AskAsync(DemoCommands.VoiceTicket, """{"room": ""}""");
        Assert.Equal(2, answer["code"]!.GetValue<int>());
        Assert.Null(answer["ticket"]);
    }
}
