/*
 * Fixes a random order of all 52 cards on construction, then hands them out in successive runs, so
 * one deck never deals a card twice.
 */
namespace Qmx.GameServer.Demo.BullFight;

/// <summary>A full deck shuffled by the table's random source (Fisher–Yates), dealt from the top.</summary>
public sealed class Deck
{
    private readonly PlayingCard[] _cards = new PlayingCard[PlayingCard.DeckSize];
    /// <summary>
    /// Index of the next undealt card; those before it are already dealt.
    /// </summary>
    private int _next;

    public Deck(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        for (int code = 0; code < _cards.Length; code++)
            _cards[code] = PlayingCard.FromCode(code);
        for (int i = _cards.Length - 1; i > 0; i--)
        {
            // The + 1 lets a card stay in place; without it some orders could never occur.
            int j = random.Next(i + 1);
            (_cards[i], _cards[j]) = (_cards[j], _cards[i]);
        }
    }

    public int Remaining => _cards.Length - _next;

    public PlayingCard[] Deal(int count)
    {
        // Checked before _next moves, so a refused deal leaves the deck unchanged.
        if (count > Remaining)
            throw new InvalidOperationException($"the deck has {Remaining} cards left, {count} asked");
        var hand = _cards.AsSpan(_next, count).ToArray();
        _next += count;
        return hand;
    }
}
