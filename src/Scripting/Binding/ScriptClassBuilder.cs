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
    private readonly List<(string Name, IntPtr Fn)> _functions = new();
    private readonly List<(string Name, IntPtr Fn)> _getters = new();
    private readonly List<(string Name, IntPtr Fn)> _setters = new();
    private readonly List<(string Name, IntPtr Fn)> _methods = new();
    private readonly List<(string Name, IntPtr Fn)> _instanceGetters = new();
    private readonly List<(string Name, IntPtr Fn)> _instanceSetters = new();

    internal ScriptClassBuilder(LuaHost host, string name, Type? objectType, string? baseName)
    {
        _host = host;
        _name = name;
        _objectType = objectType;
        _baseName = baseName;
    }

    public ScriptClassBuilder Function(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn) { _functions.Add((name, (IntPtr)fn)); return this; }
    public ScriptClassBuilder Getter(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn) { _getters.Add((name, (IntPtr)fn)); return this; }
    public ScriptClassBuilder Setter(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn) { _setters.Add((name, (IntPtr)fn)); return this; }
    public ScriptClassBuilder Method(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn) { _methods.Add((name, (IntPtr)fn)); return this; }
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
                PushTable(_methods);
                PushTable(_instanceGetters);
                PushTable(_instanceSetters);
                _host.PcallGlue(5, 1, top);
                _host.SetTypeMetatable(_objectType, luaL_ref(l, RegistryIndex));
            }
            if (_objectType is null || _functions.Count + _getters.Count + _setters.Count > 0)
            {
                _host.PushGlue(LuaHost.Glue.DefineStatic);
                PushString(l, _name);
                PushTable(_functions);
                PushTable(_getters);
                PushTable(_setters);
                _host.PcallGlue(4, 0, top);
            }
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    private void PushTable(List<(string Name, IntPtr Fn)> entries)
    {
        IntPtr l = _host.State;
        lua_createtable(l, 0, entries.Count);
        foreach ((string name, IntPtr fn) in entries)
        {
            PushString(l, name);
            _host.PushHostFunction((delegate* unmanaged[Cdecl]<IntPtr, int>)fn);
            lua_rawset(l, -3);
        }
    }
}
