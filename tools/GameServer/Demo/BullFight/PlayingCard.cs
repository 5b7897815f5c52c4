namespace Qmx.GameServer.Demo.BullFight;

/// <summary>
/// One card of a 52-card deck. Ranks run from 1 (ace) to 13 (king); suits from 0 (diamonds) to
/// 3 (spades), the order that breaks ties between equal ranks. On the wire a card is its
/// <see cref="Code"/>: suit × 13 + rank − 1, so 0 is the ace of diamonds and 51 the king of spades.
/// </summary>
public readonly record struct PlayingCard
{
    public const int DeckSize = 52;

    public PlayingCard(int rank, int suit)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rank, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(rank, 13);
        ArgumentOutOfRangeException.ThrowIfLessThan(suit, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(suit, 3);
        Rank = rank;
        Suit = suit;
    }

    public int Rank { get; }

    public int Suit { get; }

    /// <summary>What the card counts towards a bull: picture cards count ten, an ace one.</summary>
    public int Points => Math.Min(Rank, 10);

    public int Code => Suit * 13 + Rank - 1;

    /// <summary>Order of single cards for the tie rule: rank first, then suit.</summary>
    public int Strength => Rank * 4 + Suit;

    public static PlayingCard FromCode(int code)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(code, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(code, DeckSize);
        return new PlayingCard(code % 13 + 1, code / 13);
    }

    /// <summary>Short form for tests and logs: "A", "2".."10", "J", "Q", "K" and the suit letter d, c, h, s ("10h", "Ks").</summary>
    public static PlayingCard Parse(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        int suit = "dchs".IndexOf(char.ToLowerInvariant(text[^1]));
        string rankText = text[..^1].ToUpperInvariant();
        int rank = rankText switch
        {
            "A" => 1,
            "J" => 11,
            "Q" => 12,
            "K" => 13,
            _ => int.TryParse(rankText, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0,
        };
        if (suit < 0 || rank is < 1 or > 13)
            throw new FormatException($"not a card: \"{text}\"");
        return new PlayingCard(rank, suit);
    }

    public override string ToString()
    {
        string rank = Rank switch { 1 => "A", 11 => "J", 12 => "Q", 13 => "K", _ => Rank.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        return rank + "dchs"[Suit];
    }
}
