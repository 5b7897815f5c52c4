using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Scripting;

/// <summary>
/// A Lua function held by C# (a script callback handed to the shell). Calls run on the host's
/// thread through lua_pcall; an error the function raises is thrown as <see cref="ScriptException"/>.
/// Dropping the handle releases the function at the host's next call; <see cref="ScriptReference.Dispose"/> releases it at once.
/// </summary>
public sealed unsafe class ScriptFunction : ScriptReference
{
    private readonly LuaHost _host;

    internal ScriptFunction(LuaHost host, int reference) : base(host, reference) => _host = host;

    public void Call(params ReadOnlySpan<object?> args)
    {
        using var call = Open(args.Length);
        foreach (object? arg in args)
            _host.PushValue(_host.State, arg);
        call.Run(args.Length, 0);
    }

    /// <summary>Calls and returns the first result converted to a C# value.</summary>
    public object? Invoke(params ReadOnlySpan<object?> args)
    {
        using var call = Open(args.Length);
        foreach (object? arg in args)
            _host.PushValue(_host.State, arg);
        call.Run(args.Length, 1);
        return _host.ToClr(_host.State, -1);
    }

    public void Call<T1>(T1 a)
    {
        using var call = Open(1);
        _host.PushTyped(_host.State, a);
        call.Run(1, 0);
    }

    public void Call<T1, T2>(T1 a, T2 b)
    {
        using var call = Open(2);
        _host.PushTyped(_host.State, a);
        _host.PushTyped(_host.State, b);
        call.Run(2, 0);
    }

    public void Call<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        using var call = Open(3);
        _host.PushTyped(_host.State, a);
        _host.PushTyped(_host.State, b);
        _host.PushTyped(_host.State, c);
        call.Run(3, 0);
    }

    public void Call<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d)
    {
        using var call = Open(4);
        _host.PushTyped(_host.State, a);
        _host.PushTyped(_host.State, b);
        _host.PushTyped(_host.State, c);
        _host.PushTyped(_host.State, d);
        call.Run(4, 0);
    }

    public TResult? Invoke<TResult>()
    {
        using var call = Open(0);
        call.Run(0, 1);
        return _host.ReadAs<TResult>(_host.State, -1);
    }

    public TResult? Invoke<T1, TResult>(T1 a)
    {
        using var call = Open(1);
        _host.PushTyped(_host.State, a);
        call.Run(1, 1);
        return _host.ReadAs<TResult>(_host.State, -1);
    }

    public TResult? Invoke<T1, T2, TResult>(T1 a, T2 b)
    {
        using var call = Open(2);
        _host.PushTyped(_host.State, a);
        _host.PushTyped(_host.State, b);
        call.Run(2, 1);
        return _host.ReadAs<TResult>(_host.State, -1);
    }

    private ProtectedCall Open(int argCount) => _host.OpenCall(Reference, argCount);
}
