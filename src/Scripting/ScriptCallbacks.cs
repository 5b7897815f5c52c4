namespace Qmx.Scripting;

/// <summary>
/// The two ways the shell calls the scripts by naming a global function. Main thread only.
/// </summary>
public static class ScriptCallbacks
{
    /// <summary>The live script state, or null when there is none (before boot, after teardown).</summary>
    public static IScriptCallbackTarget? Target { get; set; }

    /// <summary>Set once "Main" has run; cleared by a scene reload.</summary>
    public static bool StartFlag { get; set; }

    /// <summary>
    /// The plain form: no checks. With no script state or no such function the call fails
    /// with a <see cref="ScriptException"/> that the calling step sees.
    /// </summary>
    public static void Call(string name, params ReadOnlySpan<object?> args)
    {
        var target = Target ?? throw new ScriptException($"cannot call '{name}': there is no script state");
        target.Call(name, args);
    }

    /// <summary>
    /// The checked form: skipped when there is no script state, the name is empty or the
    /// scripts define no such function. Errors raised by the function reach the caller.
    /// Returns whether the function was called.
    /// </summary>
    public static bool CallChecked(string? name, params ReadOnlySpan<object?> args)
    {
        var target = Target;
        if (target is null || string.IsNullOrEmpty(name) || !target.HasFunction(name))
            return false;
        target.Call(name, args);
        return true;
    }
}
