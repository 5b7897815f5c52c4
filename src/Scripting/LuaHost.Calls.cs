/*
 * Calls Lua functions from C# with typed arguments. Each call records the stack top, pushes the
 * traceback handler, the function and then the arguments in order, and runs them through
 * FinishCall, which finds the handler just above the recorded top. The Call overloads find a
 * global function by name and discard its results, while BeginCall starts from a registry
 * reference and leaves the pushing and finishing to its caller.
 */
using System.Runtime.CompilerServices;
using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Scripting;

// Typed calls into Lua: no boxing for numbers and booleans.
public sealed unsafe partial class LuaHost
{
    /// <summary>Pushes the traceback handler and the function of a registry reference; returns the stack top to restore.</summary>
    internal int BeginCall(int functionRef, int argCount)
    {
        int top = lua_gettop(_l);
        // Room for the handler, the function and the arguments, plus two spare slots: with 2
        // arguments, 6 are reserved and 4 used. The check runs before any push, so nothing needs
        // undoing when it throws.
        if (lua_checkstack(_l, argCount + 4) == 0)
            throw new ScriptException("cannot call a script function: too many arguments");
        PushTraceback();
        lua_rawgeti(_l, RegistryIndex, functionRef);
        return top;
    }

    /// <summary>Pushes the traceback handler and a global function; throws when there is none.</summary>
    private int BeginGlobalCall(string name, int argCount)
    {
        EnsureUsable();
        int top = lua_gettop(_l);
        if (lua_checkstack(_l, argCount + 4) == 0)
            throw new ScriptException($"cannot call '{name}': too many arguments");
        PushTraceback();
        PushGlobal(name);
        // Only a real function passes; a table with a __call metamethod is refused like a missing
        // name.
        if (lua_type(_l, -1) != TypeFunction)
        {
            // Drops the handler and the value that was found, because the callers enter their try
            // block only after this method returns.
            lua_settop(_l, top);
            throw new ScriptException($"cannot call '{name}': the scripts define no such function");
        }
        return top;
    }

    /// <summary>
    /// argCount must equal the number of values pushed since the function, or Lua would take the
    /// wrong slot for the function.
    /// </summary>
    internal void FinishCall(int argCount, int resultCount, int top) =>
        Check(Pcall(argCount, resultCount, top + 1));

    /// <summary>
    /// The tests look at the static type T, so for value types the JIT keeps just the matching
    /// branch and Unsafe.As reads the value without boxing. An int passed as object, an enum or a
    /// ulong falls through to PushValue.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PushTyped<T>(IntPtr l, T value)
    {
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
        int top = BeginGlobalCall(name, 1);
        try
        {
            PushTyped(_l, a);
            // Zero results are requested, so whatever the function returns is dropped.
            FinishCall(1, 0, top);
        }
        finally { Leave(top); }
    }

    public void Call<T1, T2>(string name, T1 a, T2 b)
    {
        int top = BeginGlobalCall(name, 2);
        try
        {
            PushTyped(_l, a);
            PushTyped(_l, b);
            FinishCall(2, 0, top);
        }
        finally { Leave(top); }
    }

    public void Call<T1, T2, T3>(string name, T1 a, T2 b, T3 c)
    {
        int top = BeginGlobalCall(name, 3);
        try
        {
            PushTyped(_l, a);
            PushTyped(_l, b);
            PushTyped(_l, c);
            FinishCall(3, 0, top);
        }
        finally { Leave(top); }
    }

    public void Call<T1, T2, T3, T4>(string name, T1 a, T2 b, T3 c, T4 d)
    {
        // With top 0 the handler sits at 1, the function at 2 and the arguments at 3 to 6. Longer
        // argument lists go through the overload that takes a span of objects.
        int top = BeginGlobalCall(name, 4);
        try
        {
            PushTyped(_l, a);
            PushTyped(_l, b);
            PushTyped(_l, c);
            PushTyped(_l, d);
            FinishCall(4, 0, top);
        }
        finally { Leave(top); }
    }
}
