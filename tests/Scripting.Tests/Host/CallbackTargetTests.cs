/*
 * Puts a recording target in place of the Lua host to check how ScriptCallbacks hands names and
 * arguments on. The constructor installs the target once the headless world exists, and each test
 * compares the recorded calls in order.
 */
using Qmx.Engine;

namespace Qmx.Scripting.Tests.Host;

/// <summary>The callback seam with a target other than the Lua host (what subsystem tests install).</summary>
public sealed class CallbackTargetTests : IDisposable
{
    // Callbacks find their script state through the world the code runs in.
    private readonly World _world = World.CreateHeadless();
    private readonly RecordingTarget _target = new();

    public CallbackTargetTests() => ScriptCallbacks.Target = _target;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Every_arity_reaches_the_target_as_one_argument_list()
    {
        ScriptCallbacks.Call("A");
        ScriptCallbacks.Call("B", 1);
        ScriptCallbacks.Call("C", 1, "two");
        ScriptCallbacks.Call("D", 1, "two", 3.0);
        ScriptCallbacks.Call("E", 1, "two", 3.0, true);
        ScriptCallbacks.Call("F", 1, "two", 3.0, true, 5L);
        // None of these names is in Known, so the plain form calls the target without asking
        // whether the function exists. The target formats the values with .NET rules, hence 3 for
        // 3.0 and True for true.
        Assert.Equal(
            ["A()", "B(1)", "C(1,two)", "D(1,two,3)", "E(1,two,3,True)", "F(1,two,3,True,5)"],
            _target.Calls);
    }

    [Fact]
    public void An_argument_array_is_spread_as_the_params_form_always_did()
    {
        // The two elements must arrive as two arguments, not as one argument holding an array.
        object?[] args = [7, "x"];
        ScriptCallbacks.Call("Spread", args);
        Assert.True(ScriptCallbacks.CallChecked("Spread", args));
        Assert.Equal(["Spread(7,x)", "Spread(7,x)"], _target.Calls);
    }

    [Fact]
    public void The_checked_form_asks_the_target_first()
    {
        _target.Known.Add("Known");
        Assert.True(ScriptCallbacks.CallChecked("Known", 1, 2));
        Assert.False(ScriptCallbacks.CallChecked("Unknown", 1, 2));
        // An empty name is refused as well, and neither refusal leaves a recorded call.
        Assert.False(ScriptCallbacks.CallChecked("", 1));
        Assert.Equal(["Known(1,2)"], _target.Calls);
    }

    private sealed class RecordingTarget : IScriptCallbackTarget
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Spread is known from the start because the checked form calls only what HasFunction
        /// confirms.
        /// </summary>
        public HashSet<string> Known { get; } = new() { "Spread" };

        public bool HasFunction(string name) => Known.Contains(name);

        /// <summary>
        /// Copied to an array because a span cannot be passed as a sequence to be joined.
        /// </summary>
        public void Call(string name, ReadOnlySpan<object?> args) =>
            Calls.Add($"{name}({string.Join(",", args.ToArray())})");
    }
}
