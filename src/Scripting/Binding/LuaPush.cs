/*
 * Turns a C# result into a value on the Lua stack, where a bound function leaves what it returns.
 * Scalars, strings and byte buffers go straight to the Lua API, while objects, dynamic values,
 * vectors and colors first look up their host through LuaHost.FromUpvalue, so those need the stack
 * of a running function that carries the host as an upvalue. Vectors, quaternions and colors all
 * end in PushFields, which builds a fresh table on each call, so a script that changes one does
 * not change the C# value.
 */
using System.ComponentModel;
using System.Numerics;
using System.Runtime.CompilerServices;
using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Scripting.Binding;

/// <summary>Pushing results inside C functions called by scripts. Used by the generated bindings.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static unsafe class LuaPush
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Nil(IntPtr l) => lua_pushnil(l);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Boolean(IntPtr l, bool value) => lua_pushboolean(l, value ? 1 : 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Integer(IntPtr l, long value) => lua_pushinteger(l, value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Number(IntPtr l, double value) => lua_pushnumber(l, value);

    public static void String(IntPtr l, string? value) => PushString(l, value);

    public static void Char(IntPtr l, char value) => PushString(l, value.ToString());

    /// <summary>A byte buffer as a binary-safe Lua string; null is nil.</summary>
    public static void Bytes(IntPtr l, byte[]? value)
    {
        // A null array would convert to an empty span and reach the script as "", so null has to
        // be caught before the cast.
        if (value is null)
        {
            lua_pushnil(l);
            return;
        }
        Bytes(l, (ReadOnlySpan<byte>)value);
    }

    public static void Bytes(IntPtr l, ReadOnlySpan<byte> value)
    {
        // The length is passed explicitly, so zero bytes inside the buffer do not end the string.
        fixed (byte* p = value)
            lua_pushlstring(l, p, (nuint)value.Length); // Lua takes NULL for an empty string
    }

    public static void Enum<T>(IntPtr l, T value) where T : struct, System.Enum =>
        lua_pushinteger(l, Unsafe.SizeOf<T>() switch
        {
            // BitCast throws unless both types have the same size, so the enum's size picks the
            // arm; the result then widens to long, and an int-backed -1 is pushed as -1.
            1 => Unsafe.BitCast<T, byte>(value),
            2 => Unsafe.BitCast<T, short>(value),
            4 => Unsafe.BitCast<T, int>(value),
            _ => Unsafe.BitCast<T, long>(value),
        });

    /// <summary>An object as its userdata (nil when null or destroyed).</summary>
    public static void Object(IntPtr l, object? value) => LuaHost.FromUpvalue(l).PushObject(l, value);

    /// <summary>Any value, the dynamic way.</summary>
    public static void Any(IntPtr l, object? value) => LuaHost.FromUpvalue(l).PushValue(l, value);

    public static void Function(IntPtr l, ScriptFunction? value)
    {
        if (value is null) lua_pushnil(l);
        else value.Push(l);
    }

    public static void Table(IntPtr l, ScriptTable? value)
    {
        if (value is null) lua_pushnil(l);
        else value.Push(l);
    }

    public static void Vector2(IntPtr l, Vector2 v) => PushVector(l, LuaHost.FromUpvalue(l).Vector2Metatable, v.X, v.Y);

    public static void Vector3(IntPtr l, Vector3 v) => PushVector(l, LuaHost.FromUpvalue(l).Vector3Metatable, v.X, v.Y, v.Z);

    public static void Vector4(IntPtr l, Vector4 v) => PushVector(l, LuaHost.FromUpvalue(l).Vector4Metatable, v.X, v.Y, v.Z, v.W);

    public static void Quaternion(IntPtr l, Quaternion q) => PushVector(l, LuaHost.FromUpvalue(l).QuaternionMetatable, q.X, q.Y, q.Z, q.W);

    public static void ColorComponents(IntPtr l, float r, float g, float b, float a) =>
        PushFields(l, LuaHost.FromUpvalue(l).ColorMetatable, "r"u8, r, "g"u8, g, "b"u8, b, "a"u8, a);

    /// <summary>
    /// The metatable is a registry reference, not a stack index. A count of 2 makes PushFields skip
    /// the two default keys.
    /// </summary>
    internal static void PushVector(IntPtr l, int metatable, float x, float y) =>
        PushFields(l, metatable, "x"u8, x, "y"u8, y, default, 0, default, 0, 2);

    internal static void PushVector(IntPtr l, int metatable, float x, float y, float z) =>
        PushFields(l, metatable, "x"u8, x, "y"u8, y, "z"u8, z, default, 0, 3);

    internal static void PushVector(IntPtr l, int metatable, float x, float y, float z, float w) =>
        PushFields(l, metatable, "x"u8, x, "y"u8, y, "z"u8, z, "w"u8, w);

    /// <summary>
    /// Leaves one new table on the stack. Each key and value pair sits above the table, which is
    /// why rawset finds it at -3 and pops both. Floats widen to double, so 0.1f reads as about
    /// 0.100000001 in Lua.
    /// </summary>
    internal static void PushFields(IntPtr l, int metatable,
        ReadOnlySpan<byte> k1, float v1, ReadOnlySpan<byte> k2, float v2,
        ReadOnlySpan<byte> k3, float v3, ReadOnlySpan<byte> k4, float v4, int count = 4)
    {
        lua_createtable(l, 0, count);
        PushString(l, k1); lua_pushnumber(l, v1); lua_rawset(l, -3);
        PushString(l, k2); lua_pushnumber(l, v2); lua_rawset(l, -3);
        if (count > 2) { PushString(l, k3); lua_pushnumber(l, v3); lua_rawset(l, -3); }
        if (count > 3) { PushString(l, k4); lua_pushnumber(l, v4); lua_rawset(l, -3); }
        lua_rawgeti(l, RegistryIndex, metatable);
        lua_setmetatable(l, -2);
    }

    /// <summary>An array or list as a new sequence table; null is nil.</summary>
    public static void Array<T>(IntPtr l, IReadOnlyList<T>? values, Action<IntPtr, T> push)
    {
        if (values is null)
        {
            lua_pushnil(l);
            return;
        }
        lua_createtable(l, values.Count, 0);
        for (int k = 0; k < values.Count; k++)
        {
            // The callback must leave exactly one value, because rawseti expects the table just
            // below it and pops that value. Lua sequences start at 1, so values[0] lands at index
            // 1; an element pushed as nil leaves a hole.
            push(l, values[k]);
            lua_rawseti(l, -2, k + 1);
        }
    }
}
