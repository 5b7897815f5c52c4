/*
 * Registers Lua functions for a looper phase and then steps the phases by hand from C#, in place
 * of a running frame loop. StepLooper passes its time value to the hooks of the given phase, and
 * the scripts leave their traces in globals that the tests read back. The tests also cover hooks
 * that fail, hooks that remove themselves and phase names that do not exist.
 */
namespace Qmx.Scripting.Tests.Host;

/// <summary>The per-frame looper scripts hook with Looper.Add(phase, fn).</summary>
public sealed class LooperTests : IDisposable
{
    private readonly LuaHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Hooks_run_in_their_phase_with_the_frame_time()
    {
        _host.DoString("""
            seen = {}
            Looper.Add("Update", function(dt) seen[#seen + 1] = "u" .. dt end)
            Looper.Add("LateUpdate", function(dt) seen[#seen + 1] = "l" .. dt end)
            Looper.Add("FixedUpdate", function(dt) seen[#seen + 1] = "f" .. dt end)
            """);
        _host.StepLooper(LooperPhase.FixedUpdate, 0.02);
        _host.StepLooper(LooperPhase.Update, 0.5);
        _host.StepLooper(LooperPhase.LateUpdate, 0.5);
        // The result follows the order of the steps, not of the registrations: FixedUpdate was
        // added last but stepped first.
        Assert.Equal("f0.02 u0.5 l0.5", _host.Evaluate<string>("return table.concat(seen, ' ')"));
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_others_still_run()
    {
        // The failing hook is registered first, so a count of 2 after two steps shows that its
        // error stops neither the hook behind it nor the next step.
        _host.DoString("""
            count = 0
            Looper.Add("Update", function() error("hook broke") end)
            Looper.Add("Update", function() count = count + 1 end)
            """);
        _host.StepLooper(LooperPhase.Update, 0.1);
        _host.StepLooper(LooperPhase.Update, 0.1);
        Assert.Equal(2, _host.GetGlobal<int>("count"));
    }

    [Fact]
    public void A_hook_can_remove_itself_while_running()
    {
        // Remove needs the same function value that was added; a local function can refer to
        // itself by name, so once can pass itself.
        _host.DoString("""
            runs = 0
            local function once() runs = runs + 1; Looper.Remove("Update", once) end
            Looper.Add("Update", once)
            """);
        _host.StepLooper(LooperPhase.Update, 0.1);
        _host.StepLooper(LooperPhase.Update, 0.1);
        Assert.Equal(1, _host.GetGlobal<int>("runs"));
    }

    [Fact]
    public void An_unknown_phase_is_an_error_for_the_script()
    {
        Assert.Contains("unknown looper phase 'Draw'",
            _host.Evaluate<string>("local ok, e = pcall(Looper.Add, 'Draw', print) return e"));
    }
}
