namespace Qmx.GameServer.Demo.BullFight;

/// <summary>
/// One round as the table played it: the dice, the banker, each seat's hand and stake, and what
/// each seat won or lost. Deltas always sum to zero: gold only moves between seats.
/// </summary>
public sealed class RoundRecord
{
    internal RoundRecord(int number, int[] dice, int banker, long stake, BullHand?[] hands)
    {
        Number = number;
        Dice = dice;
        Banker = banker;
        Stake = stake;
        Hands = hands;
        Deltas = new long[hands.Length];
        Left = new bool[hands.Length];
    }

    public int Number { get; }

    public IReadOnlyList<int> Dice { get; }

    public int Banker { get; }

    /// <summary>What every seat but the banker puts up against the banker.</summary>
    public long Stake { get; }

    /// <summary>The dealt hand of each seat; null for a seat left empty this round.</summary>
    public IReadOnlyList<BullHand?> Hands { get; }

    public long[] Deltas { get; }

    /// <summary>Seats whose player left during the round.</summary>
    public bool[] Left { get; }

    /// <summary>True once the round is settled (or called off).</summary>
    public bool Settled { get; internal set; }

    /// <summary>True when the banker left before the settlement: the round is called off and no gold moves.</summary>
    public bool CalledOff { get; internal set; }
}
