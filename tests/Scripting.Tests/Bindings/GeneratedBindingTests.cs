/*
 * Exercises the bindings from both sides: Lua chunks call TestApi and Thing, and the tests compare
 * what comes back, what TestApi recorded and which error text a script sees. Results pass from
 * script to test either as the chunk's return value, through Eval, or as Lua globals read with
 * GetGlobal. Errors are mostly caught inside Lua by ErrorOf, while the tests that expect a
 * ScriptException let them cross into C#. TestApi is static, so the constructor resets it before
 * each test.
 */
using Qmx.Engine;
using Qmx.Scripting.Tests.Fixtures;

namespace Qmx.Scripting.Tests.Bindings;

/// <summary>Scripts calling a script-facing class through the generated bindings.</summary>
[Collection(TestApiCollection.Name)]
public sealed class GeneratedBindingTests : IDisposable
{
    // Callbacks find their script state through the world the code runs in.
    private readonly World _world = World.CreateHeadless();
    private readonly LuaHost _host = new();

    public GeneratedBindingTests() => TestApi.Reset();

    public void Dispose()
    {
        // The host goes first, while the world its callbacks look through still exists.
        _host.Dispose();
        _world.Dispose();
    }

    private T? Eval<T>(string code) => _host.Evaluate<T>(code);

    /// <summary>The message of the error a chunk raises, caught in Lua with pcall.</summary>
    private string ErrorOf(string call) =>
        _host.Evaluate<string>($"local ok, e = pcall(function() {call} end) assert(not ok, 'no error') return e")!;

    [Fact]
    public void Static_methods_take_and_return_scalars()
    {
        Assert.Equal(5, Eval<int>("return TestApi.Add(2, 3)"));
        // The sum of two 1 << 39 is 1 << 40, which does not fit in 32 bits, so a value narrowed on
        // the way in or out would show.
        Assert.Equal(1L << 40, Eval<long>("return TestApi.AddLong(1 << 39, 1 << 39)"));
        Assert.Equal(1.25, Eval<double>("return TestApi.Half(2.5)"));
        Assert.False(Eval<bool>("return TestApi.Not(true)"));
        Assert.Equal("x7", Eval<string>("return TestApi.Concat('x', 7)"));
        // Lua keeps integers and floats apart, and math.type tells whether the result came back as
        // 2 or as 2.0.
        Assert.Equal("integer", Eval<string>("return math.type(TestApi.Add(1, 1))"));
    }

    [Fact]
    public void Integral_floats_are_taken_as_integers()
    {
        // 2.0 has no fraction and passes as 2, while 1.5 is refused in the test below.
        Assert.Equal(5, Eval<int>("return TestApi.Add(2.0, 3)"));
    }

    /// <summary>
    /// 2147483648 is one more than the largest int, so it must be refused and not wrapped round. A
    /// wrong element inside a table is reported against the table's own position, #1.
    /// </summary>
    [Theory]
    [InlineData("TestApi.Add(1, 'two')", "#2", "TestApi.Add", "integer expected, got string")]
    [InlineData("TestApi.Add(1.5, 2)", "#1", "TestApi.Add", "integer expected, got number with a fraction")]
    [InlineData("TestApi.Not(1)", "#1", "TestApi.Not", "boolean expected, got number")]
    [InlineData("TestApi.Echo({})", "#1", "TestApi.Echo", "string expected, got table")]
    [InlineData("TestApi.Add(2147483648, 1)", "#1", "TestApi.Add", "integer expected")]
    [InlineData("TestApi.SumInts({1, 'x'})", "#1", "TestApi.SumInts", "table of integer expected")]
    public void Wrong_arguments_raise_an_error_naming_method_position_and_type(string call, string position, string method, string expected)
    {
        string message = ErrorOf(call);
        Assert.Contains($"bad argument {position} to '{method}'", message);
        Assert.Contains(expected, message);
    }

    [Fact]
    public void Too_few_arguments_are_an_error_and_extra_ones_are_ignored()
    {
        // Add has no optional parameter, so the missing one is reported as a nil; Pad takes 1 to 2
        // arguments, so calling it with none is reported as a wrong count.
        Assert.Contains("bad argument #2 to 'TestApi.Add' (integer expected, got nil)", ErrorOf("TestApi.Add(1)"));
        Assert.Contains("wrong number of arguments to 'TestApi.Pad' (1 to 2 expected, got 0)", ErrorOf("TestApi.Pad()"));
        // Left out, the width falls back to a default that pads "ab" to four characters; a width
        // of 2 adds nothing.
        Assert.Equal("ab  ", Eval<string>("return TestApi.Pad('ab')"));
        Assert.Equal("ab", Eval<string>("return TestApi.Pad('ab', 2, 'extra')"));
        Assert.Equal(3, Eval<int>("return TestApi.Add(1, 2, 'extra')"));
    }

    [Fact]
    public void The_error_blames_the_script_line_that_called()
    {
        // The chunk is named "screen" and the call is on its second line, hence "screen:2:". The
        // sum goes into a local first because "return TestApi.Add(1, {})" would be a tail call,
        // which drops Caller's frame and with it the line to blame.
        _host.DoString("""
            function Caller()
              local sum = TestApi.Add(1, {})
              return sum
            end
            """, "screen");
        var e = Assert.Throws<ScriptException>(() => _host.Call("Caller", []));
        Assert.True(e.Message.StartsWith("screen:2:", StringComparison.Ordinal), e.Message);
    }

    /// <summary>
    /// The number's Lua subtype decides: 5 takes the int form, but 5.0 takes the float form
    /// although it has no fraction.
    /// </summary>
    [Theory]
    [InlineData("TestApi.Qmx_SetOption('SPEED', 5)", "int", 5)]
    [InlineData("TestApi.Qmx_SetOption('SPEED', 2.5)", "float", 2.5f)]
    [InlineData("TestApi.Qmx_SetOption('SPEED', 5.0)", "float", 5f)]
    [InlineData("TestApi.Qmx_SetOption('NOTIFIER_FUNC', 'OnNotice')", "string", "OnNotice")]
    public void Overloads_are_chosen_by_lua_type(string call, string form, object value)
    {
        Assert.Equal(0, Eval<int>("return " + call));
        // The return value is 0 for each form, so the form that ran is told by what TestApi
        // recorded.
        Assert.Equal(form, TestApi.LastForm);
        Assert.Equal(value, TestApi.LastValue);
    }

    [Fact]
    public void Overloads_are_chosen_by_count_and_defaults_fill_in()
    {
        Assert.Equal("none", Eval<string>("return TestApi.Describe()"));
        Assert.Equal("int 3", Eval<string>("return TestApi.Describe(3)"));
        Assert.Equal("abab", Eval<string>("return TestApi.Describe('ab')"));
        Assert.Equal("ababab", Eval<string>("return TestApi.Describe('ab', 3)"));
        // The "and" yields its second operand, so the text compared comes from the call with 1;
        // the call with nil has only to run without an error and return something.
        Assert.Equal("ab", Eval<string>("return TestApi.Describe('ab', nil) and TestApi.Describe('ab', 1)"));
        Assert.Contains("no form of 'TestApi.Describe' takes (table)", ErrorOf("TestApi.Describe({})"));
    }

    [Fact]
    public void Static_fields_and_properties_are_read_and_written()
    {
        Assert.Equal(42, Eval<int>("return TestApi.Answer"));
        Assert.Equal("1.0", Eval<string>("return TestApi.Version"));
        Assert.Equal("start", Eval<string>("return TestApi.Label"));

        _host.DoString("TestApi.Label = 'set by script'; TestApi.Counter = 9");
        Assert.Equal("set by script", TestApi.Label);
        Assert.Equal(9, TestApi.Counter);
        // ReadOnlyCount follows Counter, so it shows the 9 the script has just written.
        Assert.Equal(9, Eval<int>("return TestApi.ReadOnlyCount"));

        // A change made in C# must be seen by the script's next read, so the value cannot be a
        // copy kept on the Lua side.
        TestApi.Counter = 11;
        Assert.Equal(11, Eval<int>("return TestApi.Counter"));

        Assert.Contains("TestApi.ReadOnlyCount is read-only", ErrorOf("TestApi.ReadOnlyCount = 1"));
        Assert.Contains("TestApi.Answer is read-only", ErrorOf("TestApi.Answer = 1"));
        Assert.Contains("bad argument #1 to 'TestApi.Counter' (integer expected, got string)", ErrorOf("TestApi.Counter = 'x'"));
    }

    [Fact]
    public void Tables_become_arrays_and_arrays_become_tables()
    {
        Assert.Equal(6, Eval<int>("return TestApi.SumInts({1, 2, 3})"));
        Assert.Equal(0, Eval<int>("return TestApi.SumInts({})"));
        Assert.Equal("a|b|中", Eval<string>("return TestApi.JoinTexts({'a', 'b', '中'})"));
        // Range(3) must arrive as a sequence counted from 1, or the length operator and
        // table.concat would not see its three items.
        Assert.Equal("3:1,2,3", Eval<string>("local t = TestApi.Range(3) return #t .. ':' .. table.concat(t, ',')"));
    }

    [Fact]
    public void Lua_functions_become_callbacks()
    {
        // The functions leave their results in globals for the asserts, and no world step comes
        // between, so they have run by the time DoString returns. Twice applies the function two
        // times: 2 becomes 6, then 18.
        _host.DoString("""
            TestApi.Later(function(text) got = text end, 'param')
            TestApi.Upload('http://x/y', function(code, text) upload = code .. ' ' .. text end)
            twice = TestApi.Twice(function(v) return v * 3 end, 2)
            """);
        Assert.Equal("got param", _host.GetGlobal<string>("got"));
        Assert.Equal("200 uploaded http://x/y", _host.GetGlobal<string>("upload"));
        Assert.Equal(18, _host.GetGlobal<int>("twice"));
    }

    [Fact]
    public void A_stored_function_can_be_called_later_and_its_errors_are_thrown()
    {
        // The function outlives the chunk that made it, and C# calls it afterwards with arguments
        // of its own; Lua joins "x" and the integer 1 to "x1".
        _host.DoString("TestApi.Store(function(a, b) stored = a .. b end)");
        TestApi.Stored!.Call("x", 1);
        Assert.Equal("x1", _host.GetGlobal<string>("stored"));

        _host.DoString("TestApi.Store(function() error('late failure') end)");
        // With no script around this call, the Lua error has nowhere to go but to the C# caller.
        var e = Assert.Throws<ScriptException>(() => TestApi.Stored!.Call());
        Assert.Contains("late failure", e.Message);
        TestApi.Stored.Dispose();
        Assert.False(TestApi.Stored.IsAlive);
    }

    [Fact]
    public void A_csharp_exception_becomes_a_script_error()
    {
        string message = ErrorOf("TestApi.Throw('bad state')");
        Assert.Contains("TestApi.Throw: bad state (InvalidOperationException)", message);
        // The script gets only text, while the host keeps the exception object itself for the C#
        // side.
        Assert.IsType<InvalidOperationException>(_host.LastBindingException);
    }

    [Fact]
    public void A_script_error_inside_a_nested_callback_reaches_the_outer_script()
    {
        // The error starts in Lua, passes through the C# method CallBack and must come out in the
        // outer Lua code, where pcall catches it.
        _host.DoString("function Inner(x) error('inner ' .. x) end");
        string message = ErrorOf("TestApi.CallBack('Inner', 'boom')");
        Assert.Contains("inner boom", message);
    }

    [Fact]
    public void Objects_are_userdata_with_one_identity()
    {
        // Both rawequal and table lookup ignore metamethods, so they succeed only if the two calls
        // to Shared returned the very same userdata; an equality metamethod would not be enough.
        _host.DoString("""
            a = TestApi.Shared()
            b = TestApi.Shared()
            same = rawequal(a, b)
            keyed = {}
            keyed[a] = 'found'
            found = keyed[b]
            other = TestApi.MakeThing('other')
            """);
        Assert.True(_host.GetGlobal<bool>("same"));
        Assert.Equal("found", _host.GetGlobal<string>("found"));
        Assert.Equal("shared", Eval<string>("return TestApi.NameOf(a)"));
        Assert.False(Eval<bool>("return a == other"));
        Assert.True(Eval<bool>("return TestApi.IsNull(nil)"));
        Assert.Same(TestApi.Shared(), _host.GetGlobal("a"));
    }

    [Fact]
    public void Marked_instance_members_are_reachable_on_userdata()
    {
        // Hits starts at 0, Hit(2) makes it 2 and returns "card:2", and adding 10 gives 12.
        _host.DoString("t = TestApi.MakeThing('card'); r = t:Hit(2); t.Hits = t.Hits + 10");
        Assert.Equal("card:2", _host.GetGlobal<string>("r"));
        Assert.Equal(12, Eval<int>("return t.Hits"));
        Assert.Null(Eval<object>("return t.Name")); // not marked, so not bound
        // Reading an unknown member quietly gives nil, but writing one raises an error.
        Assert.Contains("Thing has no member 'Other'", ErrorOf("t.Other = 1"));
        // Called with a dot, the method receives 2 where it expects the Thing itself.
        Assert.Contains("'Thing.Hit' needs a Thing (call it with ':')", ErrorOf("t.Hit(2)"));
        Assert.Contains("bad argument #1 to 'TestApi.NameOf' (Thing expected, got table)", ErrorOf("TestApi.NameOf({})"));
    }

    [Fact]
    public void Userdata_the_script_dropped_release_their_objects()
    {
        _host.DoString("for i = 1, 200 do TestApi.MakeThing('tmp' .. i) end");
        // Lua runs an object's finalizer in one collection and frees its memory in a later one,
        // hence two passes. The bound below leaves room for a few objects still held out of the
        // 200.
        _host.CollectGarbage();
        _host.CollectGarbage();
        Assert.True(_host.LiveObjectCount < 10, $"{_host.LiveObjectCount} objects still held");
    }
}
