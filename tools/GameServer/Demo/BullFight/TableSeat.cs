namespace Qmx.GameServer.Demo.BullFight;

/// <summary>One seat of a Bull Fight table: who sits there and the gold they play with.</summary>
public sealed class TableSeat
{
    public TableSeat(int index, string name, long gold, string avatar, bool isBot)
    {
        Index = index;
        Name = name;
        Gold = gold;
        Avatar = avatar;
        IsBot = isBot;
    }

    public int Index { get; }

    public string Name { get; internal set; }

    public long Gold { get; internal set; }

    public string Avatar { get; internal set; }

    public bool IsBot { get; }

    /// <summary>False once the one sitting here has left; a bot seat fills again before the next round.</summary>
    public bool Present { get; internal set; } = true;
}
