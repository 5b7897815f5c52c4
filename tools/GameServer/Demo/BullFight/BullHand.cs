namespace Qmx.GameServer.Demo.BullFight;

/// <summary>
/// The value of a five-card Bull Fight hand. Three cards whose points sum to a multiple of ten
/// make the "bull"; the other two cards' points, modulo ten, give its value: bull 1 to bull 9,
/// or bull-bull when they sum to ten too. A hand with no such three cards has no bull.
/// <para>
/// Tie rule: hands of equal value are ordered by their strongest single card, rank first
/// (king high, ace low), then suit (spades, hearts, clubs, diamonds). Cards are unique in a deck,
/// so two hands of one deal never tie.
/// </para>
/// </summary>
public sealed class BullHand : IComparable<BullHand>
{
    public const int NoBull = 0;
    public const int BullBull = 10;

    private BullHand(PlayingCard[] cards, int value, int[] bullCards, PlayingCard top)
    {
        Cards = cards;
        Value = value;
        BullCards = bullCards;
        Top = top;
    }

    public IReadOnlyList<PlayingCard> Cards { get; }

    /// <summary>0 for no bull, 1 to 9 for bull 1 to bull 9, 10 for bull-bull.</summary>
    public int Value { get; }

    /// <summary>Positions (in <see cref="Cards"/>) of the three cards that make the bull; empty without one.</summary>
    public IReadOnlyList<int> BullCards { get; }

    /// <summary>The strongest single card, which decides between hands of equal value.</summary>
    public PlayingCard Top { get; }

    /// <summary>
    /// How many stakes a hand wins or loses with: no bull to bull 6 one, bull 7 and bull 8 two,
    /// bull 9 three, bull-bull four.
    /// </summary>
    public int Multiplier => Value switch
    {
        BullBull => 4,
        9 => 3,
        7 or 8 => 2,
        _ => 1,
    };

    public static BullHand Of(IReadOnlyList<PlayingCard> cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        if (cards.Count != 5)
            throw new ArgumentException($"a hand has five cards, not {cards.Count}", nameof(cards));
        var hand = cards.ToArray();
        if (hand.Distinct().Count() != 5)
            throw new ArgumentException("a hand cannot hold the same card twice", nameof(cards));

        var top = hand.MaxBy(c => c.Strength);
        int total = hand.Sum(c => c.Points);
        for (int a = 0; a < 5; a++)
        for (int b = a + 1; b < 5; b++)
        for (int c = b + 1; c < 5; c++)
        {
            if ((hand[a].Points + hand[b].Points + hand[c].Points) % 10 != 0)
                continue;
            // Every bull of a hand leaves the same remainder: the total is fixed.
            int rest = (total - hand[a].Points - hand[b].Points - hand[c].Points) % 10;
            return new BullHand(hand, rest == 0 ? BullBull : rest, [a, b, c], top);
        }
        return new BullHand(hand, NoBull, [], top);
    }

    public static BullHand Parse(string cards) =>
        Of(cards.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(PlayingCard.Parse).ToArray());

    public int CompareTo(BullHand? other)
    {
        if (other is null)
            return 1;
        int byValue = Value.CompareTo(other.Value);
        return byValue != 0 ? byValue : Top.Strength.CompareTo(other.Top.Strength);
    }

    public bool Beats(BullHand other) => CompareTo(other) > 0;

    public override string ToString() => string.Join(' ', Cards) + " = " + (Value switch { NoBull => "no bull", BullBull => "bull-bull", _ => "bull " + Value });
}
