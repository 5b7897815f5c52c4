/*
 * Converts Lua stack values to C# arguments for the generated functions and builds the results
 * that report failure. A function checks self, picks a form with SelectOverload if there are
 * several, and reads each argument with a Try method; when one returns false, it returns the
 * result of an error method instead. Nothing here raises a Lua error itself. Objects, functions,
 * tables and untyped values need the host, which is found through the running function's first
 * upvalue, so those readers work only inside functions created with it.
 */
using System.ComponentModel;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Scripting.Binding;

/// <summary>Reads a value of a Lua table's sequence at a stack index.</summary>
public delegate bool LuaElementReader<T>(IntPtr l, int index, out T value);

/// <summary>
/// Reading arguments inside C functions called by scripts, and reporting failures without
/// raising: a failure returns the error marker and a message, which the Lua wrapper raises.
/// Used by the generated bindings.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static unsafe class LuaArgs
{
    /// <summary>The light userdata a C function returns first to report an error.</summary>
    public static readonly void* ErrorMarker = NativeMemory.Alloc(1);

    /// <summary>Registry key of each state's userdata cache.</summary>
    internal static readonly void* CacheKey = NativeMemory.Alloc(1);

    // ------------------------------------------------------------ failures

    public static int Error(IntPtr l, string message)
    {
        // The marker must lie below the message, because the first result is what identifies an
        // error. The return value is the number of results, and callers return it unchanged.
        lua_pushlightuserdata(l, ErrorMarker);
        PushString(l, message);
        return 2;
    }

    /// <summary>"bad argument #2 to 'Class.Method' (integer expected, got string)"; the position counts script arguments, self excluded.</summary>
    public static int ArgError(IntPtr l, string method, int position, int stackIndex, string expected)
    {
        // Refines the type name for two cases. With 2.5 where an integer is wanted, the text says
        // "number with a fraction"; this depends on callers passing exactly "integer". A userdata
        // is named by its C# type, or falls to the plain Lua type name if no host or object is
        // found.
        string got = lua_type(l, stackIndex) switch
        {
            TypeNumber when lua_isinteger(l, stackIndex) == 0 && expected == "integer" => "number with a fraction",
            TypeUserData when FromUpvalueOrNull(l)?.ObjectAt(l, stackIndex) is { } o => EngineObjects.IsDestroyed(o) ? "destroyed " + o.GetType().Name : o.GetType().Name,
            int t => TypeName(t),
        };
        return Error(l, $"bad argument #{position} to '{method}' ({expected} expected, got {got})");
    }

    public static int ArgCountError(IntPtr l, string method, int count, int min, int max)
    {
        // A fixed count prints as one number, a range as "1 to 3".
        string wanted = min == max ? $"{min}" : $"{min} to {max}";
        return Error(l, $"wrong number of arguments to '{method}' ({wanted} expected, got {count})");
    }

    public static int NoOverload(IntPtr l, string method, LuaOverload[] overloads)
    {
        // Describes each slot from 1 to the top, so it must be called while the stack still holds
        // only the arguments.
        int n = lua_gettop(l);
        var got = new StringBuilder();
        for (int i = 1; i <= n; i++)
            got.Append(i > 1 ? ", " : "").Append(TypeName(lua_type(l, i)));
        var wanted = new StringBuilder();
        for (int k = 0; k < overloads.Length; k++)
            wanted.Append(k > 0 ? " or " : "").Append('(').Append(overloads[k].Describe()).Append(')');
        return Error(l, $"no form of '{method}' takes ({got}); expected {wanted}");
    }

    /// <summary>A C# exception became a script error: its message, marked with the method.</summary>
    public static int Fail(IntPtr l, string method, Exception e)
    {
        // An exception must not leave a function that native code calls, as it would bring the
        // process down. So even building the message is guarded.
        try
        {
            // Keeps the exception object for the host, since only text travels through Lua.
            if (FromUpvalueOrNull(l) is { } host)
                host.LastBindingException = e;
            // A script error with a traceback keeps it, so the inner script's position is not
            // lost. Others get the exception type appended, as in "Door.Open: No key
            // (InvalidOperationException)".
            string message = e is ScriptException se && se.ScriptTraceback is { } tb
                ? $"{method}: {se.Message}\n{tb}"
                : $"{method}: {e.Message} ({e.GetType().Name})";
            return Error(l, message);
        }
        catch
        {
            // Lua takes the top two values as the results, so anything pushed before the failure
            // does no harm. Nil replaces the message, which avoids creating another string.
            lua_pushlightuserdata(l, ErrorMarker);
            lua_pushnil(l);
            return 2;
        }
    }

    /// <summary>
    /// Follows a failed TrySelf and finds out which of its conditions failed: a destroyed object
    /// gets its own message, anything else is treated as a call without ':'.
    /// </summary>
    public static int SelfError(IntPtr l, string member, string typeName)
    {
        if (lua_type(l, 1) == TypeUserData && FromUpvalueOrNull(l)?.ObjectAt(l, 1) is { } o && EngineObjects.IsDestroyed(o))
            return Error(l, $"'{member}' called on a destroyed {typeName}");
        return Error(l, $"'{member}' needs a {typeName} (call it with ':'), got {TypeName(lua_type(l, 1))}");
    }

    /// <summary>
    /// Used where a message is being built: it checks the upvalue's type first, so that error
    /// reporting also works in a function without a host.
    /// </summary>
    private static LuaHost? FromUpvalueOrNull(IntPtr l) =>
        lua_type(l, UpvalueIndex(1)) == TypeLightUserData ? LuaHost.FromUpvalue(l) : null;

    // ------------------------------------------------------------ scalars

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryBoolean(IntPtr l, int i, out bool value)
    {
        // Accepts real booleans only. Lua's truthiness is not applied, so nil and 0 are refused.
        int t = lua_type(l, i);
        value = t == TypeBoolean && lua_toboolean(l, i) != 0;
        return t == TypeBoolean;
    }

    /// <summary>An integer, or a float with an integral value, within [min, max].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryInteger(IntPtr l, int i, long min, long max, out long value)
    {
        // The type is tested first because lua_tointegerx would also convert a string such as
        // "10".
        if (lua_type(l, i) != TypeNumber)
        {
            value = 0;
            return false;
        }
        int ok;
        // Lua clears ok when the number has no exact integer form: 3.0 gives 3, while 2.5 fails.
        // The range test then serves the narrower C# types.
        value = lua_tointegerx(l, i, &ok);
        return ok != 0 && value >= min && value <= max;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryInt32(IntPtr l, int i, out int value)
    {
        // The range limits make the cast below exact whenever the result is true; on false, value
        // has no meaning.
        bool ok = TryInteger(l, i, int.MinValue, int.MaxValue, out long v);
        value = (int)v;
        return ok;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryInt64(IntPtr l, int i, out long value) => TryInteger(l, i, long.MinValue, long.MaxValue, out value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryNumber(IntPtr l, int i, out double value)
    {
        // Refuses numeric strings, which lua_tonumberx alone would convert.
        if (lua_type(l, i) != TypeNumber)
        {
            value = 0;
            return false;
        }
        value = lua_tonumberx(l, i, null);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TrySingle(IntPtr l, int i, out float value)
    {
        // Narrowing rounds, and a number beyond the range of float becomes infinity; neither
        // counts as a failure.
        bool ok = TryNumber(l, i, out double v);
        value = (float)v;
        return ok;
    }

    /// <summary>A string (numbers are converted, as Lua does); nil is null.</summary>
    public static bool TryString(IntPtr l, int i, out string? value)
    {
        int t = lua_type(l, i);
        if (t == TypeString)
        {
            value = ReadStringFast(l, i);
            return true;
        }
        // A missing argument and an explicit nil both succeed with null, so a caller that needs
        // text has to test for null itself, as TryChar does.
        if (t is TypeNil or TypeNone)
        {
            value = null;
            return true;
        }
        if (t == TypeNumber)
        {
            value = Interop.LuaNative.ToText(l, i);
            return true;
        }
        value = null;
        return false;
    }

    /// <summary>
    /// Relies on Lua's type numbers: none is -1 and nil is 0, so one comparison covers both.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsNil(IntPtr l, int i) => lua_type(l, i) <= TypeNil;

    public static bool TryChar(IntPtr l, int i, out char value)
    {
        value = '\0';
        // Length counts UTF-16 units, so a character outside the basic plane, which takes two, is
        // refused. The pattern also rejects the null that TryString gives for nil.
        if (!TryString(l, i, out string? s) || s is not { Length: 1 })
            return false;
        value = s[0];
        return true;
    }

    /// <summary>
    /// Callers must have checked for TypeString. The bytes belong to Lua, so they are turned into a
    /// C# string while the value is still on the stack.
    /// </summary>
    private static string ReadStringFast(IntPtr l, int i)
    {
        nuint len;
        byte* p = lua_tostringbytes(l, i, &len);
        return StringCache.Get(p, (int)len);
    }

    /// <summary>A byte buffer: a Lua string taken byte for byte; nil is null.</summary>
    public static bool TryBytes(IntPtr l, int i, out byte[]? value)
    {
        int t = lua_type(l, i);
        if (t == TypeString)
        {
            value = ReadBytes(l, i);
            return true;
        }
        value = null;
        return t is TypeNil or TypeNone;
    }

    internal static byte[]? ReadBytes(IntPtr l, int i)
    {
        if (lua_type(l, i) != TypeString)
            return null;
        nuint len;
        byte* p = lua_tostringbytes(l, i, &len);
        // Copies the bytes, so the array stays valid after Lua frees the string. A length above
        // int.MaxValue throws instead of wrapping.
        return new ReadOnlySpan<byte>(p, checked((int)len)).ToArray();
    }

    public static bool TryEnum<T>(IntPtr l, int i, out T value) where T : struct, Enum
    {
        if (TryInteger(l, i, long.MinValue, long.MaxValue, out long n))
        {
            // Unsafe.BitCast needs types of equal size, so the enum's width picks the integer
            // type. Signedness does not matter, as only bits are copied: -1 becomes the byte 255,
            // which an sbyte enum reads as -1 again.
            value = Unsafe.SizeOf<T>() switch
            {
                1 => Unsafe.BitCast<byte, T>((byte)n),
                2 => Unsafe.BitCast<short, T>((short)n),
                4 => Unsafe.BitCast<int, T>((int)n),
                _ => Unsafe.BitCast<long, T>(n),
            };
            return true;
        }
        // Names must match in case. Enum.TryParse also accepts a comma-separated list, which lets
        // a script combine flags in one string.
        if (lua_type(l, i) == TypeString && Enum.TryParse(ReadStringFast(l, i), ignoreCase: false, out value))
            return true;
        value = default;
        return false;
    }

    // ------------------------------------------------------------ references

    /// <summary>An object userdata of type <typeparamref name="T"/>; nil or a destroyed object is null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryObject<T>(IntPtr l, int i, out T? value) where T : class
    {
        int t = lua_type(l, i);
        if (t == TypeUserData)
        {
            object? o = LuaHost.FromUpvalue(l).ObjectAt(l, i);
            if (o is T typed)
            {
                // A destroyed object of the right type succeeds as null, just like nil; only an
                // object of another type makes the call fail.
                value = EngineObjects.IsDestroyed(typed) ? null : typed;
                return true;
            }
            value = null;
            return false;
        }
        value = null;
        return t is TypeNil or TypeNone;
    }

    /// <summary>The self argument of an instance member: a live <typeparamref name="T"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TrySelf<T>(IntPtr l, out T value) where T : class
    {
        // Stricter than TryObject: nil and destroyed objects fail too, since a member cannot be
        // called on them. On false, value is null despite its type.
        if (lua_type(l, 1) == TypeUserData && LuaHost.FromUpvalue(l).ObjectAt(l, 1) is T typed && !EngineObjects.IsDestroyed(typed))
        {
            value = typed;
            return true;
        }
        value = null!;
        return false;
    }

    /// <summary>Whether the self argument is an object of ours that was destroyed (its members read as absent).</summary>
    public static bool IsDestroyedSelf(IntPtr l) =>
        lua_type(l, 1) == TypeUserData && FromUpvalueOrNull(l)?.ObjectAt(l, 1) is { } o && EngineObjects.IsDestroyed(o);

    /// <summary>A script function; nil is null.</summary>
    public static bool TryFunction(IntPtr l, int i, out ScriptFunction? value) =>
        TryHeld(l, i, TypeFunction, static (host, reference) => new ScriptFunction(host, reference), out value);

    /// <summary>A table handle; nil is null.</summary>
    public static bool TryTable(IntPtr l, int i, out ScriptTable? value) =>
        TryHeld(l, i, TypeTable, static (host, reference) => new ScriptTable(host, reference), out value);

    // A value of Lua type luaType held through a registry reference; nil is null.
    private static bool TryHeld<T>(IntPtr l, int i, int luaType, Func<LuaHost, int, T> hold, out T? value) where T : ScriptReference
    {
        // Shared by TryFunction and TryTable. The new C# object holds a registry reference, which
        // keeps the Lua value from being collected after the call has returned.
        int t = lua_type(l, i);
        if (t == luaType)
        {
            LuaHost host = LuaHost.FromUpvalue(l);
            // luaL_ref pops the value it stores, so a copy is pushed first; the argument stays in
            // place and the stack keeps its height.
            lua_pushvalue(l, i);
            value = hold(host, luaL_ref(l, RegistryIndex));
            return true;
        }
        value = null;
        return t is TypeNil or TypeNone;
    }

    /// <summary>Any value, converted the dynamic way.</summary>
    public static bool TryAny(IntPtr l, int i, out object? value)
    {
        // Has no failing case of its own, but keeps the shape of the other readers so that it can
        // be used in the same way.
        value = LuaHost.FromUpvalue(l).ToClr(l, i);
        return true;
    }

    // ------------------------------------------------------------ tables

    /// <summary>The sequence part of a table (1..#t, raw) as an array; nil is null.</summary>
    public static bool TryArray<T>(IntPtr l, int i, LuaElementReader<T> read, out T[]? value)
    {
        int t = lua_type(l, i);
        if (t != TypeTable)
        {
            value = null;
            return t is TypeNil or TypeNone;
        }
        // Pushing elements would shift what a negative index refers to, so it is made absolute
        // first.
        int table = lua_absindex(l, i);
        int n = checked((int)lua_rawlen(l, table));
        var result = n == 0 ? [] : new T[n];
        for (int k = 0; k < n; k++)
        {
            lua_rawgeti(l, table, k + 1);
            // The reader sees the element at -1 and must leave the stack as it found it, because
            // the pop below removes exactly one value. With ReadInt32Element, { 1, "x" } fails at
            // the second element and the array is dropped.
            bool ok = read(l, -1, out result[k]);
            lua_pop(l, 1);
            if (!ok)
            {
                value = null;
                return false;
            }
        }
        value = result;
        return true;
    }

    public static bool TryList<T>(IntPtr l, int i, LuaElementReader<T> read, out List<T>? value)
    {
        // The array can be null in two ways, for nil with ok true and for a bad value with ok
        // false, so ok is passed on separately.
        bool ok = TryArray(l, i, read, out T[]? array);
        value = array is null ? null : new List<T>(array);
        return ok;
    }

    /// <summary>
    /// Ready-made readers for TryArray and TryList. On a nil inside the sequence, ReadStringElement
    /// yields null, while the number and boolean readers fail the whole array.
    /// </summary>
    public static readonly LuaElementReader<int> ReadInt32Element = TryInt32;
    public static readonly LuaElementReader<long> ReadInt64Element = TryInt64;
    public static readonly LuaElementReader<double> ReadDoubleElement = TryNumber;
    public static readonly LuaElementReader<float> ReadSingleElement = TrySingle;
    public static readonly LuaElementReader<bool> ReadBooleanElement = TryBoolean;
    public static readonly LuaElementReader<string?> ReadStringElement = TryString;

    // ------------------------------------------------------------ vectors

    private static bool Field(IntPtr l, int table, ReadOnlySpan<byte> name, int position, out double value, double fallback)
    {
        // Looks for the name first and for the position only if that is nil, both without
        // metamethods. As a Vector2, { x = 1, 2 } gives (1, 0): the 2 sits at position 1, so y
        // finds nothing at position 2.
        PushString(l, name);
        lua_rawget(l, table);
        if (lua_type(l, -1) == TypeNil)
        {
            lua_pop(l, 1);
            lua_rawgeti(l, table, position);
        }
        int t = lua_type(l, -1);
        // An absent component takes the fallback and still succeeds. A value of another type also
        // yields the fallback but returns false, even for a numeric string.
        value = t == TypeNumber ? lua_tonumberx(l, -1, null) : fallback;
        lua_pop(l, 1);
        return t is TypeNumber or TypeNil;
    }

    public static bool TryVector2(IntPtr l, int i, out Vector2 value)
    {
        value = default;
        if (lua_type(l, i) != TypeTable) return false;
        int t = lua_absindex(l, i);
        // The single & evaluates both sides, so each out variable is assigned before it is used;
        // && would not compile here. The wider readers below depend on this too.
        bool ok = Field(l, t, "x"u8, 1, out double x, 0) & Field(l, t, "y"u8, 2, out double y, 0);
        value = new Vector2((float)x, (float)y);
        return ok;
    }

    public static bool TryVector3(IntPtr l, int i, out Vector3 value)
    {
        value = default;
        // Nil is refused here, unlike in the reference readers, because a vector has no null to
        // stand for it.
        if (lua_type(l, i) != TypeTable) return false;
        int t = lua_absindex(l, i);
        bool ok = Field(l, t, "x"u8, 1, out double x, 0) & Field(l, t, "y"u8, 2, out double y, 0) & Field(l, t, "z"u8, 3, out double z, 0);
        value = new Vector3((float)x, (float)y, (float)z);
        return ok;
    }

    public static bool TryVector4(IntPtr l, int i, out Vector4 value)
    {
        value = default;
        if (lua_type(l, i) != TypeTable) return false;
        int t = lua_absindex(l, i);
        bool ok = Field(l, t, "x"u8, 1, out double x, 0) & Field(l, t, "y"u8, 2, out double y, 0) &
                  Field(l, t, "z"u8, 3, out double z, 0) & Field(l, t, "w"u8, 4, out double w, 0);
        value = new Vector4((float)x, (float)y, (float)z, (float)w);
        return ok;
    }

    public static bool TryQuaternion(IntPtr l, int i, out Quaternion value)
    {
        // With w falling back to 1, an empty table reads as the identity rotation. The components
        // are not normalised.
        value = Quaternion.Identity;
        if (lua_type(l, i) != TypeTable) return false;
        int t = lua_absindex(l, i);
        bool ok = Field(l, t, "x"u8, 1, out double x, 0) & Field(l, t, "y"u8, 2, out double y, 0) &
                  Field(l, t, "z"u8, 3, out double z, 0) & Field(l, t, "w"u8, 4, out double w, 1);
        value = new Quaternion((float)x, (float)y, (float)z, (float)w);
        return ok;
    }

    /// <summary>Colour components r, g, b, a (alpha 1 when absent), as floats.</summary>
    public static bool TryColorComponents(IntPtr l, int i, out float r, out float g, out float b, out float a)
    {
        r = g = b = 0;
        a = 1;
        if (lua_type(l, i) != TypeTable) return false;
        int t = lua_absindex(l, i);
        // Accepts { 1, 0, 0 } as well as named fields; both leave alpha at 1 when it is absent.
        // Values are not clamped.
        bool ok = Field(l, t, "r"u8, 1, out double rr, 0) & Field(l, t, "g"u8, 2, out double gg, 0) &
                  Field(l, t, "b"u8, 3, out double bb, 0) & Field(l, t, "a"u8, 4, out double aa, 1);
        (r, g, b, a) = ((float)rr, (float)gg, (float)bb, (float)aa);
        return ok;
    }

    internal static bool HasField(IntPtr l, int i, ReadOnlySpan<byte> name)
    {
        if (lua_type(l, i) != TypeTable)
            return false;
        int t = lua_absindex(l, i);
        PushString(l, name);
        // lua_rawget returns the type of the value it pushed, so a field holding false still
        // counts as present.
        bool has = lua_rawget(l, t) != TypeNil;
        lua_pop(l, 1);
        return has;
    }

    // ------------------------------------------------------------ overloads

    /// <summary>
    /// Picks the form whose parameters fit the arguments best (by count, then by Lua types);
    /// <paramref name="count"/> is the number of script arguments, not counting self.
    /// -1 when none fits.
    /// </summary>
    public static int SelectOverload(IntPtr l, int count, LuaOverload[] overloads)
    {
        // Zero means "does not fit", so a form has to score above it to be chosen.
        int best = -1, bestScore = 0;
        bool countFits = false;
        foreach (LuaOverload o in overloads)
            countFits |= count >= o.Required && count <= o.Parameters.Length;
        // Extra arguments are ignored (as Lua does) only when no form takes that many.
        for (int pass = countFits ? 0 : 1; pass < (countFits ? 1 : 2); pass++)
        {
            for (int k = 0; k < overloads.Length; k++)
            {
                LuaOverload o = overloads[k];
                if (count < o.Required || (pass == 0 ? count > o.Parameters.Length : count <= o.Parameters.Length))
                    continue;
                // Starting at 1 lets a form without parameters win when no arguments are given.
                int score = 1;
                // Optional parameters that were not passed are not scored. A zero from one
                // parameter rules out the whole form and ends the loop.
                for (int p = 0; p < o.Parameters.Length && p < count && score > 0; p++)
                {
                    // FirstIndex turns the parameter number into a stack slot, which makes room
                    // for self in instance forms.
                    int index = p + o.FirstIndex;
                    // nil for a parameter with a default means "not given"
                    int s = p >= o.Required && IsNil(l, index) ? 1 : o.Parameters[p].Score(l, index);
                    score = s == 0 ? 0 : score + s;
                }
                // The strict comparison keeps the earlier form on a tie, so the order of the
                // overloads array matters.
                if (score > bestScore)
                {
                    best = k;
                    bestScore = score;
                }
            }
        }
        return best;
    }
}
