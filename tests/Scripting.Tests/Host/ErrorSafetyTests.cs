/*
 * Drives script errors and coroutines through the bindings in bulk to show that the process and
 * the Lua state survive. The first class raises errors in C# bindings, in Lua called from C#, and
 * in chains of both, with garbage collections in between. The second calls bindings inside
 * coroutines, including a yield that cannot succeed. Both share a collection because the static
 * record of TestApi would mix if they ran in parallel.
 */
using Qmx.Engine;
using Qmx.Scripting.Tests.Fixtures;
namespace Qmx.Scripting.Tests.Host;

/// <summary>
/// Script errors never jump over managed frames: thousands of them, caught in Lua, mixed with
/// forced collections on both sides, leave the process and the state healthy.
/// </summary>
[Collection(TestApiCollection.Name)]
public sealed class ErrorSafetyTests : IDisposable
{
    // Callbacks find their script state through the world the code runs in.
    private readonly World _world = World.CreateHeadless();
    private readonly LuaHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void Thousands_of_binding_errors_caught_with_pcall_leave_the_process_alive()
    {
        // A pass counts only if all five probes behave: the wrong argument, the thrown exception,
        // the bad table and the write to a read-only property must fail, while reading an unknown
        // member must succeed. The Lua collector also runs on every 500th pass.
        _host.DoString("""
            function Storm(n)
              local caught = 0
              for i = 1, n do
                local ok1 = pcall(TestApi.Add, 1, 'x')
                local ok2 = pcall(TestApi.Throw, 'boom ' .. i)
                local ok3 = pcall(TestApi.Describe, {})
                local ok4 = pcall(function() return TestApi.ReadOnlyCount_missing_setter end)
                local ok5 = pcall(function() TestApi.ReadOnlyCount = i end)
                if not ok1 and not ok2 and not ok3 and ok4 and not ok5 then caught = caught + 1 end
                if i % 500 == 0 then collectgarbage() end
              end
              return caught
            end
            """);
        for (int round = 0; round < 4; round++)
        {
            // Each round must return the full 1000, so one misbehaving probe is enough to fail it.
            Assert.Equal(1000L, _host.Invoke("Storm", 1000));
            GC.Collect();
            // Finalizers of managed objects get their turn before the Lua side is collected and
            // the next round starts.
            GC.WaitForPendingFinalizers();
            _host.CollectGarbage();
        }
        // An ordinary call at the end shows that the state still works after 4000 passes.
        Assert.Equal(5, _host.Evaluate<int>("return TestApi.Add(2, 3)"));
    }

    [Fact]
    public void Errors_raised_by_callbacks_into_lua_from_csharp_are_caught_too()
    {
        _host.DoString("function Bad(x) error('bad ' .. x) end");
        for (int i = 0; i < 2000; i++)
        {
            var e = Assert.Throws<ScriptException>(() => _host.Call("Bad", i));
            // The number in the message ties each exception to its own call, so a stale error from
            // an earlier pass would be noticed.
            Assert.Contains("bad " + i, e.Message);
            if (i % 250 == 0)
                GC.Collect();
        }
        // After 2000 failed calls the stack must be empty, with no error value or traceback left
        // on it.
        Assert.Equal(0, _host.Lua.GetTop());
    }

    [Fact]
    public void Errors_thrown_through_a_nested_lua_to_csharp_to_lua_chain_are_contained()
    {
        // Each pass goes from Lua into C# and back into Lua, where Inner fails; the error must
        // cross both borders to reach the outer pcall. The last argument of find turns off
        // patterns, so the text is matched literally.
        _host.DoString("""
            function Inner(x) error('inner ' .. x) end
            function Outer()
              local n = 0
              for i = 1, 500 do
                local ok, e = pcall(TestApi.CallBack, 'Inner', tostring(i))
                if not ok and e:find('inner ' .. i, 1, true) then n = n + 1 end
              end
              return n
            end
            """);
        Assert.Equal(500L, _host.Invoke("Outer"));
        GC.Collect();
        _host.CollectGarbage();
    }

    [Fact]
    public void A_failing_tostring_in_print_is_a_lua_error_not_a_crash()
    {
        // The error arises in a metamethod that print runs while converting its argument. The
        // script returns only the caught message.
        string? message = _host.Evaluate<string>("""
            local bad = setmetatable({}, { __tostring = function() error('no text') end })
            local ok, e = pcall(print, bad)
            return e
            """);
        Assert.Contains("no text", message);
    }
}

/// <summary>Bindings called from coroutines read and push on the coroutine's own stack.</summary>
[Collection(TestApiCollection.Name)]
public sealed class CoroutineTests : IDisposable
{
    private readonly LuaHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Bindings_work_inside_coroutines_across_yields()
    {
        // Each co() resumes up to the next yield: 1 + 2 gives 3, 3 + 4 gives 7, then come the name
        // of the shared object and the text passed to the callback. Locals and bindings must
        // survive each switch between the main stack and the coroutine's.
        Assert.Equal("3,7,shared,got x", _host.Evaluate<string>("""
            local co = coroutine.wrap(function()
              local a = TestApi.Add(1, 2)
              coroutine.yield(a)
              local b = TestApi.Add(3, 4)
              coroutine.yield(b)
              local t = TestApi.Shared()
              coroutine.yield(TestApi.NameOf(t))
              local got
              TestApi.Later(function(s) got = s end, "x")
              coroutine.yield(got)
            end)
            return table.concat({ co(), co(), co(), co() }, ",")
            """));
    }

    [Fact]
    public void Yielding_inside_a_callback_from_csharp_is_a_caught_error()
    {
        // The yield would have to cross the C# frame of Later, which Lua cannot suspend. The
        // coroutine therefore ends with an error, and resume returns false and the message.
        string message = _host.Evaluate<string>("""
            local co = coroutine.create(function()
              TestApi.Later(function(s) coroutine.yield(s) end, "x")
            end)
            local ok, e = coroutine.resume(co)
            return tostring(ok) .. " " .. tostring(e)
            """)!;
        Assert.StartsWith("false", message);
        Assert.Contains("yield", message);
    }
}
