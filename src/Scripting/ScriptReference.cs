using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Scripting;

/// <summary>
/// A Lua value held by C# through a reference in the script state's registry. Dropping the handle
/// releases the value at the host's next call; <see cref="Dispose"/> releases it at once.
/// </summary>
public abstract class ScriptReference : IDisposable
{
    private int _ref;

    private protected ScriptReference(LuaHost host, int reference)
    {
        Host = host;
        _ref = reference;
    }

    ~ScriptReference()
    {
        if (_ref > 0)
            Host.QueueUnref(_ref);
    }

    public LuaHost Host { get; }

    /// <summary>False once disposed or once its script state is gone.</summary>
    public bool IsAlive => _ref > 0 && !Host.IsDisposed;

    /// <summary>The registry reference; throws once disposed.</summary>
    private protected int Reference => _ref > 0 ? _ref : throw new ObjectDisposedException(GetType().Name);

    internal void Push(IntPtr l)
    {
        if (_ref <= 0 || Host.IsDisposed)
            lua_pushnil(l);
        else
            lua_rawgeti(l, RegistryIndex, _ref);
    }

    public void Dispose()
    {
        if (_ref > 0 && !Host.IsDisposed)
        {
            Host.EnsureUsable();
            luaL_unref(Host.State, RegistryIndex, _ref);
        }
        _ref = 0;
        GC.SuppressFinalize(this);
    }
}
