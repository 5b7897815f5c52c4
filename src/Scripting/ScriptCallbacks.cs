using Qmx.Engine;

namespace Qmx.Scripting;

/// <summary>
/// The two ways the shell calls the scripts by naming a global function. Main thread only.
/// </summary>
/// <remarks>
/// Calls with one to four arguments pick the generic overloads, which reach the Lua host without
/// boxing numbers and booleans; any other target sees the same call through <see cref="IScriptCallbackTarget.Call"/>.
/// </remarks>
public static class ScriptCallbacks
{
    /// <summary>The live script state of the current world, or null when there is none (before boot, after teardown).</summary>
    public static IScriptCallbackTarget? Target
    {
        get => WorldServices.Current.Get<IScriptCallbackTarget>();
        set => WorldServices.Current.Set(value);
    }

    /// <summary>Set once "Main" has run in the current world; cleared by a scene reload.</summary>
    public static bool StartFlag
    {
        get => WorldServices.Current.Get<StartState>()?.Started ?? false;
        set => WorldServices.Current.GetOrAdd<StartState>().Started = value;
    }

    private sealed class StartState
    {
        public bool Started;
    }

    /// <summary>
    /// The plain form: no checks. With no script state or no such function the call fails
    /// with a <see cref="ScriptException"/> that the calling step sees.
    /// </summary>
    public static void Call(string name, params ReadOnlySpan<object?> args) => RequireTarget(name).Call(name, args);

    public static void Call<T1>(string name, T1 a)
    {
        var target = RequireTarget(name);
        if (a is object?[] spread) // an argument list built by the caller, as the params form takes it
            target.Call(name, spread);
        else if (target is LuaHost host)
            host.Call(name, a);
        else
            target.Call(name, [a]);
    }

    public static void Call<T1, T2>(string name, T1 a, T2 b)
    {
        var target = RequireTarget(name);
        if (target is LuaHost host)
            host.Call(name, a, b);
        else
            target.Call(name, [a, b]);
    }

    public static void Call<T1, T2, T3>(string name, T1 a, T2 b, T3 c)
    {
        var target = RequireTarget(name);
        if (target is LuaHost host)
            host.Call(name, a, b, c);
        else
            target.Call(name, [a, b, c]);
    }

    public static void Call<T1, T2, T3, T4>(string name, T1 a, T2 b, T3 c, T4 d)
    {
        var target = RequireTarget(name);
        if (target is LuaHost host)
            host.Call(name, a, b, c, d);
        else
            target.Call(name, [a, b, c, d]);
    }

    /// <summary>
    /// The checked form: skipped when there is no script state, the name is empty or the
    /// scripts define no such function. Errors raised by the function reach the caller.
    /// Returns whether the function was called.
    /// </summary>
    public static bool CallChecked(string? name, params ReadOnlySpan<object?> args)
    {
        if (!CanCall(name, out var target))
            return false;
        target.Call(name!, args);
        return true;
    }

    public static bool CallChecked<T1>(string? name, T1 a)
    {
        if (!CanCall(name, out var target))
            return false;
        if (a is object?[] spread)
            target.Call(name!, spread);
        else if (target is LuaHost host)
            host.Call(name!, a);
        else
            target.Call(name!, [a]);
        return true;
    }

    public static bool CallChecked<T1, T2>(string? name, T1 a, T2 b)
    {
        if (!CanCall(name, out var target))
            return false;
        if (target is LuaHost host)
            host.Call(name!, a, b);
        else
            target.Call(name!, [a, b]);
        return true;
    }

    public static bool CallChecked<T1, T2, T3>(string? name, T1 a, T2 b, T3 c)
    {
        if (!CanCall(name, out var target))
            return false;
        if (target is LuaHost host)
            host.Call(name!, a, b, c);
        else
            target.Call(name!, [a, b, c]);
        return true;
    }

    public static bool CallChecked<T1, T2, T3, T4>(string? name, T1 a, T2 b, T3 c, T4 d)
    {
        if (!CanCall(name, out var target))
            return false;
        if (target is LuaHost host)
            host.Call(name!, a, b, c, d);
        else
            target.Call(name!, [a, b, c, d]);
        return true;
    }

    private static IScriptCallbackTarget RequireTarget(string name) =>
        Target ?? throw new ScriptException($"cannot call '{name}': there is no script state");

    private static bool CanCall(string? name, out IScriptCallbackTarget target)
    {
        target = Target!;
        return target is not null && !string.IsNullOrEmpty(name) && target.HasFunction(name);
    }
}
