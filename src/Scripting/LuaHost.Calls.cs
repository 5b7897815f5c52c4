/*
 * Calls Lua functions with typed arguments on the host's single Lua stack. An opener checks the
 * host, notes the stack top, then pushes the traceback handler and the function; the caller pushes
 * its arguments in order and runs the call. FinishCall relies on that layout to find the handler,
 * so nothing may be pushed before it.
 */
using System.Runtime.CompilerServices;
using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Scripting;

// Typed calls into Lua: no boxing for numbers and booleans.
public sealed unsafe partial class LuaHost
{
    /// <summary>Opens a protected call of the function of a registry reference.</summary>
    internal ProtectedCall OpenCall(int functionRef, int argCount)
    {
        EnsureUsable();
        int top = lua_gettop(_l);
        // Reserved before anything is pushed, so this throw leaves the stack as it was. The four
        // extra slots cover the handler, the function and lookup temporaries.
        if (lua_checkstack(_l, argCount + 4) == 0)
            throw new ScriptException("cannot call a script function: too many arguments");
        PushTraceback();
        lua_rawgeti(_l, RegistryIndex, functionRef);
        return new ProtectedCall(this, top);
    }

    /// <summary>Opens a protected call of a global function; throws when there is none.</summary>
    private ProtectedCall OpenGlobalCall(string name, int argCount)
    {
        EnsureUsable();
        int top = lua_gettop(_l);
        if (lua_checkstack(_l, argCount + 4) == 0)
            throw new ScriptException($"cannot call '{name}': too many arguments");
        PushTraceback();
        PushGlobal(name);
        if (lua_type(_l, -1) != TypeFunction)
        {
            // No ProtectedCall exists yet to restore the stack, so the handler and the
            // non-function value are dropped here.
            lua_settop(_l, top);
            throw new ScriptException($"cannot call '{name}': the scripts define no such function");
        }
        return new ProtectedCall(this, top);
    }

    /// <summary>
    /// With top 3 and two arguments, the handler is at 4, the function at 5 and the arguments at 6
    /// and 7. An error status becomes a ScriptException.
    /// </summary>
    internal void FinishCall(int argCount, int resultCount, int top) =>
        Check(Pcall(argCount, resultCount, top + 1));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PushTyped<T>(IntPtr l, T value)
    {
        // Each reinterpretation is valid only because T is exactly the tested type. A uint widens
        // to a 64-bit integer, so 4294967295 stays positive; unlisted types such as ushort go to
        // PushValue.
        if (typeof(T) == typeof(int)) lua_pushinteger(l, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(long)) lua_pushinteger(l, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(uint)) lua_pushinteger(l, Unsafe.As<T, uint>(ref value));
        else if (typeof(T) == typeof(short)) lua_pushinteger(l, Unsafe.As<T, short>(ref value));
        else if (typeof(T) == typeof(byte)) lua_pushinteger(l, Unsafe.As<T, byte>(ref value));
        else if (typeof(T) == typeof(bool)) lua_pushboolean(l, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(float)) lua_pushnumber(l, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(double)) lua_pushnumber(l, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(string)) PushString(l, Unsafe.As<T, string?>(ref value));
        else PushValue(l, value);
    }

    /// <summary>The plain callback form with typed arguments.</summary>
    public void Call<T1>(string name, T1 a)
    {
        using var call = OpenGlobalCall(name, 1);
        PushTyped(_l, a);
        call.Run(1, 0);
    }

    public void Call<T1, T2>(string name, T1 a, T2 b)
    {
        using var call = OpenGlobalCall(name, 2);
        PushTyped(_l, a);
        PushTyped(_l, b);
        call.Run(2, 0);
    }

    public void Call<T1, T2, T3>(string name, T1 a, T2 b, T3 c)
    {
        using var call = OpenGlobalCall(name, 3);
        PushTyped(_l, a);
        PushTyped(_l, b);
        PushTyped(_l, c);
        call.Run(3, 0);
    }

    public void Call<T1, T2, T3, T4>(string name, T1 a, T2 b, T3 c, T4 d)
    {
        using var call = OpenGlobalCall(name, 4);
        PushTyped(_l, a);
        PushTyped(_l, b);
        PushTyped(_l, c);
        PushTyped(_l, d);
        // The count must match the pushes: with 3 here, Lua would take the first argument as the
        // function.
        call.Run(4, 0);
    }
}
