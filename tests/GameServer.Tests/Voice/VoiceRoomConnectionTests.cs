/*
 * Checks how a voice room treats a player who connects twice, against a real service on real
 * sockets. xUnit builds a new instance for each test, so each gets its own service with rooms of
 * two places. Both tests fill a room through VoiceRequests and then try one more connection: the
 * same player takes over the old place, while a third player gets a conflict.
 */
using System.Net.WebSockets;
using Qmx.GameServer.Voice;

namespace Qmx.GameServer.Tests.Voice;

/// <summary>A player has one live connection in a room: a second one with the same ticket takes over from the first.</summary>
public sealed class VoiceRoomConnectionTests : IAsyncLifetime
{
    private const int App = 777002;
    private const string Key = "Pq3wEr5tYu7iOp9A";
    private VoiceService _service = null!;

    public async Task InitializeAsync() =>
        _service = await VoiceService.StartAsync(new VoiceServiceOptions { AppId = App, AuthKey = Key, MaxRoomMembers = 2 });

    public async Task DisposeAsync() => await _service.DisposeAsync();

    private static string Ticket(string room, string user) => VoiceTicket.Create(App, room, user, Key, DateTimeOffset.UtcNow.AddHours(1));

    [Fact]
    public async Task A_second_connection_with_the_same_ticket_replaces_the_first_which_is_closed_with_a_reason()
    {
        string ticket = Ticket("table-1", "1001");
        var (first, _) = await VoiceRequests.EnterAsync(_service, App, "table-1", "1001", ticket);
        var (other, _) = await VoiceRequests.EnterAsync(_service, App, "table-1", "2002", Ticket("table-1", "2002"));
        // Joins reach the member list in the relay's own time, so the test waits for both;
        // otherwise the next connection might find a free place and prove nothing about
        // replacement.
        await VoiceRequests.WaitForMembersAsync(_service, "table-1", "1001", "2002");

        // The room is full (two places), yet the same player's new connection is taken.
        var (copy, refused) = await VoiceRequests.EnterAsync(_service, App, "table-1", "1001", ticket);
        Assert.Null(refused);
        // CloseStatus and its description are filled in only once the close frame has been
        // received, so this read must come before the checks on them.
        var (closed, _) = await VoiceRequests.ReceiveNotListAsync(first);
        Assert.Equal(WebSocketMessageType.Close, closed.MessageType);
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, first.CloseStatus);
        Assert.Equal(VoiceRoomRelay.ReplacedReason, first.CloseStatusDescription);
        await VoiceRequests.WaitForMembersAsync(_service, "table-1", "1001", "2002"); // the player once

        // The room's sound now reaches the new connection only.
        byte[] frame = [0x01, 0x00, 0xAB, 0xCD];
        await other.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None);
        var (heard, data) = await VoiceRequests.ReceiveNotListAsync(copy);
        Assert.Equal(WebSocketMessageType.Binary, heard.MessageType);
        // One length byte, the sender's id in ASCII, then the frame untouched: 1 + 4 + 4 = 9 bytes
        // here.
        Assert.Equal([4, .. "2002"u8.ToArray(), .. frame], data);
        Assert.NotEqual(WebSocketState.Open, first.State);

        foreach (var socket in new[] { first, other, copy })
            socket.Dispose();
    }

    [Fact]
    public async Task Another_player_in_a_full_room_is_still_refused()
    {
        var (a, _) = await VoiceRequests.EnterAsync(_service, App, "table-2", "1001", Ticket("table-2", "1001"));
        var (b, _) = await VoiceRequests.EnterAsync(_service, App, "table-2", "2002", Ticket("table-2", "2002"));
        // The ticket is made for this very room and user, so the lack of a place is what the 409
        // reports.
        var (c, refused) = await VoiceRequests.EnterAsync(_service, App, "table-2", "3003", Ticket("table-2", "3003"));
        Assert.Equal(System.Net.HttpStatusCode.Conflict, refused);
        await VoiceRequests.WaitForMembersAsync(_service, "table-2", "1001", "2002");
        foreach (var socket in new[] { a, b, c })
            socket.Dispose();
    }
}
