using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Scripting;

/// <summary>A Lua table held by C#; reads are raw (no metamethods run).</summary>
public sealed unsafe class ScriptTable : IDisposable
{
    private readonly LuaHost _host;
    private int _ref;

    internal ScriptTable(LuaHost host, int reference)
    {
        _host = host;
        _ref = reference;
    }

    ~ScriptTable()
    {
        if (_ref > 0)
            _host.QueueUnref(_ref);
    }

    internal void Push(IntPtr l)
    {
        if (_ref <= 0 || _host.IsDisposed)
            lua_pushnil(l);
        else
            lua_rawgeti(l, RegistryIndex, _ref);
    }

    /// <summary>The length of the sequence part (#t without metamethods).</summary>
    public int Length
    {
        get
        {
            IntPtr l = Enter(out int top);
            try { return (int)lua_rawlen(l, -1); }
            finally { _host.Leave(top); }
        }
    }

    public object? this[string key]
    {
        get
        {
            IntPtr l = Enter(out int top);
            try
            {
                PushString(l, key);
                lua_rawget(l, -2);
                return _host.ToClr(l, -1);
            }
            finally { _host.Leave(top); }
        }
    }

    public object? this[long index]
    {
        get
        {
            IntPtr l = Enter(out int top);
            try
            {
                lua_rawgeti(l, -1, index);
                return _host.ToClr(l, -1);
            }
            finally { _host.Leave(top); }
        }
    }

    public T? Get<T>(string key)
    {
        IntPtr l = Enter(out int top);
        try
        {
            PushString(l, key);
            lua_rawget(l, -2);
            return _host.ReadAs<T>(l, -1);
        }
        finally { _host.Leave(top); }
    }

    private IntPtr Enter(out int top)
    {
        if (_ref <= 0)
            throw new ObjectDisposedException(nameof(ScriptTable));
        _host.EnsureUsable();
        IntPtr l = _host.State;
        top = lua_gettop(l);
        lua_rawgeti(l, RegistryIndex, _ref);
        return l;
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
