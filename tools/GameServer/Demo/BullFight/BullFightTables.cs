using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Qmx.GameServer.Demo.BullFight;

/// <summary>
/// The demo hall's Bull Fight tables on the wire: one table per seated player, with three bots.
/// Every call to a table and the sending of its messages go through the table's own gate, so the
/// player gets each round's messages in order whatever thread asked (the player's frames, the
/// reveal time limit, a bot getting up, a dropped connection).
/// </summary>
public sealed class BullFightTables
{
    private readonly Func<int, Random> _randomFor;
    private readonly TimeSpan _revealLimit;
    private readonly Action<int> _roomLeft;
    private readonly ConcurrentDictionary<long, Seated> _tables = new();
    private int _tablesOpened;

    private sealed class Seated(GameSession session, BullFightTable table)
    {
        public GameSession Session { get; } = session;
        public BullFightTable Table { get; } = table;
        public SemaphoreSlim Gate { get; } = new(1, 1);
    }

    /// <param name="randomFor">The random source of the n-th table opened (0, 1, ...); tests seed it.</param>
    /// <param name="revealLimit">How long a round waits for the player to turn the last card before it settles by itself.</param>
    /// <param name="roomLeft">Told the room number when a player leaves a table for good.</param>
    public BullFightTables(GameServerHost host, Func<int, Random> randomFor, TimeSpan revealLimit, Action<int> roomLeft)
    {
        _randomFor = randomFor;
        _revealLimit = revealLimit;
        _roomLeft = roomLeft;
        host.Map(DemoCommands.RoundReady, (FrameHandler)((session, _, cancellation) => RunAsync(session, t => t.StartRound(), cancellation)));
        host.Map(DemoCommands.RevealHand, (FrameHandler)((session, _, cancellation) => RunAsync(session, t => t.Reveal(), cancellation)));
        host.Map(DemoCommands.LeaveTable, (FrameHandler)OnLeaveAsync);
        host.Map(DemoCommands.TableVoice, (FrameHandler)OnVoiceAsync);
        host.SessionClosed += OnSessionClosed;
    }

    /// <summary>The tables players sit at now.</summary>
    public IReadOnlyList<(GameSession Session, BullFightTable Table)> Open =>
        _tables.Values.Select(s => (s.Session, s.Table)).ToArray();

    /// <summary>The table the session sits at, or null.</summary>
    public BullFightTable? TableOf(GameSession session) => _tables.TryGetValue(session.Id, out var seated) ? seated.Table : null;

    /// <summary>Seats the session's player at a new table of the room and sends them its state.</summary>
    public async ValueTask SeatAsync(GameSession session, int room, long baseStake, CancellationToken cancellation)
    {
        // Getting up from an earlier table first settles its round: the gold brought along includes it.
        if (_tables.TryRemove(session.Id, out var earlier))
            await LeaveAsync(earlier, cancellation).ConfigureAwait(false);
        string name = session.Items.TryGetValue("name", out var n) && n is string s ? s : "Guest";
        long gold = session.Items.TryGetValue("gold", out var g) && g is long l ? l : 0;
        string avatar = session.Items.TryGetValue("avatar", out var a) && a is string av ? av : "avatar_guest";
        var table = new BullFightTable(room, baseStake, name, gold, avatar, _randomFor(Interlocked.Increment(ref _tablesOpened) - 1))
        {
            RevealSeconds = (int)Math.Ceiling(_revealLimit.TotalSeconds),
        };
        var seated = new Seated(session, table);
        _tables[session.Id] = seated;
        await SendAsync(seated, [table.State()], cancellation).ConfigureAwait(false);
    }

    /// <summary>A bot of the session's table gets up (an operator's or a test's call; bots stay seated by themselves).</summary>
    public ValueTask BotLeavesAsync(GameSession session, int seat, CancellationToken cancellation = default) =>
        RunAsync(session, t => t.BotLeaves(seat), cancellation);

    /// <summary>
    /// Adds gold to the player's account (a prize); at a table it goes to the seat too, so the
    /// table's settlements and the gold the player leaves with include it. Returns the new total.
    /// </summary>
    public async ValueTask<long> CreditAsync(GameSession session, long amount, CancellationToken cancellation)
    {
        if (!_tables.TryGetValue(session.Id, out var seated))
        {
            // Not seated: only this session's own frames, handled one at a time, touch its gold.
            long gold = (session.Items.TryGetValue("gold", out var g) && g is long l ? l : 0) + amount;
            session.Items["gold"] = gold;
            return gold;
        }
        await seated.Gate.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            var seat = seated.Table.Seats[BullFightTable.PlayerSeat];
            seat.Gold += amount;
            session.Items["gold"] = seat.Gold;
            return seat.Gold;
        }
        finally
        {
            seated.Gate.Release();
        }
    }

    private async ValueTask RunAsync(GameSession session, Func<BullFightTable, IReadOnlyList<TableMessage>> step, CancellationToken cancellation)
    {
        if (!_tables.TryGetValue(session.Id, out var seated))
            return;
        await seated.Gate.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            int before = seated.Table.Rounds.Count;
            var messages = step(seated.Table);
            session.Items["gold"] = seated.Table.Seats[BullFightTable.PlayerSeat].Gold;
            await SendAllAsync(seated, messages, cancellation).ConfigureAwait(false);
            if (seated.Table.Rounds.Count > before && seated.Table.Current is { } round)
                _ = SettleLateAsync(seated, round);
        }
        finally
        {
            seated.Gate.Release();
        }
    }

    // A round never waits on the player for ever: past the limit it is settled as dealt.
    private async Task SettleLateAsync(Seated seated, RoundRecord round)
    {
        try
        {
            await Task.Delay(_revealLimit).ConfigureAwait(false);
            if (seated.Table.Current == round && !round.Settled)
                await RunAsync(seated.Session, t => t.Current == round ? t.Reveal() : [], CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SessionClosedException or IOException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
            // The player went away meanwhile; leaving settles the round.
        }
    }

    // A voice message goes to everyone at the table, the sender's seat named; bots only listen.
    private async ValueTask OnVoiceAsync(GameSession session, Protocol.ClientFrame frame, CancellationToken cancellation)
    {
        if (!_tables.TryGetValue(session.Id, out var seated))
            return;
        string? file = null;
        long ms = 0;
        try
        {
            var message = JsonNode.Parse(frame.AsData().Text());
            file = message?["file"]?.GetValue<string>();
            ms = message?["ms"]?.GetValue<long>() ?? 0;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException or InvalidDataException)
        {
        }
        // File ids are the voice service's short tokens; anything else is not passed on.
        if (file is not { Length: > 0 and <= 128 } || !file.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            return;
        var relay = new JsonObject { ["seat"] = BullFightTable.PlayerSeat, ["file"] = file, ["ms"] = Math.Clamp(ms, 0, 60_000) };
        await RunAsync(session, _ => [new TableMessage(DemoCommands.TableVoice, relay.ToJsonString())], cancellation).ConfigureAwait(false);
    }

    private async ValueTask OnLeaveAsync(GameSession session, Protocol.ClientFrame frame, CancellationToken cancellation)
    {
        long gold = session.Items.TryGetValue("gold", out var g) && g is long l ? l : 0;
        if (_tables.TryRemove(session.Id, out var seated))
            gold = await LeaveAsync(seated, cancellation).ConfigureAwait(false);
        var reply = new JsonObject { ["code"] = 0, ["gold"] = gold };
        await session.SendJsonAsync(DemoCommands.LeaveTable, reply.ToJsonString(), cancellation).ConfigureAwait(false);
    }

    private async ValueTask<long> LeaveAsync(Seated seated, CancellationToken cancellation)
    {
        await seated.Gate.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            var messages = seated.Table.PlayerLeaves();
            long gold = seated.Table.Seats[BullFightTable.PlayerSeat].Gold;
            seated.Session.Items["gold"] = gold;
            _roomLeft(seated.Table.Room);
            if (!seated.Session.IsClosing)
                await SendAllAsync(seated, messages, cancellation).ConfigureAwait(false);
            return gold;
        }
        finally
        {
            seated.Gate.Release();
        }
    }

    private void OnSessionClosed(GameSession session)
    {
        if (_tables.TryRemove(session.Id, out var seated))
            _ = LeaveQuietlyAsync(seated);
    }

    private async Task LeaveQuietlyAsync(Seated seated)
    {
        try
        {
            await LeaveAsync(seated, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SessionClosedException or IOException or ObjectDisposedException or InvalidOperationException)
        {
        }
    }

    private static async ValueTask SendAllAsync(Seated seated, IReadOnlyList<TableMessage> messages, CancellationToken cancellation)
    {
        if (messages.Count > 0)
            await SendAsync(seated, messages, cancellation).ConfigureAwait(false);
    }

    private static ValueTask SendAsync(Seated seated, IReadOnlyList<TableMessage> messages, CancellationToken cancellation) =>
        seated.Session.SendAsync(messages.Select(m => m.ToPacket()).ToArray(), cancellation);
}
