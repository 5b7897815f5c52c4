/*
 * Checks the error text that Qmx_DebugUI gathers and the key that shows or hides it. The
 * constructor adds the console to a headless world, after which log calls reach it without further
 * wiring. Two tests call Collect directly, to control the stack and message exactly.
 */
using Qmx.Engine;
using Qmx.Shell.Boot;

namespace Qmx.Shell.Tests.Boot;

public sealed class DebugConsoleTests : IDisposable
{
    private readonly World _world = World.CreateHeadless();
    private readonly Qmx_DebugUI _console;

    public DebugConsoleTests()
    {
        _console = new SceneObject("main").AddComponent<Qmx_DebugUI>();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Errors_assertions_and_exceptions_are_collected_with_their_stack_but_not_warnings_or_plain_lines()
    {
        Log.Info("plain");
        Log.Warning("careful");
        Assert.Equal("", _console.errorLog);

        Log.Error("broken");
        Assert.EndsWith("broken", _console.errorLog);
        Log.Assert(false, "not so");
        Assert.EndsWith("not so", _console.errorLog);
        Log.Exception(new InvalidOperationException("thrown"));
        Assert.Contains("thrown", _console.errorLog);
    }

    [Fact]
    public void A_log_past_its_limit_keeps_its_last_part_before_the_new_line()
    {
        // The old text has 50001 characters and is past the limit, so only its last 10000, all b,
        // stay; the stack and then the message follow.
        _console.errorLog = new string('a', 40000) + new string('b', 10001);
        _console.Collect(new LogEntry(LogLevel.Error, "new", "stack|", DateTime.UtcNow));
        Assert.Equal(new string('b', 10000) + "stack|new", _console.errorLog);
    }

    [Fact]
    public void At_the_limit_nothing_is_cut()
    {
        // Text exactly at the limit is not yet cut: one more character is simply added, so the log
        // can end up longer than the limit.
        _console.errorLog = new string('x', Qmx_DebugUI.MaxErrorLogLength);
        _console.Collect(new LogEntry(LogLevel.Error, "m", "", DateTime.UtcNow));
        Assert.Equal(Qmx_DebugUI.MaxErrorLogLength + 1, _console.errorLog.Length);
    }

    [Fact]
    public void A_destroyed_console_stops_listening()
    {
        SceneObject.DestroyImmediate(_console.SceneObject);
        Log.Error("after");
        Assert.DoesNotContain("after", _console.errorLog);
    }

    [Fact]
    public void F1_toggles_the_console()
    {
        _world.Step(1.0 / 60);
        Assert.True(_console.Visible);
        _world.ScriptedInput.Key(Qmx.Engine.Input.KeyCode.F1);
        _world.Step(1.0 / 60);
        Assert.False(_console.Visible);
        // One key press toggles once; a further step without a new press must leave the console
        // hidden.
        _world.Step(1.0 / 60);
        Assert.False(_console.Visible);
        _world.ScriptedInput.Key(Qmx.Engine.Input.KeyCode.F1);
        _world.Step(1.0 / 60);
        Assert.True(_console.Visible);
    }
}
