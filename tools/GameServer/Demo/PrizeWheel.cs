namespace Qmx.GameServer.Demo;

/// <summary>
/// The lobby's prize wheel: one free spin per device and calendar day (UTC). The server decides
/// the sector; big prizes are rare. Sectors are numbered 1 to 12 clockwise from the top.
/// </summary>
public sealed class PrizeWheel
{
    /// <summary>The prize of each sector and how often it comes up, in twelfths of the wheel's weight.</summary>
    public static readonly (long Prize, int Weight)[] Sectors =
    [
        (88, 14), (188, 12), (288, 10), (588, 7), (888, 5), (1888, 2),
        (128, 14), (388, 10), (688, 6), (1288, 4), (2888, 1), (8888, 1),
    ];

    private readonly Random _random;
    private readonly TimeProvider _clock;
    private readonly DemoStore _spins;
    private readonly object _randomLock = new();

    /// <param name="spins">Keeps each device's last spin day, so a restart gives no second spin.</param>
    public PrizeWheel(Random random, TimeProvider clock, DemoStore spins)
    {
        _random = random;
        _clock = clock;
        _spins = spins;
    }

    /// <summary>Whether the device still has today's free spin.</summary>
    public bool CanSpin(string device) => _spins.LastSpin(device) != Today;

    /// <summary>Today's spin of the device: its sector (1-12) and prize, or null when it already spun today.</summary>
    public (int Sector, long Prize)? Spin(string device)
    {
        if (!_spins.TryTakeSpin(device, Today))
            return null;
        int sector = Draw();
        return (sector, Sectors[sector - 1].Prize);
    }

    private DateOnly Today => DateOnly.FromDateTime(_clock.GetUtcNow().UtcDateTime);

    private int Draw()
    {
        int total = Sectors.Sum(s => s.Weight);
        int ticket;
        lock (_randomLock)
            ticket = _random.Next(total);
        for (int i = 0; i < Sectors.Length; i++)
        {
            ticket -= Sectors[i].Weight;
            if (ticket < 0)
                return i + 1;
        }
        return Sectors.Length;
    }
}
