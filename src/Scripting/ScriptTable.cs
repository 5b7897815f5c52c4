using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Scripting;

/// <summary>A Lua table held by C#; reads are raw (no metamethods run).</summary>
public sealed unsafe class ScriptTable : ScriptReference
{
    private readonly LuaHost _host;

    internal ScriptTable(LuaHost host, int reference) : base(host, reference) => _host = host;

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

    /// <summary>Every key and value of the table, in Lua's own order (raw, no metamethods).</summary>
    public IReadOnlyList<KeyValuePair<object?, object?>> Pairs()
    {
        var pairs = new List<KeyValuePair<object?, object?>>();
        IntPtr l = Enter(out int top);
        try
        {
            int table = lua_gettop(l);
            lua_pushnil(l);
            while (lua_next(l, table) != 0)
            {
                // Read the key from a copy: converting it in place could turn a number key into text and break the walk.
                lua_pushvalue(l, -2);
                var key = _host.ToClr(l, -1);
                lua_pop(l, 1);
                pairs.Add(new(key, _host.ToClr(l, -1)));
                lua_pop(l, 1);
            }
            return pairs;
        }
        finally { _host.Leave(top); }
    }

    private IntPtr Enter(out int top)
    {
        int reference = Reference;
        _host.EnsureUsable();
        IntPtr l = _host.State;
        top = lua_gettop(l);
        lua_rawgeti(l, RegistryIndex, reference);
        return l;
    }
}
