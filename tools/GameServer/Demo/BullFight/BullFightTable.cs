using System.Text.Json.Nodes;
using Google.Protobuf;
using Qmx.GameServer.Protocol;

namespace Qmx.GameServer.Demo.BullFight;

/// <summary>
/// A message the table has for its player: a command and its JSON text; a message that travels as
/// a schema frame also carries its encoded bytes, which are sent instead of the text.
/// </summary>
public readonly record struct TableMessage(uint Command, string Json, byte[]? Schema = null)
{
    public ServerPacket ToPacket() => Schema is null ? ServerPacket.Json(Command, Json) : ServerPacket.Schema(Command, Schema);
}

/// <summary>
/// A Bull Fight table of four seats: the player in seat 0 and three bots. It owns the rules of a
/// round (the banker's dice, the deal, the settlement) and answers every change with the
/// messages its player is to get, in order. Not thread-safe: <see cref="BullFightTables"/>
/// serialises every call to one table.
/// </summary>
public sealed class BullFightTable
{
    public const int SeatCount = 4;
    public const int PlayerSeat = 0;
    public const int CardsPerHand = 5;

    /// <summary>
    /// The others a player finds seated on joining: every player gets a table of their own with this
    /// many bots, so a room's list row says as much.
    /// </summary>
    public const int OthersSeated = SeatCount - 1;

    /// <summary>The most stakes one hand can move (bull-bull).</summary>
    private const int MostStakes = 4;

    private static readonly string[] BotNames = ["Xiao Mei", "Lao Wang", "A Qiang", "Da Long", "Mei Lin", "Jin Bao", "Hong Yun", "Fu Gui"];

    private readonly Random _random;
    private readonly TableSeat[] _seats = new TableSeat[SeatCount];
    private readonly List<RoundRecord> _rounds = [];
    private int _nextBot;

    public BullFightTable(int room, long baseStake, string playerName, long playerGold, string playerAvatar, Random random)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(baseStake, 1);
        ArgumentNullException.ThrowIfNull(random);
        Room = room;
        BaseStake = baseStake;
        _random = random;
        _seats[PlayerSeat] = new TableSeat(PlayerSeat, playerName, playerGold, playerAvatar, isBot: false);
        for (int i = 1; i < SeatCount; i++)
            _seats[i] = NewBot(i);
    }

    public int Room { get; }

    /// <summary>The whole seconds a round waits for the player's reveal, told to the player with each deal (0: not told).</summary>
    public int RevealSeconds { get; init; }

    public long BaseStake { get; }

    public IReadOnlyList<TableSeat> Seats => _seats;

    public IReadOnlyList<RoundRecord> Rounds => _rounds;

    /// <summary>The round being played, or null between rounds.</summary>
    public RoundRecord? Current { get; private set; }

    /// <summary>True once the player has left or lost the connection; the table takes no more rounds.</summary>
    public bool Closed { get; private set; }

    /// <summary>Everything the player needs to draw the table as it stands.</summary>
    public TableMessage State()
    {
        var seats = new JsonArray();
        foreach (var seat in _seats)
            seats.Add((JsonNode)SeatJson(seat));
        var state = new JsonObject
        {
            ["room"] = Room,
            ["base"] = BaseStake,
            ["you"] = PlayerSeat,
            ["seats"] = seats,
        };
        return new TableMessage(DemoCommands.TableState, state.ToJsonString());
    }

    /// <summary>
    /// Starts the next round when none is running: empty bot seats fill, bots short of gold buy in
    /// again, the dice choose the banker, the deck is shuffled and dealt. The player gets the dice,
    /// the banker and their own five cards; the bots' cards stay hidden until the settlement.
    /// </summary>
    public IReadOnlyList<TableMessage> StartRound()
    {
        var messages = new List<TableMessage>();
        if (Closed || Current is not null)
            return messages;
        if (_seats[PlayerSeat].Gold < BaseStake)
        {
            messages.Add(new TableMessage(DemoCommands.RoundStart, new JsonObject { ["code"] = 1, ["gold"] = _seats[PlayerSeat].Gold }.ToJsonString()));
            return messages;
        }
        for (int i = 1; i < SeatCount; i++)
        {
            if (!_seats[i].Present)
            {
                _seats[i] = NewBot(i);
                messages.Add(new TableMessage(DemoCommands.SeatJoined, SeatJson(_seats[i]).ToJsonString()));
            }
            else if (_seats[i].Gold < BaseStake * MostStakes * (SeatCount - 1))
            {
                _seats[i].Gold = BotBuyIn();
            }
        }

        int[] dice = [_random.Next(1, 7), _random.Next(1, 7)];
        // The dice total counts round the table from the player's seat: 1 is the player, 2 the next seat...
        int banker = (dice[0] + dice[1] - 1) % SeatCount;
        var deck = new Deck(_random);
        var hands = new BullHand?[SeatCount];
        for (int i = 0; i < SeatCount; i++)
            hands[i] = BullHand.Of(deck.Deal(CardsPerHand));
        var round = new RoundRecord(_rounds.Count + 1, dice, banker, BaseStake, hands);
        _rounds.Add(round);
        Current = round;

        var start = new JsonObject
        {
            ["code"] = 0,
            ["round"] = round.Number,
            ["dice"] = new JsonArray(dice[0], dice[1]),
            ["banker"] = banker,
            ["stake"] = round.Stake,
            ["gold"] = GoldJson(),
            ["cards"] = CardsJson(hands[PlayerSeat]!),
        };
        if (RevealSeconds > 0)
            start["limit"] = RevealSeconds;
        messages.Add(new TableMessage(DemoCommands.RoundStart, start.ToJsonString()));
        return messages;
    }

    /// <summary>The player has turned their last card: every hand is shown and the stakes are paid.</summary>
    public IReadOnlyList<TableMessage> Reveal()
    {
        var messages = new List<TableMessage>();
        if (Current is { } round)
            messages.Add(Settle(round));
        return messages;
    }

    /// <summary>
    /// A bot gets up. Mid-round a bot that is not the banker forfeits its stake to the banker (one
    /// stake, its hand is not played); a leaving banker calls the round off and no gold moves.
    /// The seat fills with a new bot before the next round.
    /// </summary>
    public IReadOnlyList<TableMessage> BotLeaves(int seat)
    {
        var messages = new List<TableMessage>();
        if (seat is <= PlayerSeat or >= SeatCount || !_seats[seat].Present || Closed)
            return messages;
        _seats[seat].Present = false;
        var left = new JsonObject { ["seat"] = seat, ["round"] = Current?.Number ?? 0 };
        messages.Add(new TableMessage(DemoCommands.SeatLeft, left.ToJsonString()));
        if (Current is { } round)
        {
            round.Left[seat] = true;
            if (round.Banker == seat)
            {
                round.CalledOff = true;
                messages.Add(Settle(round));
            }
        }
        return messages;
    }

    /// <summary>
    /// The player leaves or loses the connection. A round in play is settled with the hands as
    /// dealt, so the stakes on the table are paid as they would have been; then the table closes.
    /// </summary>
    public IReadOnlyList<TableMessage> PlayerLeaves()
    {
        var messages = new List<TableMessage>();
        if (Closed)
            return messages;
        if (Current is { } round)
            messages.Add(Settle(round));
        Closed = true;
        _seats[PlayerSeat].Present = false;
        return messages;
    }

    private TableMessage Settle(RoundRecord round)
    {
        if (!round.CalledOff)
        {
            var bankerHand = round.Hands[round.Banker]!;
            for (int i = 0; i < SeatCount; i++)
            {
                if (i == round.Banker || round.Hands[i] is not { } hand)
                    continue;
                if (round.Left[i])
                {
                    Pay(round, i, round.Banker, round.Stake);
                    continue;
                }
                if (hand.Beats(bankerHand))
                    Pay(round, round.Banker, i, round.Stake * hand.Multiplier);
                else
                    Pay(round, i, round.Banker, round.Stake * bankerHand.Multiplier);
            }
        }
        round.Settled = true;
        Current = null;

        var hands = new JsonArray();
        for (int i = 0; i < SeatCount; i++)
        {
            var hand = round.Hands[i]!;
            hands.Add((JsonNode)new JsonObject
            {
                ["seat"] = i,
                ["cards"] = CardsJson(hand),
                ["value"] = hand.Value,
                ["multiple"] = hand.Multiplier,
                ["bull"] = new JsonArray(hand.BullCards.Select(p => (JsonNode)p).ToArray()),
                ["left"] = round.Left[i],
            });
        }
        var result = new JsonObject
        {
            ["round"] = round.Number,
            ["banker"] = round.Banker,
            ["void"] = round.CalledOff,
            ["hands"] = hands,
            ["delta"] = new JsonArray(round.Deltas.Select(d => (JsonNode)d).ToArray()),
            ["gold"] = GoldJson(),
        };
        return new TableMessage(DemoCommands.RoundResult, result.ToJsonString(), ResultMessage(round).ToByteArray());
    }

    /// <summary>The settlement as the schema message the scripts decode (bullfight.RoundResult of content/pb).</summary>
    private Messages.RoundResult ResultMessage(RoundRecord round)
    {
        var message = new Messages.RoundResult { Round = round.Number, Banker = round.Banker, Void = round.CalledOff };
        for (int i = 0; i < SeatCount; i++)
        {
            var hand = round.Hands[i]!;
            var shown = new Messages.Hand { Seat = i, Value = hand.Value, Multiple = hand.Multiplier, Left = round.Left[i] };
            shown.Cards.AddRange(hand.Cards.Select(c => c.Code));
            shown.Bull.AddRange(hand.BullCards);
            message.Hands.Add(shown);
        }
        message.Delta.AddRange(round.Deltas);
        message.Gold.AddRange(_seats.Select(s => s.Gold));
        return message;
    }

    // Nobody pays more than they hold, so gold never goes below zero and the deltas stay balanced.
    private void Pay(RoundRecord round, int from, int to, long due)
    {
        long amount = Math.Min(due, _seats[from].Gold);
        _seats[from].Gold -= amount;
        _seats[to].Gold += amount;
        round.Deltas[from] -= amount;
        round.Deltas[to] += amount;
    }

    private TableSeat NewBot(int index)
    {
        string name = BotNames[_nextBot++ % BotNames.Length];
        return new TableSeat(index, name, BotBuyIn(), "avatar_bot" + (1 + _random.Next(3)).ToString(System.Globalization.CultureInfo.InvariantCulture), isBot: true);
    }

    private long BotBuyIn() => Math.Max(BaseStake * 60, 20000 + _random.Next(0, 60) * 1000);

    private JsonArray GoldJson() => new(_seats.Select(s => (JsonNode)s.Gold).ToArray());

    private static JsonArray CardsJson(BullHand hand) => new(hand.Cards.Select(c => (JsonNode)c.Code).ToArray());

    private static JsonObject SeatJson(TableSeat seat) => new()
    {
        ["seat"] = seat.Index,
        ["name"] = seat.Name,
        ["gold"] = seat.Gold,
        ["avatar"] = seat.Avatar,
        ["bot"] = seat.IsBot,
        ["present"] = seat.Present,
    };
}
