using CsCheck;
using Qmx.GameServer.Demo.BullFight;

namespace Qmx.GameServer.Tests.Demo;

/// <summary>Properties of hand values and of a table's rounds over many random deals.</summary>
public class BullHandPropertyTests
{
    // Five different cards of the deck, in the order drawn.
    private static readonly Gen<PlayingCard[]> Hands =
        Gen.Int[0, PlayingCard.DeckSize - 1].ArrayUnique[5].Select(codes => codes.Select(PlayingCard.FromCode).ToArray());

    [Fact]
    public void A_hands_value_does_not_depend_on_the_order_of_its_cards()
    {
        Gen.Select(Hands, Gen.Int).Sample((cards, seed) =>
        {
            var shuffled = cards.ToArray();
            new Random(seed).Shuffle(shuffled);
            var a = BullHand.Of(cards);
            var b = BullHand.Of(shuffled);
            Assert.Equal(a.Value, b.Value);
            Assert.Equal(a.Top, b.Top);
            Assert.Equal(0, a.CompareTo(b));
        });
    }

    [Fact]
    public void Different_deals_are_ordered_one_way_only_and_transitively()
    {
        Gen.Select(Hands, Hands, Hands).Sample((x, y, z) =>
        {
            var (a, b, c) = (BullHand.Of(x), BullHand.Of(y), BullHand.Of(z));
            Assert.Equal(Math.Sign(a.CompareTo(b)), -Math.Sign(b.CompareTo(a)));
            if (a.CompareTo(b) > 0 && b.CompareTo(c) > 0)
                Assert.True(a.CompareTo(c) > 0);
            Assert.InRange(a.Value, BullHand.NoBull, BullHand.BullBull);
        });
    }

    [Fact]
    public void However_the_rounds_fall_gold_only_moves_between_seats_and_never_below_zero()
    {
        Gen.Select(Gen.Int, Gen.Long[0, 20_000], Gen.Int[1, 8]).Sample((seed, gold, rounds) =>
        {
            var table = new BullFightTable(4, 400, "Guest", gold, "avatar_guest", new Random(seed));
            for (int i = 0; i < rounds; i++)
            {
                table.StartRound(); // a bot short of gold buys in again here: new gold comes to the table only now
                if (table.Current is null)
                    break; // the player cannot cover a stake any more
                long before = table.Seats.Sum(s => s.Gold);
                table.Reveal();
                Assert.Equal(0, table.Rounds[^1].Deltas.Sum());
                Assert.Equal(before, table.Seats.Sum(s => s.Gold));
                Assert.All(table.Seats, s => Assert.True(s.Gold >= 0));
            }
        });
    }
}
