/*
 * Checks the prize wheel without a server, using a seeded random source, an in-memory store and a
 * clock the test sets by hand. One test follows the daily limit across midnight, the other spins
 * for many devices to look at how often each sector comes up.
 */
using Qmx.GameServer.Demo;

namespace Qmx.GameServer.Tests.Demo;

public class PrizeWheelTests
{
    /// <summary>
    /// Time stands still until a test assigns Now, so the change of day happens exactly where the
    /// test wants it.
    /// </summary>
    private sealed class ManualClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void One_free_spin_per_device_and_day()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 24, 23, 59, 0, TimeSpan.Zero));
        var wheel = new PrizeWheel(new Random(3), clock, DemoStore.InMemory());

        var spin = wheel.Spin("phone-a");
        Assert.NotNull(spin);
        Assert.InRange(spin!.Value.Sector, 1, 12);
        // Sectors are numbered from 1 but the table is indexed from 0, so sector 12 is
        // Sectors[11].
        Assert.Equal(PrizeWheel.Sectors[spin.Value.Sector - 1].Prize, spin.Value.Prize);
        Assert.False(wheel.CanSpin("phone-a"));
        Assert.Null(wheel.Spin("phone-a"));
        Assert.NotNull(wheel.Spin("phone-b")); // another device has its own spin

        // 23:59 plus two minutes is 00:01 on the next day. Two minutes are enough, so the limit
        // follows the calendar day and not a span of 24 hours.
        clock.Now = clock.Now.AddMinutes(2); // past midnight
        Assert.True(wheel.CanSpin("phone-a"));
        Assert.NotNull(wheel.Spin("phone-a"));
    }

    [Fact]
    public void Every_sector_comes_up_and_the_jackpot_is_rare()
    {
        var clock = new ManualClock(DateTimeOffset.UnixEpoch);
        var wheel = new PrizeWheel(new Random(9), clock, DemoStore.InMemory());
        // Thirteen slots let the sector number 1 to 12 be the index; slot 0 stays unused.
        var counts = new int[13];
        // The clock does not move, so every spin needs a new device name; a repeated one would
        // return null.
        for (int i = 0; i < 12000; i++)
            counts[wheel.Spin("device " + i)!.Value.Sector]++;
        Assert.All(Enumerable.Range(1, 12), s => Assert.True(counts[s] > 0, $"sector {s} never came up"));
        // With 3,000 hits on sector 1, for example, sector 12 must have fewer than 600.
        Assert.True(counts[12] < counts[1] / 5, "the biggest prize should come up far less often than the smallest");
    }
}
