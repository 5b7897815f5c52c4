/*
 * Checks how the world turns frame lengths into fixed steps, game time and real time, and which
 * world counts as the current one. The tests step the world by chosen lengths, so each expected
 * value follows from simple sums.
 */
namespace Qmx.Engine.Tests.Core;

public class TimeTests : WorldTest
{
    private sealed class FixedCounter : Component
    {
        public int Fixed;
        public double SeenDelta;
        /// <summary>
        /// DeltaTime is read inside the fixed step, where it must be the step length of 0.02
        /// although the frames around it last only 0.01.
        /// </summary>
        protected override void FixedUpdate() { Fixed++; SeenDelta = World.Time.DeltaTime; }
    }

    [Fact]
    public void Fixed_steps_follow_accumulated_game_time_and_are_capped_per_frame()
    {
        var c = new SceneObject("c").AddComponent<FixedCounter>();
        Frames(10, 0.01);          // 0.1 s: five steps of 0.02
        Assert.Equal(5, c.Fixed);
        Assert.Equal(0.02, c.SeenDelta, 9);
        World.Step(0.05);          // two more, 0.01 carried
        Assert.Equal(7, c.Fixed);
        World.Step(10);            // a long stall is cut to the maximum frame and the step cap
        Assert.Equal(7 + World.MaxFixedStepsPerFrame, c.Fixed);
    }

    [Fact]
    public void Frame_count_game_time_and_real_time()
    {
        // At half speed four frames of 0.1 s give 0.4 s of real time but 0.2 s of game time, so
        // the scaled delta is 0.05.
        World.Time.TimeScale = 0.5;
        Frames(4, 0.1);
        Assert.Equal(4, World.Time.FrameCount);
        Assert.Equal(0.2, World.Time.GameTime, 9);
        Assert.Equal(0.4, World.Time.RealtimeSinceStartup, 9);
        Assert.Equal(0.05, World.Time.DeltaTime, 9);
        Assert.Equal(0.1, World.Time.UnscaledDeltaTime, 9);
        Assert.Throws<ArgumentOutOfRangeException>(() => World.Time.TimeScale = -1);
    }

    [Fact]
    public void A_headless_world_is_current_until_disposed()
    {
        Assert.Same(World, World.Current);
        // Creating a world replaces the current one, and disposing it leaves none: the first world
        // does not become current again.
        var other = World.CreateHeadless();
        Assert.Same(other, World.Current);
        other.Dispose();
        Assert.Null(World.Current);
    }
}
