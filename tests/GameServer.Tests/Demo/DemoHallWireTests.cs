/*
 * Drives the demo hall as a phone would, over a loopback connection, and compares what arrives
 * with the hall's own table objects. InitializeAsync starts the server and connects one client,
 * and most tests then log in, enter a Bull Fight room, ask for a round and reveal it. AskAsync
 * sends a frame and waits for the answer through ReadAsync, which fails on unexpected packets, so
 * the tests also fix the order of messages. SchemaJson turns the one binary message into the JSON
 * shape of the others. Further tests cover dropped connections, room changes, the prize wheel and
 * voice messages.
 */
using System.Text.Json.Nodes;
using Qmx.GameServer.Demo;
using Qmx.GameServer.Demo.BullFight;
using Qmx.GameServer.Protocol;

namespace Qmx.GameServer.Tests.Demo;

/// <summary>The demo hall's table and wheel on a real loopback server, spoken to frame by frame.</summary>
public sealed class DemoHallWireTests : IAsyncLifetime
{
    private const int BullFightRoom = 4; // rooms 4, 8, 12... are Bull Fight rooms
    private GameServerHost _host = null!;
    private DemoHall _hall = null!;
    private WireClient _client = null!;

    public async Task InitializeAsync()
    {
        // Port 0 takes a free port, so the client can connect only after Start, when EndPoint
        // holds the real one.
        _host = new GameServerHost(new GameServerOptions { Port = 0, HeartbeatCommand = DemoCommands.Heartbeat });
        _hall = new DemoHall(_host, TimeSpan.FromHours(1), new DemoHallOptions { Seed = 2026 });
        _host.Start();
        _client = await WireClient.ConnectAsync(_host.EndPoint);
    }

    public async Task DisposeAsync()
    {
        // A test that drops its connection may have put a new client in this field, so this
        // disposes whichever one is current.
        _client.Dispose();
        await _hall.DisposeAsync();
        await _host.StopAsync();
    }

    [Fact]
    public async Task Three_rounds_at_a_table_agree_with_the_tables_record_and_the_gold_carries_to_the_lobby()
    {
        var login = await LoginAsync();
        long gold = login["gold"]!.GetValue<long>();
        var state = await EnterAsync(BullFightRoom);
        Assert.Equal(gold, state["seats"]![0]!["gold"]!.GetValue<long>());
        Assert.Equal(3, state["seats"]!.AsArray().Count(s => s!["bot"]!.GetValue<bool>()));
        // Only one client is connected, so the single session is this player's, and its table can
        // be read directly beside the messages.
        var table = _hall.Tables.TableOf(Assert.Single(_host.Sessions))!;

        for (int n = 1; n <= 3; n++)
        {
            var start = await AskAsync(DemoCommands.RoundReady, DemoCommands.RoundStart);
            Assert.Equal(n, start["round"]!.GetValue<int>());
            var result = await AskAsync(DemoCommands.RevealHand, DemoCommands.RoundResult);
            // Rounds are numbered from 1 on the wire but kept from index 0, so round 1 is
            // Rounds[0].
            var round = table.Rounds[n - 1];

            Assert.Equal(round.Banker, start["banker"]!.GetValue<int>());
            Assert.Equal(round.Dice, Ints(start["dice"]!));
            Assert.Equal(round.Hands[0]!.Cards.Select(c => c.Code), Ints(start["cards"]!));
            for (int seat = 0; seat < 4; seat++)
            {
                var shown = result["hands"]![seat]!;
                // The hand is valued afresh from the card codes that were sent, so the value and
                // multiplier shown to the player must follow from the cards shown.
                var hand = BullHand.Of(Ints(shown["cards"]!).Select(PlayingCard.FromCode).ToArray());
                Assert.Equal(round.Hands[seat]!.Cards, hand.Cards);
                Assert.Equal(hand.Value, shown["value"]!.GetValue<int>());
                Assert.Equal(hand.Multiplier, shown["multiple"]!.GetValue<int>());
            }
            var deltas = result["delta"]!.AsArray().Select(d => d!.GetValue<long>()).ToArray();
            Assert.Equal(round.Deltas, deltas);
            Assert.Equal(0, deltas.Sum());
            // Seat 0 is the player. The running total starts from the login gold and adds each
            // delta, so a round that starts from a stale balance would show up here.
            gold += deltas[0];
            Assert.Equal(gold, result["gold"]![0]!.GetValue<long>());
        }

        var left = await AskAsync(DemoCommands.LeaveTable, DemoCommands.LeaveTable);
        Assert.Equal(gold, left["gold"]!.GetValue<long>());
        Assert.True(table.Closed);
        // Entering again seats the player at a fresh table with the gold they left with.
        var again = await EnterAsync(BullFightRoom);
        Assert.Equal(gold, again["seats"]![0]!["gold"]!.GetValue<long>());
    }

    [Fact]
    public async Task A_bot_leaving_mid_round_is_told_to_the_player_and_the_round_still_settles()
    {
        await LoginAsync();
        await EnterAsync(BullFightRoom);
        var session = Assert.Single(_host.Sessions);
        var table = _hall.Tables.TableOf(session)!;
        await AskAsync(DemoCommands.RoundReady, DemoCommands.RoundStart);
        // The leaver must be a bot that is not the banker, since a leaving banker calls the round
        // off. Seat 3 is used unless it is the banker, and then seat 2.
        int leaving = table.Current!.Banker == 3 ? 2 : 3;

        // This is called on the server's side, so the client gets SeatLeft without having asked
        // for anything.
        await _hall.Tables.BotLeavesAsync(session, leaving);
        var seatLeft = await ReadAsync(DemoCommands.SeatLeft);
        Assert.Equal(leaving, seatLeft["seat"]!.GetValue<int>());
        var result = await AskAsync(DemoCommands.RevealHand, DemoCommands.RoundResult);
        Assert.True(result["hands"]![leaving]!["left"]!.GetValue<bool>());
        // A seat that leaves pays one base stake, whatever its cards were, and the other seats'
        // deltas balance it.
        Assert.Equal(-table.BaseStake, result["delta"]![leaving]!.GetValue<long>());
        Assert.Equal(0, result["delta"]!.AsArray().Sum(d => d!.GetValue<long>()));

        // The request is sent without AskAsync because SeatJoined arrives before RoundStart, and
        // waiting for RoundStart straight away would fail on it as an unexpected packet.
        await _client.SendAsync(ClientFrameWriter.Json(DemoCommands.RoundReady, "{}"));
        var joined = await ReadAsync(DemoCommands.SeatJoined);
        Assert.Equal(leaving, joined["seat"]!.GetValue<int>());
        await ReadAsync(DemoCommands.RoundStart);
    }

    [Fact]
    public async Task A_player_who_drops_mid_round_is_settled_and_the_seat_is_freed()
    {
        await LoginAsync();
        await EnterAsync(BullFightRoom);
        var session = Assert.Single(_host.Sessions);
        var table = _hall.Tables.TableOf(session)!;
        await AskAsync(DemoCommands.RoundReady, DemoCommands.RoundStart);
        long before = table.Seats.Sum(s => s.Gold);

        // The socket closes with no LeaveTable message, as when a phone loses its network. The
        // table may still be open when the session completes, so the loop polls until it closes or
        // the time bound passes.
        _client.Socket.Close();
        await session.Completion.WaitAsync(WireClient.Bound);
        var deadline = DateTime.UtcNow + WireClient.Bound;
        while (!table.Closed && DateTime.UtcNow < deadline)
            await Task.Delay(5);

        // The loop also ends when time runs out, so this check decides whether the table really
        // closed.
        Assert.True(table.Closed);
        Assert.True(table.Rounds[0].Settled);
        Assert.Equal(0, table.Rounds[0].Deltas.Sum());
        Assert.Equal(before, table.Seats.Sum(s => s.Gold));
        // The settled gold must also be on the session, because the table is about to be
        // forgotten: TableOf no longer finds it. Items holds objects, and the cast requires the
        // value to be stored as a long.
        Assert.Equal(table.Seats[0].Gold, (long)session.Items["gold"]!);
        Assert.Null(_hall.Tables.TableOf(session));
    }

    [Fact]
    public async Task A_player_who_drops_and_logs_in_again_from_the_same_device_is_the_same_guest_with_the_gold_left_with()
    {
        var first = await LoginAsync();
        await EnterAsync(BullFightRoom);
        var session = Assert.Single(_host.Sessions);
        var table = _hall.Tables.TableOf(session)!;
        await AskAsync(DemoCommands.RoundReady, DemoCommands.RoundStart);
        _client.Socket.Close();
        await session.Completion.WaitAsync(WireClient.Bound);
        var deadline = DateTime.UtcNow + WireClient.Bound;
        while (!table.Closed && DateTime.UtcNow < deadline)
            await Task.Delay(5);
        // Read only after the table has closed, since before that the round's gold may not have
        // moved yet.
        long settled = table.Seats[BullFightTable.PlayerSeat].Gold;
        // If the round had moved no gold, the balance check after the second login would pass even
        // for a guest given back the starting gold.
        Assert.NotEqual(first["gold"]!.GetValue<long>(), settled); // the dropped round moved gold

        // Storing the new client in the field makes the helpers use it and leaves its disposal to
        // DisposeAsync.
        _client = await WireClient.ConnectAsync(_host.EndPoint);
        var again = await LoginAsync();
        Assert.Equal(first["uid"]!.GetValue<long>(), again["uid"]!.GetValue<long>());
        Assert.Equal(first["name"]!.GetValue<string>(), again["name"]!.GetValue<string>());
        Assert.Equal(settled, again["gold"]!.GetValue<long>());

        // Another device is another guest.
        var other = await AskAsync(DemoCommands.GuestLogin, DemoCommands.GuestLogin, """{"device": "another-phone"}""");
        // This login goes over the same connection as the one before, so it is the device name
        // that tells guests apart, not the connection.
        Assert.NotEqual(first["uid"]!.GetValue<long>(), other["uid"]!.GetValue<long>());
    }

    [Fact]
    public async Task Entering_another_room_mid_round_settles_the_old_table_first()
    {
        await LoginAsync();
        await EnterAsync(BullFightRoom);
        var session = Assert.Single(_host.Sessions);
        var first = _hall.Tables.TableOf(session)!;
        await AskAsync(DemoCommands.RoundReady, DemoCommands.RoundStart);

        // One request brings three messages in a fixed order: the room's answer, the old table's
        // result and the new table's state. ReadAsync fails on anything else but an announcement,
        // so the reads below also check that order.
        await _client.SendAsync(ClientFrameWriter.Json(DemoCommands.EnterRoom, """{"id": 8}"""));
        Assert.Equal(0, (await ReadAsync(DemoCommands.EnterRoom))["code"]!.GetValue<int>());
        var settled = await ReadAsync(DemoCommands.RoundResult);
        Assert.Equal(0, settled["delta"]!.AsArray().Sum(d => d!.GetValue<long>()));
        var state = await ReadAsync(DemoCommands.TableState);
        Assert.True(first.Closed);
        Assert.Equal(8, state["room"]!.GetValue<int>());
        // The new table must start from the settled gold, which is why the old round has to be
        // paid out first.
        Assert.Equal(first.Seats[0].Gold, state["seats"]![0]!["gold"]!.GetValue<long>());
        // The player left one table and joined another, so a count of two would mean the old one
        // was never released.
        Assert.Single(_hall.Tables.Open);
    }

    [Fact]
    public async Task A_bull_fight_rooms_row_counts_the_players_its_table_seats_and_the_deal_tells_the_reveal_time()
    {
        await LoginAsync();
        var rooms = (await AskAsync(DemoCommands.RoomList, DemoCommands.RoomList))["rooms"]!.AsArray();
        var bullFight = rooms.Where(r => r!["game"]!.GetValue<int>() == DemoHall.BullFightGame).ToArray();
        // Every fourth room plays Bull Fight, so a quarter of the rooms must carry that game
        // number.
        Assert.Equal(DemoHall.RoomCount / 4, bullFight.Length);
        // The pair is players and seats: a row shows the others already seated, out of four
        // places, before the player has joined.
        Assert.All(bullFight, r => Assert.Equal((BullFightTable.OthersSeated, 4), (r!["players"]!.GetValue<int>(), r["seats"]!.GetValue<int>())));

        // The row said three seated of four: the table the player joins has three others at it.
        var state = await EnterAsync(BullFightRoom);
        var others = state["seats"]!.AsArray().Where(s => s!["seat"]!.GetValue<int>() != 0 && s["present"]!.GetValue<bool>()).ToArray();
        Assert.Equal(BullFightTable.OthersSeated, others.Length);
        var start = await AskAsync(DemoCommands.RoundReady, DemoCommands.RoundStart);
        Assert.Equal(30, start["limit"]!.GetValue<int>()); // the hall's reveal limit, in whole seconds

        // Each player gets a table of their own, so the room stays open and its row unchanged.
        using var second = await WireClient.ConnectAsync(_host.EndPoint);
        await second.SendAsync(ClientFrameWriter.Json(DemoCommands.GuestLogin, """{"device": "second-phone"}"""));
        await second.SendAsync(ClientFrameWriter.Json(DemoCommands.EnterRoom, $$"""{"id": {{BullFightRoom}}}"""));
        // This reads the second connection itself, since ReadAsync works only on the first.
        // Packets before the room's answer, such as the login reply, set entered to null and keep
        // the loop going.
        JsonNode entered;
        do
        {
            var packet = await second.ReadPacketAsync();
            entered = packet.Command == DemoCommands.EnterRoom ? JsonNode.Parse(packet.Text)! : null!;
        }
        while (entered is null);
        Assert.Equal(DemoHall.EnterRoomEntered, entered["code"]!.GetValue<int>());
        var after = (await AskAsync(DemoCommands.RoomList, DemoCommands.RoomList))["rooms"]!.AsArray();
        // Rooms are numbered from 1 and the array from 0, so room 4 is at index 3. Its count must
        // not have grown, though two players have entered.
        Assert.Equal(BullFightTable.OthersSeated, after[BullFightRoom - 1]!["players"]!.GetValue<int>());
    }

    [Fact]
    public async Task Rooms_of_other_games_say_which_game_they_are_and_seat_nobody()
    {
        await LoginAsync();
        // EnterAsync does not fit here, because it expects the Bull Fight game number and then
        // waits for a table state.
        var reply = await AskAsync(DemoCommands.EnterRoom, DemoCommands.EnterRoom, """{"id": 1}""");
        Assert.Equal(DemoHall.EnterRoomEntered, reply["code"]!.GetValue<int>());
        Assert.Equal(0, reply["game"]!.GetValue<int>());
        Assert.Null(_hall.Tables.TableOf(Assert.Single(_host.Sessions)));
    }

    [Fact]
    public async Task The_wheel_gives_one_spin_a_day_and_credits_the_prize()
    {
        var login = await LoginAsync();
        Assert.True(login["wheel"]!.GetValue<bool>());
        var spin = await AskAsync(DemoCommands.PrizeWheel, DemoCommands.PrizeWheel);
        Assert.Equal(0, spin["code"]!.GetValue<int>());
        int sector = spin["sector"]!.GetValue<int>();
        // Sectors are numbered from 1 on the wire, so sector 1 is Sectors[0].
        Assert.Equal(PrizeWheel.Sectors[sector - 1].Prize, spin["prize"]!.GetValue<long>());
        Assert.Equal(login["gold"]!.GetValue<long>() + spin["prize"]!.GetValue<long>(), spin["gold"]!.GetValue<long>());

        var again = await AskAsync(DemoCommands.PrizeWheel, DemoCommands.PrizeWheel);
        Assert.Equal(1, again["code"]!.GetValue<int>());
        // A refusal carries no balance at all, so a client must not expect the gold field when the
        // code is 1.
        Assert.False(again.AsObject().ContainsKey("gold"));
        // The table sits the player down with the prize included.
        var state = await EnterAsync(BullFightRoom);
        Assert.Equal(spin["gold"]!.GetValue<long>(), state["seats"]![0]!["gold"]!.GetValue<long>());
    }

    [Fact]
    public async Task A_prize_won_while_seated_stays_with_the_player_through_the_table()
    {
        var login = await LoginAsync();
        await EnterAsync(BullFightRoom);
        var table = _hall.Tables.TableOf(Assert.Single(_host.Sessions))!;
        var spin = await AskAsync(DemoCommands.PrizeWheel, DemoCommands.PrizeWheel);
        long prize = spin["prize"]!.GetValue<long>();
        // No round has been played, so the seat must hold exactly the login gold plus the prize.
        // The prize has to reach the seat at once, because the balance given on leaving must
        // include it.
        Assert.Equal(login["gold"]!.GetValue<long>() + prize, table.Seats[0].Gold);
        var left = await AskAsync(DemoCommands.LeaveTable, DemoCommands.LeaveTable);
        Assert.Equal(login["gold"]!.GetValue<long>() + prize, left["gold"]!.GetValue<long>());
    }

    [Fact]
    public async Task A_voice_message_is_passed_to_the_table_and_a_bad_file_id_is_dropped()
    {
        await LoginAsync();
        await EnterAsync(BullFightRoom);
        // The rejected file id is sent first and gets no answer. If it were passed on, its message
        // would arrive before the good one and the check on the file name would fail, so the order
        // of these two sends matters.
        await _client.SendAsync(ClientFrameWriter.Json(DemoCommands.TableVoice, """{"file": "../../etc/passwd", "ms": 900}"""));
        var voice = await AskAsync(DemoCommands.TableVoice, DemoCommands.TableVoice, """{"file": "f3a9c2_100482", "ms": 2100}""");
        Assert.Equal("f3a9c2_100482", voice["file"]!.GetValue<string>());
        Assert.Equal(0, voice["seat"]!.GetValue<int>());
        Assert.Equal(2100, voice["ms"]!.GetValue<long>());
    }

    private async Task<JsonNode> LoginAsync()
    {
        // The announcement after the login is read here, so the next read starts at the answer to
        // the next request.
        var login = await AskAsync(DemoCommands.GuestLogin, DemoCommands.GuestLogin, """{"device": "test-phone"}""");
        await ReadAsync(DemoCommands.Announcement);
        return login;
    }

    /// <summary>
    /// Fits Bull Fight rooms only. The room's answer comes first and the table's state second, and
    /// it is the state that is returned, with the seats and their gold.
    /// </summary>
    private async Task<JsonNode> EnterAsync(int room)
    {
        var entered = await AskAsync(DemoCommands.EnterRoom, DemoCommands.EnterRoom, $$"""{"id": {{room}}}""");
        Assert.Equal(DemoHall.EnterRoomEntered, entered["code"]!.GetValue<int>());
        Assert.Equal(DemoHall.BullFightGame, entered["game"]!.GetValue<int>());
        return await ReadAsync(DemoCommands.TableState);
    }

    private async Task<JsonNode> AskAsync(uint command, uint answer, string json = "{}")
    {
        await _client.SendAsync(ClientFrameWriter.Json(command, json));
        return await ReadAsync(answer);
    }

    // The next packet of the command; announcements and heartbeats in between are passed over.
    private async Task<JsonNode> ReadAsync(uint command)
    {
        while (true)
        {
            var packet = await _client.ReadPacketAsync();
            // Schema frames carry binary data, not JSON text, so they are converted first and
            // callers can treat every reply as JSON.
            if (packet.Command == command)
                return packet.Kind == (byte)PayloadKind.Schema ? SchemaJson(packet) : JsonNode.Parse(packet.Text)!;
            // Only an announcement may come between. Any other packet fails the test at once and
            // is named in the message, so callers have to read messages in the order they are
            // sent.
            Assert.True(packet.Command is DemoCommands.Announcement, $"unexpected packet {packet.Command}: {packet.Text}");
        }
    }

    // The round result comes as a schema frame: read with the generated class, in the JSON shape of the other messages.
    private static JsonNode SchemaJson(ReceivedPacket packet)
    {
        // RoundResult is the only message expected in this form. Another command sent as schema
        // would be parsed with the wrong class, so it stops here.
        Assert.Equal(DemoCommands.RoundResult, packet.Command);
        var result = Qmx.GameServer.Demo.BullFight.Messages.RoundResult.Parser.ParseFrom(packet.Payload);
        var hands = new JsonArray();
        foreach (var hand in result.Hands)
        {
            // The cast selects JsonArray's Add for nodes; without it the compiler would choose the
            // generic Add for values.
            hands.Add((JsonNode)new JsonObject
            {
                ["seat"] = hand.Seat,
                ["cards"] = new JsonArray(hand.Cards.Select(c => (JsonNode)c).ToArray()),
                ["value"] = hand.Value,
                ["multiple"] = hand.Multiple,
                ["bull"] = new JsonArray(hand.Bull.Select(p => (JsonNode)p).ToArray()),
                ["left"] = hand.Left,
            });
        }
        // These keys are the ones the tests look up, so they must match the names used in the JSON
        // messages. A missing key would surface as a null at the caller.
        return new JsonObject
        {
            ["round"] = result.Round,
            ["banker"] = result.Banker,
            ["void"] = result.Void,
            ["hands"] = hands,
            ["delta"] = new JsonArray(result.Delta.Select(d => (JsonNode)d).ToArray()),
            ["gold"] = new JsonArray(result.Gold.Select(g => (JsonNode)g).ToArray()),
        };
    }

    private static int[] Ints(JsonNode array) => array.AsArray().Select(n => n!.GetValue<int>()).ToArray();
}
