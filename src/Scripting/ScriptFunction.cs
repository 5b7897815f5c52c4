using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Scripting;

/// <summary>
/// A Lua function held by C# (a script callback handed to the shell). Calls run on the host's
/// thread through lua_pcall; an error the function raises is thrown as <see cref="ScriptException"/>.
/// Dropping the handle releases the function at the host's next call; <see cref="Dispose"/> releases it at once.
/// </summary>
public sealed unsafe class ScriptFunction : IDisposable
{
    private readonly LuaHost _host;
    private int _ref;

    internal ScriptFunction(LuaHost host, int reference)
    {
        _host = host;
        _ref = reference;
    }

    ~ScriptFunction()
    {
        if (_ref > 0)
            _host.QueueUnref(_ref);
    }

    public LuaHost Host => _host;

    /// <summary>False once disposed or once its script state is gone.</summary>
    public bool IsAlive => _ref > 0 && !_host.IsDisposed;

    internal void Push(IntPtr l)
    {
        if (_ref <= 0 || _host.IsDisposed)
            lua_pushnil(l);
        else
            lua_rawgeti(l, RegistryIndex, _ref);
    }

    public void Call(params ReadOnlySpan<object?> args)
    {
        int top = Begin(args.Length);
        try
        {
            foreach (object? arg in args)
                _host.PushValue(_host.State, arg);
            _host.FinishCall(args.Length, 0, top);
        }
        finally { _host.Leave(top); }
    }

    /// <summary>Calls and returns the first result converted to a C# value.</summary>
    public object? Invoke(params ReadOnlySpan<object?> args)
    {
        int top = Begin(args.Length);
        try
        {
            foreach (object? arg in args)
                _host.PushValue(_host.State, arg);
            _host.FinishCall(args.Length, 1, top);
            return _host.ToClr(_host.State, -1);
        }
        finally { _host.Leave(top); }
    }

    public void Call<T1>(T1 a)
    {
        int top = Begin(1);
        try
        {
            _host.PushTyped(_host.State, a);
            _host.FinishCall(1, 0, top);
        }
        finally { _host.Leave(top); }
    }

    public void Call<T1, T2>(T1 a, T2 b)
    {
        int top = Begin(2);
        try
        {
            _host.PushTyped(_host.State, a);
            _host.PushTyped(_host.State, b);
            _host.FinishCall(2, 0, top);
        }
        finally { _host.Leave(top); }
    }

    public void Call<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        int top = Begin(3);
        try
        {
            _host.PushTyped(_host.State, a);
            _host.PushTyped(_host.State, b);
            _host.PushTyped(_host.State, c);
            _host.FinishCall(3, 0, top);
        }
        finally { _host.Leave(top); }
    }

    public void Call<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d)
    {
        int top = Begin(4);
        try
        {
            _host.PushTyped(_host.State, a);
            _host.PushTyped(_host.State, b);
            _host.PushTyped(_host.State, c);
            _host.PushTyped(_host.State, d);
            _host.FinishCall(4, 0, top);
        }
        finally { _host.Leave(top); }
    }

    public TResult? Invoke<TResult>()
    {
        int top = Begin(0);
        try
        {
            _host.FinishCall(0, 1, top);
            return _host.ReadAs<TResult>(_host.State, -1);
        }
        finally { _host.Leave(top); }
    }

    public TResult? Invoke<T1, TResult>(T1 a)
    {
        int top = Begin(1);
        try
        {
            _host.PushTyped(_host.State, a);
            _host.FinishCall(1, 1, top);
            return _host.ReadAs<TResult>(_host.State, -1);
        }
        finally { _host.Leave(top); }
    }

    public TResult? Invoke<T1, T2, TResult>(T1 a, T2 b)
    {
        int top = Begin(2);
        try
        {
            _host.PushTyped(_host.State, a);
            _host.PushTyped(_host.State, b);
            _host.FinishCall(2, 1, top);
            return _host.ReadAs<TResult>(_host.State, -1);
        }
        finally { _host.Leave(top); }
    }

    private int Begin(int argCount)
    {
        if (_ref <= 0)
            throw new ObjectDisposedException(nameof(ScriptFunction));
        _host.EnsureUsable();
        return _host.BeginCall(_ref, argCount);
    }

    public void Dispose()
    {
        if (_ref > 0 && !_host.IsDisposed)
        {
            _host.EnsureUsable();
            luaL_unref(_host.State, RegistryIndex, _ref);
        }
        _ref = 0;
        GC.SuppressFinalize(this);
    }
}
