namespace Qmx.Scripting;

/// <summary>
/// What the shell calls back into: the live script state. The Lua host implements it;
/// tests may install their own to observe the calls a subsystem makes.
/// </summary>
public interface IScriptCallbackTarget
{
    /// <summary>Whether the scripts define a global function of this name.</summary>
    bool HasFunction(string name);

    /// <summary>
    /// Calls a global function. Arguments are null, bool, int, long, float, double, string,
    /// byte[] (a binary-safe script string) or engine objects. A missing function or an error
    /// raised by the function is thrown as <see cref="ScriptException"/>.
    /// </summary>
    void Call(string name, ReadOnlySpan<object?> args);
}
