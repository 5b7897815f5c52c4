/*
 * Converts values between C# and Lua. PushValue sends numbers, text, vectors and lists by value
 * and passes other objects to PushObject, which wraps them in a userdata holding a host cookie and
 * a slot number of the Objects table. ToClr and ReadAs go the other way, and ObjectAt turns a
 * userdata back into its object. A weak cache in the registry maps slots to userdata, so a
 * repeated push yields the same one. InitObjectCache and InitValueMetatables must both have run
 * before objects or vectors are pushed.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Qmx.Scripting.Binding;
using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Scripting;

// How C# values cross into the script state and back.
public sealed unsafe partial class LuaHost
{
    /// <summary>
    /// Registry references of metatables by C# type. Besides the bound types it collects the
    /// answers MetatableFor worked out for unbound ones.
    /// </summary>
    private readonly Dictionary<Type, int> _typeMetatables = new();
    /// <summary>
    /// Registry reference of the fallback metatable, for objects with no bound type anywhere in
    /// their base chain.
    /// </summary>
    private int _plainObjectMt;
    private int _vector2Mt, _vector3Mt, _vector4Mt, _quaternionMt, _colorMt;

    private void InitObjectCache()
    {
        // slot -> userdata, weak in its values so a userdata nothing else holds can be collected.
        lua_createtable(_l, 0, 0);
        // The metatable is built above the cache on the stack; setting it pops it, and the last
        // call pops the cache into the registry, so the stack ends as it began.
        lua_createtable(_l, 0, 1);
        PushString(_l, "__mode"u8);
        PushString(_l, "v"u8);
        lua_rawset(_l, -3);
        lua_setmetatable(_l, -2);
        // Stored under a pointer key, which cannot collide with the integer keys luaL_ref hands
        // out in the same table.
        lua_rawsetp(_l, RegistryIndex, LuaArgs.CacheKey);
    }

    /// <summary>
    /// The field names must match those of the script-side glue table, since each metatable is
    /// looked up by name.
    /// </summary>
    private void InitValueMetatables(int glue)
    {
        _plainObjectMt = RefField(glue, "plain_object_mt"u8);
        _vector2Mt = RefField(glue, "vector2_mt"u8);
        _vector3Mt = RefField(glue, "vector3_mt"u8);
        _vector4Mt = RefField(glue, "vector4_mt"u8);
        _quaternionMt = RefField(glue, "quaternion_mt"u8);
        _colorMt = RefField(glue, "color_mt"u8);
    }

    internal int Vector2Metatable => _vector2Mt;
    internal int Vector3Metatable => _vector3Mt;
    internal int Vector4Metatable => _vector4Mt;
    internal int QuaternionMetatable => _quaternionMt;
    internal int ColorMetatable => _colorMt;

    /// <summary>
    /// Bind a base type before objects of its unbound subclasses are pushed: MetatableFor remembers
    /// what it found for a subclass, and this call does not refresh those entries.
    /// </summary>
    internal void SetTypeMetatable(Type type, int metatableRef) => _typeMetatables[type] = metatableRef;

    /// <summary>The metatable of the nearest bound type (the object's own, a base, or the plain one).</summary>
    private int MetatableFor(Type type)
    {
        if (_typeMetatables.TryGetValue(type, out int mt))
            return mt;
        mt = _plainObjectMt;
        // Walks from the direct base upwards, so the most derived bound class wins. Interfaces are
        // not considered.
        for (Type? t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (_typeMetatables.TryGetValue(t, out int found))
            {
                mt = found;
                break;
            }
        }
        // Stores the fallback as well, so the walk happens once for each type.
        _typeMetatables[type] = mt;
        return mt;
    }

    /// <summary>Pushes an object as its userdata: the same userdata while one lives, nil when null or destroyed.</summary>
    internal void PushObject(IntPtr l, object? value)
    {
        if (value is null || EngineObjects.IsDestroyed(value))
        {
            lua_pushnil(l);
            return;
        }
        // The cache table stays beneath whatever follows and must be removed on both ways out, so
        // that exactly one value is left pushed.
        lua_rawgetp(l, RegistryIndex, LuaArgs.CacheKey);
        if (Objects.TryGetSlot(value, out int slot))
        {
            if (lua_rawgeti(l, -1, slot) == TypeUserData)
            {
                lua_remove(l, -2);
                return;
            }
            // The slot is still taken but its userdata has been collected: Lua clears weak values
            // before it runs finalizers. Drop the nil and create another userdata for the object.
            lua_pop(l, 1);
        }
        slot = Objects.AddUserdata(value);
        var box = (ObjectUserdata*)lua_newuserdatauv(l, (nuint)sizeof(ObjectUserdata), 0);
        // Both fields are filled before the metatable goes on, because its __gc and the other
        // metamethods read them through SlotAt and ObjectAt.
        box->Cookie = Cookie;
        box->Slot = slot;
        lua_rawgeti(l, RegistryIndex, MetatableFor(value.GetType()));
        lua_setmetatable(l, -2);
        // Storing pops a value, so a duplicate goes into the cache. The stack then holds cache and
        // userdata, and removing index -2 leaves just the userdata.
        lua_pushvalue(l, -1);
        lua_rawseti(l, -3, slot);
        lua_remove(l, -2);
    }

    /// <summary>The object behind a userdata of this host, or null (not ours, or released).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal object? ObjectAt(IntPtr l, int index)
    {
        var box = (ObjectUserdata*)lua_touserdata(l, index);
        // The order matters: the size is checked before the cookie is read, so a smaller foreign
        // block is never read past its end. The cookie then rejects userdata of the same size made
        // by another host.
        if (box is null || lua_rawlen(l, index) != (ulong)sizeof(ObjectUserdata) || box->Cookie != Cookie)
            return null;
        return Objects.Get(box->Slot);
    }

    /// <summary>
    /// Returns 0 for anything that is not a userdata of this host; callers treat 0 as "no slot".
    /// Unlike ObjectAt it does not look the object up, so equality and release work on the number
    /// alone.
    /// </summary>
    internal int SlotAt(IntPtr l, int index)
    {
        var box = (ObjectUserdata*)lua_touserdata(l, index);
        if (box is null || lua_rawlen(l, index) != (ulong)sizeof(ObjectUserdata) || box->Cookie != Cookie)
            return 0;
        return box->Slot;
    }

    /// <summary>Pushes any supported C# value (the dynamic path: callbacks, globals).</summary>
    public void PushValue(IntPtr l, object? value)
    {
        switch (value)
        {
            // The common kinds first: this is the shell's callback path.
            case null: lua_pushnil(l); break;
            case string s: PushString(l, s); break;
            case int i: lua_pushinteger(l, i); break;
            case bool b: lua_pushboolean(l, b ? 1 : 0); break;
            case double d: lua_pushnumber(l, d); break;
            case byte[] bytes: LuaPush.Bytes(l, bytes); break;
            case long i: lua_pushinteger(l, i); break;
            case short i: lua_pushinteger(l, i); break;
            case byte i: lua_pushinteger(l, i); break;
            case sbyte i: lua_pushinteger(l, i); break;
            case ushort i: lua_pushinteger(l, i); break;
            case uint i: lua_pushinteger(l, i); break;
            // Values above long.MaxValue wrap to negative: ulong.MaxValue arrives in Lua as -1.
            case ulong i: lua_pushinteger(l, unchecked((long)i)); break;
            case float f: lua_pushnumber(l, f); break;
            // A double keeps about 15 to 17 significant digits, so a longer decimal is rounded.
            case decimal d: lua_pushnumber(l, (double)d); break;
            case char c: PushString(l, c.ToString()); break;
            case ReadOnlyMemory<byte> memory: LuaPush.Bytes(l, memory.Span); break;
            case ScriptReference held: held.Push(l); break;
            case Vector2 v: LuaPush.PushVector(l, _vector2Mt, v.X, v.Y); break;
            case Vector3 v: LuaPush.PushVector(l, _vector3Mt, v.X, v.Y, v.Z); break;
            case Vector4 v: LuaPush.PushVector(l, _vector4Mt, v.X, v.Y, v.Z, v.W); break;
            case Quaternion q: LuaPush.PushVector(l, _quaternionMt, q.X, q.Y, q.Z, q.W); break;
            // A boxed enum does not match the integer cases above, so it needs its own; scripts
            // see the underlying number.
            case Enum e: lua_pushinteger(l, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
            default:
                if (EngineObjects.TryPushValue(this, l, value))
                    break;
                // Arrays and lists are copied into a new table, so later changes on either side
                // are not shared. byte[] was taken earlier and becomes a string instead.
                if (value is System.Collections.IList list and not System.Collections.IDictionary)
                {
                    lua_createtable(l, list.Count, 0);
                    for (int k = 0; k < list.Count; k++)
                    {
                        // Each nested list leaves its table on the stack while its elements are
                        // pushed, so room is requested again for every element.
                        lua_checkstack(l, 4);
                        PushValue(l, list[k]);
                        // Lua lists start at 1, so list[0] lands at key 1. A null element stores
                        // nil and leaves a hole, which makes the table's length unreliable.
                        lua_rawseti(l, -2, k + 1);
                    }
                    break;
                }
                PushObject(l, value);
                break;
        }
    }

    /// <summary>A Lua value as a C# value: nil null, integers long, floats double, strings string, tables and functions as handles, objects as themselves.</summary>
    public object? ToClr(IntPtr l, int index)
    {
        switch (lua_type(l, index))
        {
            case TypeBoolean: return lua_toboolean(l, index) != 0;
            case TypeNumber:
                // Lua keeps integers and floats apart: 3 comes back as a long, 3.0 as a double.
                if (lua_isinteger(l, index) != 0)
                    return lua_tointegerx(l, index, null);
                return lua_tonumberx(l, index, null);
            case TypeString: return ToText(l, index);
            case TypeUserData: return ObjectAt(l, index) is { } o && !EngineObjects.IsDestroyed(o) ? o : null;
            case TypeFunction:
                // luaL_ref pops what it stores, so a copy is pushed to leave the caller's slot
                // alone. The registry reference keeps the function alive for the handle.
                lua_pushvalue(l, index);
                return new ScriptFunction(this, luaL_ref(l, RegistryIndex));
            case TypeTable:
                lua_pushvalue(l, index);
                return new ScriptTable(this, luaL_ref(l, RegistryIndex));
            // Nil, a missing argument, light userdata and coroutines all end up as null.
            default: return null;
        }
    }

    /// <summary>Reads a Lua value as a <typeparamref name="T"/> (byte buffers stay binary).</summary>
    public T? ReadAs<T>(IntPtr l, int index)
    {
        // Must come before ToClr, which would decode the string as UTF-8 and damage binary
        // content.
        if (typeof(T) == typeof(byte[]))
            return (T?)(object?)LuaArgs.ReadBytes(l, index);
        // A failed attempt is no error yet: it falls through to ToClr, where nil gives the default
        // value and any other mismatch throws.
        if (typeof(T) == typeof(Vector2) && LuaArgs.TryVector2(l, index, out Vector2 v2)) return (T)(object)v2;
        if (typeof(T) == typeof(Vector3) && LuaArgs.TryVector3(l, index, out Vector3 v3)) return (T)(object)v3;
        if (typeof(T) == typeof(Vector4) && LuaArgs.TryVector4(l, index, out Vector4 v4)) return (T)(object)v4;
        if (typeof(T) == typeof(Quaternion) && LuaArgs.TryQuaternion(l, index, out Quaternion q)) return (T)(object)q;
        if (EngineObjects.TryRead(l, index, out T? engineValue))
            return engineValue;
        if (typeof(T) == typeof(string[]) || typeof(T) == typeof(int[]) || typeof(T) == typeof(long[]) ||
            typeof(T) == typeof(double[]) || typeof(T) == typeof(float[]) || typeof(T) == typeof(bool[]))
            return ReadArray<T>(l, index);
        object? value = ToClr(l, index);
        // Nil becomes default, so an int reads as 0. A float becomes an int only when it is whole:
        // 3.0 gives 3, while 3.5 matches no arm and throws ScriptException. A whole number outside
        // the target's range, such as 5000000000 for int, throws OverflowException from the
        // checked cast.
        return value switch
        {
            null => default,
            T t => t,
            long n when typeof(T) == typeof(int) => (T)(object)checked((int)n),
            long n when typeof(T) == typeof(double) => (T)(object)(double)n,
            long n when typeof(T) == typeof(float) => (T)(object)(float)n,
            double d when typeof(T) == typeof(float) => (T)(object)(float)d,
            double d when typeof(T) == typeof(int) && d == Math.Floor(d) => (T)(object)checked((int)d),
            double d when typeof(T) == typeof(long) && d == Math.Floor(d) => (T)(object)checked((long)d),
            _ => throw new ScriptException($"the script value is a {value.GetType().Name}, not a {typeof(T).Name}"),
        };
    }

    /// <summary>
    /// Nil gives a null array, while a value that cannot be read as a list of the element type
    /// throws.
    /// </summary>
    private T? ReadArray<T>(IntPtr l, int index)
    {
        if (lua_type(l, index) == TypeNil)
            return default;
        // The last arm assumes bool[], so a new element type needs an arm here as well as a test
        // in ReadAs.
        object? result =
            typeof(T) == typeof(string[]) ? LuaArgs.TryArray(l, index, LuaArgs.ReadStringElement, out string?[]? s) ? s : null :
            typeof(T) == typeof(int[]) ? LuaArgs.TryArray(l, index, LuaArgs.ReadInt32Element, out int[]? i) ? i : null :
            typeof(T) == typeof(long[]) ? LuaArgs.TryArray(l, index, LuaArgs.ReadInt64Element, out long[]? n) ? n : null :
            typeof(T) == typeof(double[]) ? LuaArgs.TryArray(l, index, LuaArgs.ReadDoubleElement, out double[]? d) ? d : null :
            typeof(T) == typeof(float[]) ? LuaArgs.TryArray(l, index, LuaArgs.ReadSingleElement, out float[]? f) ? f : null :
            LuaArgs.TryArray(l, index, LuaArgs.ReadBooleanElement, out bool[]? b) ? b : null;
        return result is null ? throw new ScriptException($"the script value is not a list of {typeof(T).GetElementType()!.Name}") : (T)result;
    }
}
