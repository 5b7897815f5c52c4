namespace Qmx.Scripting;

/// <summary>
/// The frame of one protected call into Lua. Opening it remembers the stack top and pushes the
/// traceback handler; the caller pushes the function and its arguments and calls <see cref="Run"/>;
/// disposing it restores the stack, or closes the state when it was torn down during the call.
/// </summary>
internal readonly ref struct ProtectedCall
{
    private readonly LuaHost _host;
    private readonly int _top;

    internal ProtectedCall(LuaHost host, int top)
    {
        _host = host;
        _top = top;
    }

    /// <summary>Calls the function under the handler; an error it raises is thrown as <see cref="ScriptException"/>, the results stay on top.</summary>
    public void Run(int argCount, int resultCount) => _host.FinishCall(argCount, resultCount, _top);

    public void Dispose() => _host.Leave(_top);
}
