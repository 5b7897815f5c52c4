/*
 * Checks calls scheduled on a component by name or by delegate: when they fire, repeat, stop and
 * fail. Frames(n) advances the world by n steps of 0.02 seconds, so each expected count is a delay
 * divided by that step. Counter records the calls that arrived.
 */
namespace Qmx.Engine.Tests.Routines;

public class TimedCallTests : WorldTest
{
    private sealed class Counter : Component
    {
        public int Ticks;
        public void Tick() => Ticks++;
    }

    [Fact]
    public void A_call_by_name_runs_once_after_its_game_time_delay()
    {
        var c = new SceneObject("c").AddComponent<Counter>();
        c.Invoke(nameof(Counter.Tick), 0.1);
        Assert.True(c.IsInvoking(nameof(Counter.Tick)));
        Frames(4);
        Assert.Equal(0, c.Ticks);
        Frames(1);
        Assert.Equal(1, c.Ticks);
        Frames(20);
        Assert.Equal(1, c.Ticks);
        Assert.False(c.IsInvoking());
    }

    /// <summary>
    /// As a double, 0.1f is about 0.1000000015, so a strict comparison at 0.1 s would fire one
    /// frame late. The single-precision excess has to be tolerated.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 5)]
    [InlineData(0.3f, 15)]
    [InlineData(0.7f, 35)]
    public void A_single_precision_delay_fires_in_the_frame_it_names(float delay, int frames)
    {
        var c = new SceneObject("c").AddComponent<Counter>();
        c.Invoke(c.Tick, delay); // 0.1f is a little more than 0.1 s
        Frames(frames - 1);
        Assert.Equal(0, c.Ticks);
        Frames(1);
        Assert.Equal(1, c.Ticks);
    }

    [Fact]
    public void A_repeating_call_repeats_at_its_rate_until_cancelled()
    {
        var c = new SceneObject("c").AddComponent<Counter>();
        c.InvokeRepeating(c.Tick, 0.1, 0.2);
        Frames(5);   // t = 0.1
        Assert.Equal(1, c.Ticks);
        Frames(20);  // t = 0.3, 0.5
        Assert.Equal(3, c.Ticks);
        // This is a new delegate, but delegates with the same target and method are equal, so it
        // matches the scheduled one.
        c.CancelInvoke(c.Tick);
        Frames(50);
        Assert.Equal(3, c.Ticks);
    }

    [Fact]
    public void Cancelling_by_name_leaves_other_calls_and_cancel_all_stops_everything()
    {
        var c = new SceneObject("c").AddComponent<Counter>();
        int other = 0;
        // Due at 0.05 s, this would fire in the third frame, well inside the five that follow, if
        // cancelling had failed. The other call is due every frame and so reaches 5.
        c.Invoke(nameof(Counter.Tick), 0.05);
        c.InvokeRepeating(() => other++, 0.02, 0.02);
        c.CancelInvoke(nameof(Counter.Tick));
        Frames(5);
        Assert.Equal(0, c.Ticks);
        Assert.Equal(5, other);
        c.CancelInvoke();
        Frames(5);
        Assert.Equal(5, other);
    }

    [Fact]
    public void Calls_follow_the_time_scale_and_die_with_their_component()
    {
        // At half speed a frame adds 0.01 s of game time, so a delay of 0.1 takes ten frames
        // instead of five.
        World.Time.TimeScale = 0.5;
        var c = new SceneObject("c").AddComponent<Counter>();
        c.Invoke(c.Tick, 0.1);
        Frames(9);
        Assert.Equal(0, c.Ticks);
        Frames(1);
        Assert.Equal(1, c.Ticks);

        c.Invoke(c.Tick, 0.1);
        SceneObject.Destroy(c);
        Frames(30);
        Assert.Equal(1, c.Ticks);
    }

    [Fact]
    public void Invoking_an_unknown_method_name_fails_loudly()
    {
        var c = new SceneObject("c").AddComponent<Counter>();
        // The name is looked up when the call is scheduled, so the exception comes from Invoke
        // itself and no frame has to run.
        Assert.Throws<MissingMethodException>(() => c.Invoke("NoSuchMethod", 1));
    }
}
