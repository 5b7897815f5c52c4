/*
 * Calls Lua functions from C# by name and checks arguments, missing functions, script errors and
 * the Lua stack. ScriptCallbacks is tried in two forms: Call throws when it cannot call, while
 * CallChecked returns false; a script error comes through both as a ScriptException. The Lua
 * function Record writes each call into a list, which Calls reads back. Some tests use the host's
 * own typed Call instead.
 */
using Qmx.Engine;

namespace Qmx.Scripting.Tests.Host;

/// <summary>The two forms in which the shell calls the scripts by name.</summary>
public sealed class CallbackTests : IDisposable
{
    // Callbacks find their script state through the world the code runs in.
    private readonly World _world = World.CreateHeadless();
    private readonly LuaHost _host = new();

    public CallbackTests()
    {
        // Record counts with select('#', ...), so nil arguments are kept and not cut off. The
        // extra parentheses around select reduce its result to one value before tostring.
        _host.DoString("""
            calls = {}
            function Record(...)
              local parts = {}
              for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end
              calls[#calls + 1] = table.concat(parts, ",")
            end
            function Fails(msg) error("failed: " .. msg) end
            notAFunction = 5
            """);
    }

    public void Dispose()
    {
        _host.Dispose();
        _world.Dispose();
    }

    private string Calls() => _host.Evaluate<string>("return table.concat(calls, ';')")!;

    [Fact]
    public void Plain_form_calls_with_arguments_of_every_kind()
    {
        // The byte and the long arrive as plain integers and the char as a one-letter string.
        ScriptCallbacks.Call("Record", 1, 2.5, "text", true, null, 7L, (byte)3, 'c');
        Assert.Equal("1,2.5,text,true,nil,7,3,c", Calls());
    }

    [Fact]
    public void Plain_form_passes_nil_in_the_middle()
    {
        _host.DoString("function Third(a, b, c) third = c; second = b end");
        ScriptCallbacks.Call("Third", "a", null, "c");
        // That c arrives in third place shows that the null before it kept its position.
        Assert.Equal("c", _host.GetGlobal<string>("third"));
        Assert.Null(_host.GetGlobal("second"));
    }

    [Fact]
    public void Plain_form_fails_the_calling_step_for_a_missing_function()
    {
        var e = Assert.Throws<ScriptException>(() => ScriptCallbacks.Call("NoSuchFunction", 1));
        Assert.Contains("NoSuchFunction", e.Message);
        // A global that exists but holds the number 5 fails just like a missing one.
        Assert.Throws<ScriptException>(() => ScriptCallbacks.Call("notAFunction"));
    }

    [Fact]
    public void Plain_form_raises_script_errors_with_their_traceback()
    {
        var e = Assert.Throws<ScriptException>(() => ScriptCallbacks.Call("Fails", "x"));
        Assert.Contains("failed: x", e.Message);
        Assert.Contains("stack traceback", e.ScriptTraceback);
        Assert.Contains("Fails", e.ToString());
    }

    [Fact]
    public void Plain_form_without_a_state_fails()
    {
        // The fixture's Dispose runs again after the test, so disposing a host twice has to be
        // harmless.
        _host.Dispose();
        Assert.Throws<ScriptException>(() => ScriptCallbacks.Call("Record", 1));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("NoSuchFunction")]
    [InlineData("notAFunction")]
    public void Checked_form_skips_what_it_cannot_call(string? name)
    {
        Assert.False(ScriptCallbacks.CallChecked(name, "x"));
        // Skipping is silent: no exception, and Record was not called either.
        Assert.Equal("", Calls());
    }

    [Fact]
    public void Checked_form_skips_without_a_state()
    {
        _host.Dispose();
        Assert.False(ScriptCallbacks.CallChecked("Record", "x"));
    }

    [Fact]
    public void Checked_form_calls_and_lets_errors_reach_the_caller()
    {
        Assert.True(ScriptCallbacks.CallChecked("Record", "gate", 3));
        Assert.Equal("gate,3", Calls());
        // Only a missing target is skipped; once the function runs, its error is thrown and not
        // turned into false.
        var e = Assert.Throws<ScriptException>(() => ScriptCallbacks.CallChecked("Fails", "y"));
        Assert.Contains("failed: y", e.Message);
    }

    [Fact]
    public void Typed_calls_cross_without_boxing_and_arrive_the_same()
    {
        _host.Call("Record", 1, 2.5f, "t", false);
        Assert.Equal("1,2.5,t,false", Calls());
    }

    [Fact]
    public void Errors_do_not_leave_values_on_the_stack()
    {
        // The depth is compared with this baseline after fifty rounds of a script error, a missing
        // function and a successful call. A single value left behind per round would show as a
        // difference of fifty.
        int top = KeraLuaTop();
        for (int i = 0; i < 50; i++)
        {
            Assert.Throws<ScriptException>(() => _host.Call("Fails", "z"));
            Assert.Throws<ScriptException>(() => _host.Call("Missing", []));
            ScriptCallbacks.CallChecked("Record", i);
        }
        Assert.Equal(top, KeraLuaTop());
    }

    private int KeraLuaTop() => _host.Lua.GetTop();
}
