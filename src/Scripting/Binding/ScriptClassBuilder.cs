using System.ComponentModel;
using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Scripting.Binding;

/// <summary>
/// Collects the C functions of one bound class or type and defines them in the state: a global
/// table of the class name (functions, static fields and properties) and, for object types, the
/// metatable their userdata get. Used by the generated <c>ScriptBindings.Register</c>.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed unsafe class ScriptClassBuilder
{
    private readonly LuaHost _host;
    private readonly string _name;
    private readonly Type? _objectType;
    private readonly string? _baseName;
    private readonly List<(string Name, IntPtr Fn, int Arity)> _functions = new();
    private readonly List<(string Name, IntPtr Fn)> _getters = new();
    private readonly List<(string Name, IntPtr Fn)> _setters = new();
    private readonly List<(string Name, IntPtr Fn, int Arity)> _methods = new();
    private readonly List<(string Name, IntPtr Fn)> _instanceGetters = new();
    private readonly List<(string Name, IntPtr Fn)> _instanceSetters = new();

    internal ScriptClassBuilder(LuaHost host, string name, Type? objectType, string? baseName)
    {
        _host = host;
        _name = name;
        _objectType = objectType;
        _baseName = baseName;
    }

    /// <summary>A static function; <paramref name="arity"/> is its exact argument count when it has one form without defaults, else -1.</summary>
    public ScriptClassBuilder Function(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int arity = -1) { _functions.Add((name, (IntPtr)fn, arity)); return this; }
    public ScriptClassBuilder Getter(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn) { _getters.Add((name, (IntPtr)fn)); return this; }
    public ScriptClassBuilder Setter(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn) { _setters.Add((name, (IntPtr)fn)); return this; }
    /// <summary>An instance method; <paramref name="arity"/> counts self.</summary>
    public ScriptClassBuilder Method(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int arity = -1) { _methods.Add((name, (IntPtr)fn, arity)); return this; }
    public ScriptClassBuilder InstanceGetter(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn) { _instanceGetters.Add((name, (IntPtr)fn)); return this; }
    public ScriptClassBuilder InstanceSetter(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn) { _instanceSetters.Add((name, (IntPtr)fn)); return this; }

    /// <summary>Defines everything collected; errors in the glue are thrown as <see cref="ScriptException"/>.</summary>
    public void Commit()
    {
        _host.EnsureUsable();
        IntPtr l = _host.State;
        int top = lua_gettop(l);
        try
        {
            if (_objectType is not null)
            {
                _host.PushGlue(LuaHost.Glue.DefineType);
                PushString(l, _name);
                PushString(l, _baseName);
                PushFunctions(_methods);
                PushTable(_instanceGetters);
                PushTable(_instanceSetters);
                _host.PcallGlue(5, 1, top);
                _host.SetTypeMetatable(_objectType, luaL_ref(l, RegistryIndex));
            }
            if (_objectType is null || _functions.Count + _getters.Count + _setters.Count > 0)
            {
                _host.PushGlue(LuaHost.Glue.DefineStatic);
                PushString(l, _name);
                PushFunctions(_functions);
                PushTable(_getters);
                PushTable(_setters);
                _host.PcallGlue(4, 0, top);
                _host.NoteStaticClass(_name, _functions.Select(f => f.Name).Concat(_getters.Select(g => g.Name)).Concat(_setters.Select(s => s.Name)));
            }
        }
        finally
        {
            _host.Leave(top);
        }
    }

    /// <summary>
    /// name -> function. With the native calls each is a C function of that library around the managed
    /// one; else the glue wraps it in Lua, from name -> { function, arity } for a fixed arity.
    /// </summary>
    private void PushFunctions(List<(string Name, IntPtr Fn, int Arity)> entries)
    {
        IntPtr l = _host.State;
        lua_createtable(l, 0, entries.Count);
        foreach ((string name, IntPtr fn, int arity) in entries)
        {
            PushString(l, name);
            if (_host.UsesNativeCalls)
            {
                lua_pushlightuserdata(l, (void*)_host.SelfPointer);
                lua_pushlightuserdata(l, (void*)fn);
                lua_pushcclosure(l, Interop.LuaCalls.Call, 2);
            }
            else if (arity is >= 0 and <= 4)
            {
                lua_createtable(l, 2, 0);
                _host.PushHostFunction((delegate* unmanaged[Cdecl]<IntPtr, int>)fn);
                lua_rawseti(l, -2, 1);
                lua_pushinteger(l, arity);
                lua_rawseti(l, -2, 2);
            }
            else
            {
                _host.PushHostFunction((delegate* unmanaged[Cdecl]<IntPtr, int>)fn);
            }
            lua_rawset(l, -3);
        }
    }

    /// <summary>name -> accessor: the managed function itself for the native lookups, else a C function the glue calls.</summary>
    private void PushTable(List<(string Name, IntPtr Fn)> entries)
    {
        IntPtr l = _host.State;
        lua_createtable(l, 0, entries.Count);
        foreach ((string name, IntPtr fn) in entries)
        {
            PushString(l, name);
            if (_host.UsesNativeCalls)
                lua_pushlightuserdata(l, (void*)fn);
            else
                _host.PushHostFunction((delegate* unmanaged[Cdecl]<IntPtr, int>)fn);
            lua_rawset(l, -3);
        }
    }
}
