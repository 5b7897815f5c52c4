using Qmx.GameServer.Demo.BullFight;

namespace Qmx.GameServer.Tests.Demo;

public class BullHandTests
{
    [Theory]
    [InlineData("Ad Ac 2h 2s 5d", 0, 1)]    // no three cards make a multiple of ten
    [InlineData("Kd Qc Jh As 10d", 1, 1)]   // pictures count ten: K Q J, then A + 10 = 11
    [InlineData("3h 3c 4d 8s 4s", 2, 1)]
    [InlineData("Jd Qc 9h As 3d", 3, 1)]    // the bull is 9 A J; Q + 3 = 13
    [InlineData("7h 7c 6d 2s 2d", 4, 1)]
    [InlineData("4d 6c Kh Ad 4s", 5, 1)]
    [InlineData("Ah 9c Kd 2s 4h", 6, 1)]
    [InlineData("2d 3c 5h 9s 8d", 7, 2)]
    [InlineData("Kd 3c 7h 2s 6d", 8, 2)]
    [InlineData("Kd Qs Jh 10c 9d", 9, 3)]
    [InlineData("Kd Qc Jh 10s 10d", 10, 4)] // bull-bull: the other two make ten too
    [InlineData("5d 5c Kh 3s 7d", 10, 4)]
    [InlineData("Qd Jc Ks 10h Kc", 10, 4)]  // five pictures
    public void A_hand_is_valued_by_its_bull_and_paid_by_its_multiplier(string cards, int value, int multiplier)
    {
        var hand = BullHand.Parse(cards);
        Assert.Equal(value, hand.Value);
        Assert.Equal(multiplier, hand.Multiplier);
        if (value == BullHand.NoBull)
        {
            Assert.Empty(hand.BullCards);
            return;
        }
        // The three named cards really make a bull and the other two the value.
        Assert.Equal(0, hand.BullCards.Sum(i => hand.Cards[i].Points) % 10);
        int rest = hand.Cards.Where((_, i) => !hand.BullCards.Contains(i)).Sum(c => c.Points) % 10;
        Assert.Equal(value, rest == 0 ? 10 : rest);
    }

    [Theory]
    [InlineData("Kd Qs Jh 10c 9d", "Kd Qc Jh 10s 10d", -1)] // bull 9 loses to bull-bull
    [InlineData("Ad Ac 2h 2s 5d", "Kd Qc Jh As 10d", -1)]   // no bull loses to bull 1
    [InlineData("Ks 5c 5h Ac Jc", "Kd Qc Jh As 10d", 1)]    // tie on bull 1: king of spades over king of diamonds
    [InlineData("Qs 5c 5h Ac Jc", "Kd Qc Jh As 10d", -1)]   // tie on bull 1: queen high under king high
    [InlineData("Ad Ac 2h 2s 5d", "Ah As 2d 2c 5c", -1)]    // tie on no bull: five of clubs over five of diamonds
    public void Hands_of_equal_value_are_ordered_by_their_strongest_card(string first, string second, int sign)
    {
        var a = BullHand.Parse(first);
        var b = BullHand.Parse(second);
        Assert.Equal(sign, Math.Sign(a.CompareTo(b)));
        Assert.Equal(-sign, Math.Sign(b.CompareTo(a)));
        Assert.Equal(sign > 0, a.Beats(b));
    }

    [Theory]
    [InlineData("Ad Ac 2h 2s")]
    [InlineData("Ad Ad 2h 2s 5d")]
    public void A_hand_is_five_different_cards(string cards) =>
        Assert.Throws<ArgumentException>(() => BullHand.Parse(cards));

    [Fact]
    public void Card_codes_cover_the_deck_once_and_read_back()
    {
        var codes = Enumerable.Range(0, PlayingCard.DeckSize).Select(PlayingCard.FromCode).ToArray();
        Assert.Equal(52, codes.Distinct().Count());
        Assert.All(codes, c => Assert.Equal(c, PlayingCard.Parse(c.ToString())));
        Assert.Equal(0, PlayingCard.Parse("Ad").Code);
        Assert.Equal(51, PlayingCard.Parse("Ks").Code);
        Assert.Equal(10, PlayingCard.Parse("Jh").Points);
    }

    [Fact]
    public void A_seeded_deck_deals_the_same_cards_and_never_one_twice()
    {
        var first = new Deck(new Random(5)).Deal(52);
        var again = new Deck(new Random(5)).Deal(52);
        Assert.Equal(first, again);
        Assert.Equal(52, first.Distinct().Count());
        Assert.NotEqual(first, new Deck(new Random(6)).Deal(52));
    }
}
