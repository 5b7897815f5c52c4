/*
 * Runs the same Lua code in one host with NativeCalls on and in another with it off, and holds
 * both to one expected literal, so a path that drifts from the other fails. The hosts are made
 * inside the tests, one for each path. TestApi keeps static state, which the constructor resets
 * before each test because xUnit makes a new instance of the class for each one.
 */
using Qmx.Scripting.Tests.Fixtures;

namespace Qmx.Scripting.Tests.Bindings;

/// <summary>
/// Bound calls through the native library and through the Lua wrappers it replaces: scripts see the
/// same results, the same error messages (with the calling line) and the same tracebacks.
/// </summary>
[Collection(TestApiCollection.Name)]
public sealed class CallPathTests
{
    public CallPathTests() => TestApi.Reset();

    private static LuaHost Host(bool native) => new(new LuaHostOptions { NativeCalls = native });

    [Fact]
    public void The_native_library_is_built_and_used_on_linux()
    {
        // Elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
            return; // the library is built for Linux here
        using var host = Host(native: true);
        Assert.True(host.UsesNativeCalls);
        using var wrapped = Host(native: false);
        Assert.False(wrapped.UsesNativeCalls);
    }

    /// <summary>
    /// Each row pairs a call with the whole message expected, line prefix included. An assignment
    /// counts its value as argument #1.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "TestApi.Add(1, 'x')", "chunk:3: bad argument #2 to 'TestApi.Add' (integer expected, got string)" },
        { "TestApi.Add(1)", "chunk:3: bad argument #2 to 'TestApi.Add' (integer expected, got nil)" },
        { "TestApi.Pad()", "chunk:3: wrong number of arguments to 'TestApi.Pad' (1 to 2 expected, got 0)" },
        { "TestApi.Throw('boom')", "chunk:3: TestApi.Throw: boom (InvalidOperationException)" },
        { "TestApi.ReadOnlyCount = 3", "chunk:3: TestApi.ReadOnlyCount is read-only" },
        { "TestApi.Label = {}", "chunk:3: bad argument #1 to 'TestApi.Label' (string expected, got table)" },
        { "TestApi.MakeThing('a').Hits = 'x'", "chunk:3: bad argument #1 to 'Thing.Hits' (integer expected, got string)" },
        { "TestApi.MakeThing('a').Missing = 1", "chunk:3: Thing has no member 'Missing'" },
        { "TestApi.MakeThing('a').Hit()", "chunk:3: 'Thing.Hit' needs a Thing (call it with ':'), got nil" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Errors_of_bound_calls_read_the_same_on_both_paths(string call, string expected)
    {
        foreach (bool native in new[] { true, false })
        {
            using var host = Host(native);
            string? message = host.Evaluate<string>(
                "local ok, e = pcall(function()\n\n" + call + "\nend) assert(not ok, 'no error') return e");
            Assert.Equal(expected, message);
        }
    }

    [Fact]
    public void An_uncaught_error_of_a_bound_call_keeps_the_script_traceback()
    {
        foreach (bool native in new[] { true, false })
        {
            using var host = Host(native);
            host.DoString("function Outer() TestApi.Throw('deep') end");
            // No pcall stands between, so the error reaches C# and must still carry the Lua frame
            // of Outer.
            var e = Assert.Throws<ScriptException>(() => host.Invoke("Outer"));
            Assert.Contains("TestApi.Throw: deep", e.Message);
            Assert.Contains("in function 'Outer'", e.ScriptTraceback);
        }
    }

    [Fact]
    public void Members_read_and_write_alike_on_both_paths()
    {
        foreach (bool native in new[] { true, false })
        {
            using var host = Host(native);
            // Hits is set to 1 and Hit(2) raises it to 3, hence "a:3" and 3. The last two values
            // go through tostring because table.concat refuses nil and booleans.
            Assert.Equal("a:3|3|start|42|nil|true", host.Evaluate<string>("""
                local t = TestApi.MakeThing('a')
                t.Hits = 1
                local hit = t:Hit(2)
                TestApi.Extra = true
                return table.concat({ hit, t.Hits, TestApi.Label, TestApi.Answer, tostring(t.Nothing), tostring(TestApi.Extra) }, '|')
                """));
        }
    }
}
