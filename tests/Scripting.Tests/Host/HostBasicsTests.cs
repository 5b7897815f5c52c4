/*
 * Exercises LuaHost from C#: running text, exchanging globals, calling functions, reporting
 * errors, disposal and thread use. xUnit builds a new instance of the class for each test, so no
 * Lua globals leak from one test to the next through _host, and Dispose closes that host
 * afterwards. TestApi is static state reached from scripts, so the collection keeps these tests
 * from running beside other classes in it.
 */
using Qmx.Engine;
using Qmx.Scripting.Tests.Fixtures;
namespace Qmx.Scripting.Tests.Host;

[Collection(TestApiCollection.Name)]
public sealed class HostBasicsTests : IDisposable
{
    private readonly LuaHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Runs_text_and_reads_globals_back()
    {
        _host.DoString("answer = 6 * 7; name = 'hall'; ratio = 0.5; flag = true");

        // Without a type argument a Lua integer comes back as a boxed long, hence 42L; the generic
        // overload converts to the type asked for.
        Assert.Equal(42L, _host.GetGlobal("answer"));
        Assert.Equal("hall", _host.GetGlobal<string>("name"));
        Assert.Equal(0.5, _host.GetGlobal<double>("ratio"));
        Assert.True(_host.GetGlobal<bool>("flag"));
        Assert.Null(_host.GetGlobal("missing"));
    }

    [Fact]
    public void Evaluates_expressions_with_standard_libraries()
    {
        Assert.Equal("HALL", _host.Evaluate<string>("return string.upper('hall')"));
        Assert.Equal(3, _host.Evaluate<int>("return #table.pack(1, 2, 3)"));
        Assert.Equal(2.0, _host.Evaluate<double>("return math.sqrt(4)"));
        Assert.Equal("5.4", _host.Evaluate<string>("return _VERSION:match('%d+%.%d+')"));
    }

    [Fact]
    public void Sets_globals_from_csharp()
    {
        _host.SetGlobal("n", 5);
        _host.SetGlobal("s", "x");
        _host.SetGlobal("list", new[] { 3, 4 });

        Assert.Equal("x5 7", _host.Evaluate<string>("return s .. n .. ' ' .. (list[1] + list[2])"));
    }

    [Fact]
    public void Syntax_and_runtime_errors_are_script_exceptions_with_traceback()
    {
        // The second argument names the chunk, and that name has to appear in the message so a
        // script author can find the broken text.
        var syntax = Assert.Throws<ScriptException>(() => _host.DoString("x = = 1", "broken"));
        Assert.Contains("broken", syntax.Message);

        _host.DoString("""
            function inner() error('boom') end
            function outer() inner() end
            """, "nested");
        // The error is raised two calls deep. Both function names must be in the traceback, so it
        // has to be captured before the Lua stack unwinds.
        var runtime = Assert.Throws<ScriptException>(() => _host.Call("outer", []));
        Assert.Contains("boom", runtime.Message);
        Assert.NotNull(runtime.ScriptTraceback);
        Assert.Contains("inner", runtime.ScriptTraceback);
        Assert.Contains("outer", runtime.ScriptTraceback);
    }

    [Fact]
    public void Invoke_returns_the_first_result()
    {
        _host.DoString("function pair(a, b) return a + b, 'ignored' end");
        Assert.Equal(7L, _host.Invoke("pair", 3, 4));
    }

    [Fact]
    public void Functions_and_tables_come_back_as_handles()
    {
        _host.DoString("t = { name = 'x', 10, 20 }; function double(v) return v * 2 end");

        using var table = Assert.IsType<ScriptTable>(_host.GetGlobal("t"));
        Assert.Equal("x", table["name"]);
        // Length counts the sequence 10, 20 and leaves out the name key.
        Assert.Equal(2, table.Length);
        Assert.Equal(20L, table[2]);

        using var fn = Assert.IsType<ScriptFunction>(_host.GetGlobal("double"));
        Assert.Equal(42, fn.Invoke<int, int>(21));
    }

    [Fact]
    public void Quit_function_is_called_once_on_dispose()
    {
        var host = new LuaHost();
        Fixtures.TestApi.Reset();
        host.DoString("function OnApplicationQuit() TestApi.Counter = TestApi.Counter + 1 end");
        host.Dispose();
        // A second Dispose must not run OnApplicationQuit again: Counter goes from 0 to 1 and
        // stays there.
        host.Dispose();
        Assert.True(host.IsDisposed);
        Assert.Equal(1, Fixtures.TestApi.Counter);
    }

    [Fact]
    public void A_state_made_outside_any_world_is_no_worlds_callback_target()
    {
        // This host is made before the world exists and is not adopted by it later, so Call finds
        // no target and throws even though Ping is defined.
        using var host = new LuaHost();
        host.DoString("function Ping() end");
        Assert.Null(ScriptCallbacks.Target);
        using var world = World.CreateHeadless();
        Assert.Null(ScriptCallbacks.Target);
        Assert.Throws<ScriptException>(() => ScriptCallbacks.Call("Ping"));
    }

    [Fact]
    public void Becomes_the_callback_target_and_leaves_it_on_dispose()
    {
        // The _host field was built before this world, so it does not compete for the target here.
        using var world = World.CreateHeadless();
        var host = new LuaHost();
        Assert.Same(host, ScriptCallbacks.Target);
        host.Dispose();
        Assert.Null(ScriptCallbacks.Target);
    }

    [Fact]
    public void Refuses_use_from_another_thread()
    {
        Exception? error = null;
        // The exception is recorded on the worker thread, since one left unhandled there would end
        // the process. Join comes before the assertion so that error has been written.
        var thread = new Thread(() => error = Record.Exception(() => _host.DoString("x = 1")));
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(error);
    }
}
