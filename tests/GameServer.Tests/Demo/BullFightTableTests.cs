/*
 * Plays Bull Fight rounds directly on a table, with no server, and checks the dealing, the
 * payments and the messages. A round runs from StartRound, which sets Current, to Reveal, which
 * settles it and clears Current. BotLeaves and PlayerLeaves step in between the two. Tests keep
 * the RoundRecord they took from Current, because its deltas are read after the table has let go
 * of it. RoundWhere finds a seed whose deal suits a test, and AssertPaidByTheRules works out the
 * payments again from the hands.
 */
using System.Text.Json.Nodes;
using Qmx.GameServer.Demo;
using Qmx.GameServer.Demo.BullFight;
using Qmx.GameServer.Protocol;

namespace Qmx.GameServer.Tests.Demo;

public class BullFightTableTests
{
    /// <summary>
    /// The seed fixes the dice and cards. The default gold is far above what one round can cost the
    /// player: as banker against three bull-bulls they pay 3 x 4 x 400 = 4,800 of 100,000, so
    /// payments are not cut short.
    /// </summary>
    private static BullFightTable NewTable(int seed, long gold = 100_000, long stake = 400) =>
        new(room: 4, stake, "Guest 1", gold, "avatar_guest", new Random(seed));

    [Fact]
    public void A_round_deals_four_distinct_hands_and_moves_gold_only_between_seats()
    {
        for (int seed = 0; seed < 40; seed++)
        {
            var table = NewTable(seed);
            long before = table.Seats.Sum(s => s.Gold);
            var start = JsonNode.Parse(Assert.Single(table.StartRound()).Json)!;
            var round = table.Current!;

            // Four hands of five cards give 20 distinct cards only if no card is dealt twice.
            Assert.Equal(20, round.Hands.SelectMany(h => h!.Cards).Distinct().Count());
            Assert.Equal(round.Hands[0]!.Cards.Select(c => c.Code), start["cards"]!.AsArray().Select(n => n!.GetValue<int>()));
            Assert.InRange(round.Dice[0], 1, 6);
            // Seats are counted round from the dice total: 3 and 4 give (7 - 1) % 4, so seat 2 is
            // banker.
            Assert.Equal((round.Dice[0] + round.Dice[1] - 1) % 4, round.Banker);
            Assert.Equal(round.Banker, start["banker"]!.GetValue<int>());

            var result = JsonNode.Parse(Assert.Single(table.Reveal()).Json)!;
            // The record taken before Reveal is still readable here, though table.Current is null
            // by now.
            Assert.Equal(0, round.Deltas.Sum());
            Assert.Equal(before, table.Seats.Sum(s => s.Gold));
            Assert.Null(table.Current);
            Assert.Equal(round.Deltas, result["delta"]!.AsArray().Select(n => n!.GetValue<long>()));
            Assert.Equal(table.Seats.Select(s => s.Gold), result["gold"]!.AsArray().Select(n => n!.GetValue<long>()));
            AssertPaidByTheRules(round);
        }
    }

    [Fact]
    public void The_round_result_goes_as_a_schema_message_that_says_what_its_text_says()
    {
        // Seat 1 must not be the banker, because a banker who leaves settles the round at once and
        // Reveal would then return no message to compare.
        var (table, round) = RoundWhere(r => r.Banker != 1);
        table.BotLeaves(1);
        var message = Assert.Single(table.Reveal());
        Assert.Equal(PayloadKind.Schema, message.ToPacket().Kind);
        var json = JsonNode.Parse(message.Json)!;
        var schema = Qmx.GameServer.Demo.BullFight.Messages.RoundResult.Parser.ParseFrom(message.Schema);
        Assert.Equal(json["round"]!.GetValue<int>(), schema.Round);
        Assert.Equal(json["banker"]!.GetValue<int>(), schema.Banker);
        Assert.Equal(json["void"]!.GetValue<bool>(), schema.Void);
        Assert.Equal(round.Deltas, schema.Delta);
        Assert.Equal(table.Seats.Select(s => s.Gold), schema.Gold);
        for (int seat = 0; seat < 4; seat++)
        {
            var hand = json["hands"]![seat]!;
            Assert.Equal(seat, schema.Hands[seat].Seat);
            Assert.Equal(hand["cards"]!.AsArray().Select(n => n!.GetValue<int>()), schema.Hands[seat].Cards);
            Assert.Equal(hand["bull"]!.AsArray().Select(n => n!.GetValue<int>()), schema.Hands[seat].Bull);
            Assert.Equal(hand["value"]!.GetValue<int>(), schema.Hands[seat].Value);
            Assert.Equal(hand["multiple"]!.GetValue<int>(), schema.Hands[seat].Multiple);
            // Only the seat that left carries the flag, while its hand still appears among the
            // four.
            Assert.Equal(seat == 1, schema.Hands[seat].Left);
        }
        // Everything else the table says is JSON.
        Assert.All(table.StartRound(), m => Assert.Null(m.Schema));
    }

    [Fact]
    public void The_same_seed_plays_the_same_rounds()
    {
        string Play(int seed)
        {
            var table = NewTable(seed);
            var log = new List<string>();
            for (int i = 0; i < 3; i++)
            {
                log.AddRange(table.StartRound().Select(m => m.Json));
                log.AddRange(table.Reveal().Select(m => m.Json));
            }
            return string.Join('\n', log);
        }
        // Equal seeds must give the same text for three whole rounds, so anything in a message
        // that differs between runs, such as a clock time, would break this.
        Assert.Equal(Play(11), Play(11));
        Assert.NotEqual(Play(11), Play(12));
    }

    [Fact]
    public void A_bot_that_leaves_mid_round_forfeits_one_stake_and_a_new_bot_takes_the_seat()
    {
        // The leaver must not be the banker, or the round would be called off instead of costing a
        // stake.
        var (table, round) = RoundWhere(r => r.Banker != 2);
        long before = table.Seats.Sum(s => s.Gold);
        long botGold = table.Seats[2].Gold;

        var left = table.BotLeaves(2);
        Assert.Equal(DemoCommands.SeatLeft, Assert.Single(left).Command);
        Assert.Same(round, table.Current); // the others play on
        table.Reveal();

        // The forfeit is one plain stake whatever the hands were: no multiplier applies, so at the
        // default stake the delta is -400.
        Assert.Equal(-round.Stake, round.Deltas[2]);
        Assert.Equal(botGold - round.Stake, table.Seats[2].Gold);
        Assert.Equal(0, round.Deltas.Sum());
        Assert.Equal(before, table.Seats.Sum(s => s.Gold));

        // With a seat to fill, StartRound returns more than the start message, and the newcomer's
        // SeatJoined comes first.
        var next = table.StartRound();
        Assert.Equal(DemoCommands.SeatJoined, next[0].Command);
        Assert.True(table.Seats[2].Present);
    }

    [Fact]
    public void A_banker_that_leaves_calls_the_round_off_and_no_gold_moves()
    {
        // The banker has to be a bot, since BotLeaves is the call under test and the player's seat
        // leaves through PlayerLeaves.
        var (table, round) = RoundWhere(r => r.Banker != BullFightTable.PlayerSeat);
        var gold = table.Seats.Select(s => s.Gold).ToArray();

        var messages = table.BotLeaves(round.Banker);
        // Leaving returns both messages in this order, so the void result needs no Reveal.
        Assert.Equal([DemoCommands.SeatLeft, DemoCommands.RoundResult], messages.Select(m => m.Command));
        Assert.True(JsonNode.Parse(messages[1].Json)!["void"]!.GetValue<bool>());
        Assert.True(round.CalledOff && round.Settled);
        Assert.All(round.Deltas, d => Assert.Equal(0, d));
        Assert.Equal(gold, table.Seats.Select(s => s.Gold));
        Assert.Empty(table.Reveal()); // nothing left to settle
    }

    [Fact]
    public void A_player_who_leaves_mid_round_is_settled_as_dealt_and_the_table_closes()
    {
        // Any deal will do, so this takes seed 0. The player may be banker or not, and the
        // payments must follow the hands either way.
        var (table, round) = RoundWhere(_ => true);
        long before = table.Seats.Sum(s => s.Gold);

        Assert.Equal(DemoCommands.RoundResult, Assert.Single(table.PlayerLeaves()).Command);
        Assert.True(round.Settled && table.Closed);
        Assert.Equal(0, round.Deltas.Sum());
        Assert.Equal(before, table.Seats.Sum(s => s.Gold));
        AssertPaidByTheRules(round);
        Assert.Empty(table.StartRound());
    }

    [Fact]
    public void Nobody_pays_more_than_they_hold()
    {
        // A player with little gold as banker cannot go below zero however the hands fall.
        for (int seed = 0; seed < 60; seed++)
        {
            // 500 covers the stake of 400 but not a loss at a multiplier of 2, which is 800, so
            // many of these deals reach the limit on what a seat can pay.
            var table = NewTable(seed, gold: 500, stake: 400);
            table.StartRound();
            table.Reveal();
            Assert.InRange(table.Seats[0].Gold, 0, long.MaxValue);
            // Deltas must sum to zero even when a payment is cut to what the loser holds, so the
            // winner receives only what was paid.
            Assert.Equal(0, table.Rounds[0].Deltas.Sum());
        }
        // 100 is less than one stake, so StartRound answers with a single refusal of code 1 and
        // opens no round.
        var broke = NewTable(1, gold: 100, stake: 400);
        var refused = JsonNode.Parse(Assert.Single(broke.StartRound()).Json)!;
        Assert.Equal(1, refused["code"]!.GetValue<int>());
        Assert.Null(broke.Current);
    }

    private static (BullFightTable, RoundRecord) RoundWhere(Func<RoundRecord, bool> wanted)
    {
        // The search has no upper bound, so a condition that no deal can meet would hang the test.
        // The table comes back with its round dealt but not revealed, ready for a departure or a
        // Reveal.
        for (int seed = 0; ; seed++)
        {
            var table = NewTable(seed);
            table.StartRound();
            if (wanted(table.Current!))
                return (table, table.Current!);
        }
    }

    // With gold enough for every payment, each seat wins or loses its stake times the winner's multiplier.
    private static void AssertPaidByTheRules(RoundRecord round)
    {
        var banker = round.Hands[round.Banker]!;
        for (int i = 0; i < 4; i++)
        {
            if (i == round.Banker)
                continue;
            var hand = round.Hands[i]!;
            // With a stake of 400, a bull 9 that beats the banker earns 400 x 3 = 1,200, and a
            // seat that loses to a bull-bull banker pays 400 x 4 = 1,600. The banker's own delta
            // is left to the callers' zero-sum checks. Rounds a bot has left do not follow this
            // rule.
            long expected = hand.Beats(banker) ? round.Stake * hand.Multiplier : -round.Stake * banker.Multiplier;
            Assert.Equal(expected, round.Deltas[i]);
        }
    }
}
