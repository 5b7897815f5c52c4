/*
 * Checks the wait routines the game API hands to scripts: enumerators that do nothing until a
 * component's StartRoutine runs them, and then advance as the stage steps its world. The receiver
 * on the boot scene hosts them, and the callback gets back the parameter given at creation. Each
 * test has its own stage, so frame counts and a changed time scale stay within it.
 */
using System.Collections;
using Qmx.Engine;
using Qmx.Shell.ScriptApi.Game;

namespace Qmx.Shell.Tests.GameApi;

public sealed class WaitTests : IDisposable
{
    private readonly GameStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]   // the seconds are not used
    public void Waiting_one_frame_calls_back_once_on_the_next_frame(float second)
    {
        // Recording the frame number with the parameter shows when the callback ran as well as how
        // often.
        var calls = new List<(int Frame, string Param)>();
        var wait = Qmx_GameAPI.Qmx_WaitOneFrame(second, p => calls.Add((_stage.World.Time.FrameCount, p)), "hello");
        _stage.Step();
        Assert.Empty(calls); // not started: nothing happens
        var started = _stage.World.Time.FrameCount;

        var routine = _stage.Receiver.StartRoutine(wait);
        Assert.Empty(calls);
        _stage.Step();
        Assert.Equal([(started + 1, "hello")], calls);
        _stage.Step(5);
        Assert.Single(calls);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_missing_callback_ends_the_routine_without_error()
    {
        using var log = new LogLines();
        var one = _stage.Receiver.StartRoutine(Qmx_GameAPI.Qmx_WaitOneFrame(0, null, "x"));
        var two = _stage.Receiver.StartRoutine(Qmx_GameAPI.Qmx_WaitSecond(0.1f, null, "x"));
        // Ten steps of 0.05 s make 0.5 s, well past the 0.1 s wait, so both routines have reached
        // the point where they would call back.
        _stage.Step(10, 0.05);
        Assert.True(one.IsDone);
        Assert.True(two.IsDone);
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error);
    }

    [Fact]
    public void Waiting_seconds_follows_game_time()
    {
        string? got = null;
        _stage.World.Time.TimeScale = 0.5;
        _stage.Receiver.StartRoutine(Qmx_GameAPI.Qmx_WaitSecond(1f, p => got = p, "later"));

        _stage.Step(15, 0.1); // 1.5 s of real time is 0.75 s of game time
        Assert.Null(got);
        // Six more steps bring game time to 2.1 s × 0.5 = 1.05 s, just past the one second asked
        // for.
        _stage.Step(6, 0.1);
        Assert.Equal("later", got);
    }

    [Fact]
    public void Scripts_get_a_routine_that_calls_their_function()
    {
        using var lua = new RecordingLua("on_wait");
        var wait = lua.Host.Evaluate<IEnumerator>("return Qmx_GameAPI.Qmx_WaitOneFrame(3, on_wait, 'from lua')");
        Assert.NotNull(wait);
        _stage.Receiver.StartRoutine(wait);
        _stage.Step();
        Assert.Equal(["on_wait|from lua"], lua.Calls);

        var second = lua.Host.Evaluate<IEnumerator>("return Qmx_GameAPI.Qmx_WaitSecond(0.2, on_wait, 'after')");
        _stage.Receiver.StartRoutine(second!);
        // Five steps of 0.05 s give 0.25 s, enough for the wait of 0.2 s.
        _stage.Step(5, 0.05);
        Assert.Equal(["on_wait|from lua", "on_wait|after"], lua.Calls);
    }
}
