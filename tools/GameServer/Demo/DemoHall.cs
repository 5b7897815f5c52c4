using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Qmx.GameServer.Demo.BullFight;

namespace Qmx.GameServer.Demo;

/// <summary>
/// The demo hall's server side: guest logins, a long room list and a rotating announcement
/// pushed to every logged-in player. Installed on a <see cref="GameServerHost"/> by the client's
/// demo mode and by the stand-alone program's "--demo" switch.
/// </summary>
public sealed class DemoHall : IAsyncDisposable
{
    public const int RoomCount = 240;

    // Answer codes of an enter-room request.
    public const int EnterRoomEntered = 0;
    public const int EnterRoomFull = 1;
    /// <summary>
    /// Also the answer to a malformed request, which is echoed with id 0.
    /// </summary>
    public const int EnterNoSuchRoom = 2;

    /// <summary>The game number of Bull Fight rooms, the one game the demo plays at a table.</summary>
    public const int BullFightGame = 3;

    private static readonly (string Zh, string En)[] Announcements =
    [
        ("欢迎来到 Qmx 棋牌大厅，祝您游戏愉快！", "Welcome to the Qmx Game Hall. Have a good game!"),
        ("新手礼包已发放，登录即可领取 8,888 金币。", "Starter pack: log in and collect 8,888 gold."),
        ("周末斗地主锦标赛报名开启，冠军独享大奖。", "The weekend Dou Dizhu cup is open: the winner takes the grand prize."),
        ("文明游戏，拒绝作弊，共建良好牌桌环境。", "Play fair: cheating gets you banned from every table."),
    ];

    private readonly GameServerHost _host;
    private readonly Room[] _rooms;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _announcer;
    private int _nextGuest = 4821;
    private int _nextAnnouncement;
    private readonly PrizeWheel _wheel;
    private readonly DemoStore _store;
    private readonly Voice.VoiceTicketIssuer? _voiceTickets;

    private sealed record Room(int Id, int Game, int Base, int Seats)
    {
        /// <summary>
        /// A field, not a property, because Interlocked and Volatile need a reference to it.
        /// </summary>
        public int Players;
    }

    public DemoHall(GameServerHost host, TimeSpan? announcementInterval = null, DemoHallOptions? options = null)
    {
        _host = host;
        options ??= new DemoHallOptions();
        var random = new Random(7);
        _rooms = Enumerable.Range(1, RoomCount)
            .Select(id => new Room(id, Game: (id - 1) % 4, Base: 100 * (1 << random.Next(0, 5)), Seats: (id - 1) % 4 is 1 or BullFightGame ? 4 : 3)
            {
                Players = random.Next(0, 3),
            })
            .Select(room => room.Game == BullFightGame ? room with { Players = BullFightTable.OthersSeated } : room)
            .ToArray();

        host.Map(DemoCommands.GuestLogin, (FrameHandler)OnGuestLoginAsync);
        host.Map(DemoCommands.RoomList, (FrameHandler)OnRoomListAsync);
        host.Map(DemoCommands.EnterRoom, (FrameHandler)OnEnterRoomAsync);
        host.Map(DemoCommands.PrizeWheel, (FrameHandler)OnPrizeWheelAsync);
        host.Map(DemoCommands.VoiceTicket, (FrameHandler)OnVoiceTicketAsync);
        _voiceTickets = options.VoiceTickets;
        _store = options.DataFile is { } file ? DemoStore.Open(file, options.Log) : DemoStore.InMemory();
        _nextGuest = Math.Max(_nextGuest, _store.HighestNumber);
        _wheel = new PrizeWheel(options.RandomFor(-1), options.Clock, _store);
        Tables = new BullFightTables(host, options.RandomFor, options.RevealLimit, OnRoomLeft);
        // After the tables' own handler: a player leaving a table mid-round has their gold settled first.
        host.SessionClosed += KeepGold;
        _announcer = AnnounceAsync(announcementInterval ?? TimeSpan.FromSeconds(12), _stop.Token);
    }

    /// <summary>What makes the login's voice tickets; null without a voice service.</summary>
    public Voice.VoiceTicketIssuer? VoiceTickets => _voiceTickets;

    /// <summary>The Bull Fight tables of the seated players.</summary>
    public BullFightTables Tables { get; }

    // The guests this server has seen, by device: a player who logs in again (after a dropped
    // connection, or a restart of the client or of this server) is the same guest with the gold
    // their last session ended with. The store keeps them across restarts; the live sessions here
    // hold the gold while they play.
    private readonly Dictionary<string, GameSession> _lastSessions = new(StringComparer.Ordinal);
    private const int RememberedGuests = 10_000; // a bound against a client inventing devices

    private static long StartingGold(int number) => 128800 + number % 97 * 100;

    private DemoStore.GuestRow SignIn(string? device, GameSession session)
    {
        lock (_lastSessions)
        {
            if (device is not null && _lastSessions.TryGetValue(device, out var last))
                KeepGold(last);
            if (device is not null && _store.FindGuest(device) is { } known)
            {
                _lastSessions[device] = session;
                return known;
            }
            int number = Interlocked.Increment(ref _nextGuest);
            var guest = new DemoStore.GuestRow(number, "Guest " + number.ToString(CultureInfo.InvariantCulture), StartingGold(number));
            if (device is not null && _store.GuestCount < RememberedGuests)
            {
                _store.AddGuest(device, guest);
                _lastSessions[device] = session;
            }
            return guest;
        }
    }

    /// <summary>Writes the session's gold to its guest's row (at a session's end, a login, a prize, the hall's end).</summary>
    private void KeepGold(GameSession session)
    {
        if (session.Items.TryGetValue("stored", out var s) && s is string device
            && session.Items.TryGetValue("gold", out var g) && g is long gold)
            _store.SaveGold(device, gold);
    }

    private async ValueTask OnGuestLoginAsync(GameSession session, Protocol.ClientFrame frame, CancellationToken cancellation)
    {
        string? given = ReadText(frame, "device") is { Length: > 0 and <= 128 } text ? text : null;
        var (number, name, gold) = SignIn(given, session);
        string device = given ?? "guest-" + number.ToString(CultureInfo.InvariantCulture);
        if (given is not null)
            session.Items["stored"] = given;
        session.Items["guest"] = number;
        session.Items["name"] = name;
        session.Items["gold"] = gold;
        session.Items["avatar"] = "avatar_guest";
        session.Items["device"] = device;
        var reply = new JsonObject
        {
            ["code"] = 0,
            ["uid"] = 100000 + number, // also the player's voice user id
            ["name"] = name,
            ["gold"] = gold,
            ["avatar"] = "avatar_guest",
            ["wheel"] = _wheel.CanSpin(device),
        };
        if (_voiceTickets is not null)
            reply["voiceTicket"] = _voiceTickets.ForMessages(VoiceUserId(number));
        await session.SendJsonAsync(DemoCommands.GuestLogin, reply.ToJsonString(), cancellation).ConfigureAwait(false);
        await session.SendJsonAsync(DemoCommands.Announcement, AnnouncementJson(0), cancellation).ConfigureAwait(false);
    }

    private async ValueTask OnRoomListAsync(GameSession session, Protocol.ClientFrame frame, CancellationToken cancellation)
    {
        var rooms = new JsonArray();
        foreach (var room in _rooms)
        {
            rooms.Add((JsonNode)new JsonObject
            {
                ["id"] = room.Id,
                ["game"] = room.Game,
                ["base"] = room.Base,
                ["players"] = Volatile.Read(ref room.Players),
                ["seats"] = room.Seats,
            });
        }
        var reply = new JsonObject { ["rooms"] = rooms };
        await session.SendJsonAsync(DemoCommands.RoomList, reply.ToJsonString(), cancellation).ConfigureAwait(false);
    }

    private async ValueTask OnEnterRoomAsync(GameSession session, Protocol.ClientFrame frame, CancellationToken cancellation)
    {
        int id = 0;
        try
        {
            id = JsonNode.Parse(frame.AsData().Text())?["id"]?.GetValue<int>() ?? 0;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or InvalidDataException)
        {
            // A malformed request is answered like an unknown room.
        }
        int code = EnterNoSuchRoom;
        if (id >= 1 && id <= _rooms.Length)
        {
            var room = _rooms[id - 1];
            // A Bull Fight player gets a table of their own (the row's bots): the room is never full.
            code = room.Game == BullFightGame ? EnterRoomEntered : EnterRoomFull;
            int players = Volatile.Read(ref room.Players);
            while (code != EnterRoomEntered && players < room.Seats)
            {
                int seen = Interlocked.CompareExchange(ref room.Players, players + 1, players);
                if (seen == players)
                {
                    code = EnterRoomEntered;
                    break;
                }
                players = seen;
            }
        }
        int game = id >= 1 && id <= _rooms.Length ? _rooms[id - 1].Game : -1;
        var reply = new JsonObject { ["code"] = code, ["id"] = id, ["game"] = game };
        await session.SendJsonAsync(DemoCommands.EnterRoom, reply.ToJsonString(), cancellation).ConfigureAwait(false);
        if (code == EnterRoomEntered && game == BullFightGame)
            await Tables.SeatAsync(session, id, _rooms[id - 1].Base, cancellation).ConfigureAwait(false);
        else if (code == EnterRoomEntered)
            OnRoomLeft(id); // The other games have no table in the demo: nobody stays seated.
    }

    private void OnRoomLeft(int id)
    {
        if (id < 1 || id > _rooms.Length)
            return;
        var room = _rooms[id - 1];
        if (room.Game == BullFightGame)
            return; // never counted on entering
        int players = Volatile.Read(ref room.Players);
        while (players > 0)
        {
            int seen = Interlocked.CompareExchange(ref room.Players, players - 1, players);
            if (seen == players)
                break;
            players = seen;
        }
    }

    /// <summary>The player's id in voice chat: the login's "uid" in decimal.</summary>
    public static string VoiceUserId(int guest) => (100000 + guest).ToString(CultureInfo.InvariantCulture);

    private const int MaxVoiceRoomIdLength = 64;

    private async ValueTask OnVoiceTicketAsync(GameSession session, Protocol.ClientFrame frame, CancellationToken cancellation)
    {
        JsonObject reply;
        string room = ReadText(frame, "room") ?? "";
        if (_voiceTickets is null)
            reply = new JsonObject { ["code"] = 1 };
        else if (!session.Items.TryGetValue("guest", out var g) || g is not int guest)
            reply = new JsonObject { ["code"] = 2 }; // the ticket names a logged-in player, never one the client picks
        else if (room.Length > MaxVoiceRoomIdLength)
            reply = new JsonObject { ["code"] = 3 };
        else
            reply = new JsonObject { ["code"] = 0, ["room"] = room, ["ticket"] = _voiceTickets.ForRoom(room, VoiceUserId(guest)) };
        await session.SendJsonAsync(DemoCommands.VoiceTicket, reply.ToJsonString(), cancellation).ConfigureAwait(false);
    }

    private async ValueTask OnPrizeWheelAsync(GameSession session, Protocol.ClientFrame frame, CancellationToken cancellation)
    {
        JsonObject reply;
        if (!session.Items.TryGetValue("device", out var d) || d is not string device)
        {
            reply = new JsonObject { ["code"] = 2 }; // not logged in
        }
        else if (_wheel.Spin(device) is not { } spin)
        {
            reply = new JsonObject { ["code"] = 1 };
        }
        else
        {
            long gold = await Tables.CreditAsync(session, spin.Prize, cancellation).ConfigureAwait(false);
            KeepGold(session);
            reply = new JsonObject { ["code"] = 0, ["sector"] = spin.Sector, ["prize"] = spin.Prize, ["gold"] = gold };
        }
        await session.SendJsonAsync(DemoCommands.PrizeWheel, reply.ToJsonString(), cancellation).ConfigureAwait(false);
    }

    private static string? ReadText(Protocol.ClientFrame frame, string field)
    {
        try
        {
            return JsonNode.Parse(frame.AsData().Text())?[field]?.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or InvalidDataException)
        {
            return null;
        }
    }

    private async Task AnnounceAsync(TimeSpan interval, CancellationToken cancellation)
    {
        using var timer = new PeriodicTimer(interval);
        try
        {
            while (await timer.WaitForNextTickAsync(cancellation).ConfigureAwait(false))
            {
                int index = Interlocked.Increment(ref _nextAnnouncement) % Announcements.Length;
                string json = AnnouncementJson(index);
                // Sessions returns a new array on each call, so players may join or leave during
                // the round.
                foreach (var session in _host.Sessions)
                {
                    if (!session.Items.ContainsKey("guest") || session.IsClosing)
                        continue;
                    // SessionClosedException derives from OperationCanceledException, so without
                    // this inner catch one departed player would reach the outer catch and end the
                    // announcements for everyone. Cancelling the loop's own token raises a plain
                    // OperationCanceledException, which passes this filter and does end the loop.
                    try
                    {
                        await session.SendJsonAsync(DemoCommands.Announcement, json, cancellation).ConfigureAwait(false);
                    }
                    catch (Exception e) when (e is SessionClosedException or IOException or ObjectDisposedException or InvalidOperationException)
                    {
                        // The player left between the look-up and the send.
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private static string AnnouncementJson(int index)
    {
        var (zh, en) = Announcements[index % Announcements.Length];
        return new JsonObject { ["zh"] = zh, ["en"] = en }.ToJsonString();
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        await _announcer.ConfigureAwait(false);
        _stop.Dispose();
        _host.SessionClosed -= KeepGold;
        lock (_lastSessions)
        {
            foreach (var session in _lastSessions.Values)
                KeepGold(session);
        }
        _store.Dispose();
    }
}
