using Qmx.Engine.Raylib.Hosting;

namespace Qmx.Engine.Raylib.Tests;

/// <summary>Full-rate frames while the player is at the window, calm ones once it is left alone.</summary>
public sealed class FrameRatePolicyTests
{
    [Fact]
    public void The_full_rate_lasts_a_moment_after_the_last_input_then_frames_slow_to_the_calm_rate()
    {
        var policy = new FrameRatePolicy(fullFps: 60, calmFps: 12) { CalmAfter = 2 };
        Assert.True(policy.IsCalm(0)); // nothing has happened yet
        Assert.Equal(1.0 / 12, policy.Interval(0), 9);

        policy.Activity(10);
        Assert.False(policy.IsCalm(10));
        Assert.Equal(1.0 / 60, policy.Interval(11.9), 9);
        Assert.Equal(10.5 + 1.0 / 60, policy.NextFrameAt(10.5, 10.6), 9);
        Assert.True(policy.IsCalm(12));
        Assert.Equal(12 + 1.0 / 12, policy.NextFrameAt(12, 12.01), 9);

        // An older report never shortens the full-rate stretch.
        policy.Activity(20);
        policy.Activity(19);
        Assert.False(policy.IsCalm(21.5));
    }

    [Theory]
    [InlineData(60, 0, 1)]
    [InlineData(60, 120, 60)]
    [InlineData(0, 12, 1)]
    public void The_calm_rate_stays_between_one_and_the_full_rate(int full, int calm, int expected)
    {
        var policy = new FrameRatePolicy(full, calm);
        Assert.Equal(expected, policy.CalmFps);
        Assert.InRange(policy.FullFps, 1, int.MaxValue);
    }
}
