/*
 * Turns a Lua table into protobuf wire bytes by walking the plan's fields rather than the table's
 * keys, so fields come out in plan order. Encode pins the table's stack index and hands over to
 * Write, which recurses through WriteSingle for nested messages, groups, list elements and map
 * values. The levels share one Lua stack and one WireWriter: each step pops what it pushed before
 * the next begins, and bytes are appended in call order. Bad input ends in a SchemaException, by
 * which time earlier fields may already be in the writer.
 */
using System.Text;
using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Shell.Schema;

/// <summary>
/// Encodes a Lua table as a message of a plan, reading the table in place (raw reads, no
/// metamethods). It takes what the decoder gives: fields by name, sequences for repeated fields,
/// tables for maps, enum names or numbers, 64-bit values as Lua integers. Singular fields without
/// presence that hold their default are left out, as the protobuf library leaves them out; a key
/// that names no field, a value of the wrong Lua type, a number out of the field's range and two
/// members of one oneof are errors that name the field.
/// </summary>
internal static unsafe class LuaMessageEncoder
{
    /// <summary>Encodes the table at <paramref name="index"/> into <paramref name="w"/> (emptied first).</summary>
    public static void Encode(IntPtr l, int index, MessagePlan plan, WireWriter w)
    {
        w.Reset();
        // A relative index such as -1 would point at something else once a field value is pushed,
        // so it is made absolute first.
        int table = lua_absindex(l, index);
        if (lua_type(l, table) != TypeTable)
            throw new SchemaException($"{plan.FullName}: table expected, got {TypeName(lua_type(l, table))}");
        Write(l, table, plan, w, 0);
    }

    /// <summary>
    /// Appends one message body without its own tag or length, which the caller has to write. The
    /// table index must be absolute.
    /// </summary>
    private static void Write(IntPtr l, int table, MessagePlan plan, WireWriter w, int depth)
    {
        // Also stops a table that contains itself, which would otherwise recurse without end.
        if (depth >= WireReader.MaxDepth)
            throw new SchemaException($"{plan.FullName}: nesting deeper than {WireReader.MaxDepth} levels (does a table contain itself?)");
        // Reserved again at each level, because a nested message is written while its parents'
        // values are still on the stack.
        LuaMessageDecoder.Reserve(l);
        var fields = plan.Fields;
        // Holds, for each oneof, the index of the member already written, or -1 while there is
        // none.
        Span<int> oneofs = plan.Oneofs.Length <= 16 ? stackalloc int[plan.Oneofs.Length] : new int[plan.Oneofs.Length];
        oneofs.Fill(-1);
        // Counts the fields present in the table; CheckKeys compares it with the number of keys.
        int found = 0;
        foreach (var f in fields)
        {
            LuaMessageDecoder.PushName(l, f);
            // The raw get replaces the pushed name with the value, so one pop clears the slot on
            // either path.
            if (lua_rawget(l, table) == TypeNil)
            {
                lua_pop(l, 1);
                if (f.Required)
                    throw new SchemaException($"{f.FullName}: required field missing");
                continue;
            }
            found++;
            if (f.Oneof >= 0)
            {
                if (oneofs[f.Oneof] >= 0)
                    throw new SchemaException($"{f.FullName}: {fields[oneofs[f.Oneof]].FullName} is set too, and both belong to oneof '{plan.Oneofs[f.Oneof]}'");
                oneofs[f.Oneof] = f.Index;
            }
            int value = lua_gettop(l);
            // Maps are tested first because FieldPlan.Repeated is false for them, and WriteSingle
            // would take the map for a single entry message.
            if (f.IsMap)
                WriteMap(l, value, f, w, depth);
            else if (f.Repeated)
                WriteList(l, value, f, w, depth);
            else
                WriteSingle(l, value, f, w, depth, skipDefault: !f.Presence);
            lua_pop(l, 1);
        }
        // Runs last because it needs the final count of fields found.
        CheckKeys(l, table, plan, found);
    }

    /// <summary>
    /// Writes one tagged value. With skipDefault a zero, false or empty value writes nothing, not
    /// even its tag; messages and groups ignore the flag.
    /// </summary>
    private static void WriteSingle(IntPtr l, int index, FieldPlan f, WireWriter w, int depth, bool skipDefault)
    {
        switch (f.Kind)
        {
            case ValueKind.Message:
            {
                ExpectTable(l, index, f);
                w.Tag(f.Number, WireType.LengthDelimited);
                // The length is known only after the body is written, so the hole is kept and
                // closed by EndLength once the nested Write returns.
                int hole = w.BeginLength();
                Write(l, index, f.Message!, w, depth + 1);
                w.EndLength(hole);
                return;
            }
            case ValueKind.Group:
                ExpectTable(l, index, f);
                // A group carries no length; the end tag with the same field number closes it.
                w.Tag(f.Number, WireType.StartGroup);
                Write(l, index, f.Message!, w, depth + 1);
                w.Tag(f.Number, WireType.EndGroup);
                return;
            case ValueKind.String:
            case ValueKind.Bytes:
            {
                var bytes = Bytes(l, index, f);
                if (skipDefault && bytes.IsEmpty)
                    return;
                w.Tag(f.Number, WireType.LengthDelimited);
                w.LengthDelimited(bytes);
                return;
            }
            default:
                WriteValue(l, index, f, w, tagged: true, skipDefault);
                return;
        }
    }

    /// <summary>
    /// Elements run from 1 to the raw length. A nil among them fails the element's type check
    /// instead of being passed over.
    /// </summary>
    private static void WriteList(IntPtr l, int list, FieldPlan f, WireWriter w, int depth)
    {
        ExpectTable(l, list, f);
        long count = (long)lua_rawlen(l, list);
        // An empty list leaves no bytes, not even an empty packed run; the decoder fills in an
        // empty table for it.
        if (count == 0)
            return;
        if (f.Packed)
        {
            w.Tag(f.Number, WireType.LengthDelimited);
            int hole = w.BeginLength();
            for (long i = 1; i <= count; i++)
            {
                lua_rawgeti(l, list, i);
                WriteValue(l, lua_gettop(l), f, w, tagged: false, skipDefault: false);
                lua_pop(l, 1);
            }
            w.EndLength(hole);
            return;
        }
        for (long i = 1; i <= count; i++)
        {
            lua_rawgeti(l, list, i);
            // Defaults must be written here: if zeros were skipped, {5, 0, 7} would come back as
            // {5, 7}.
            WriteSingle(l, lua_gettop(l), f, w, depth, skipDefault: false);
            lua_pop(l, 1);
        }
    }

    /// <summary>
    /// Writes each pair as an entry message with the key as field 1 and the value as field 2. Lua
    /// promises no order for the walk, so neither do the bytes.
    /// </summary>
    private static void WriteMap(IntPtr l, int map, FieldPlan f, WireWriter w, int depth)
    {
        ExpectTable(l, map, f);
        var key = f.MapKey;
        var value = f.MapValue;
        lua_pushnil(l);
        while (lua_next(l, map) != 0)
        {
            int top = lua_gettop(l);
            w.Tag(f.Number, WireType.LengthDelimited);
            int hole = w.BeginLength();
            WriteSingle(l, top - 1, key, w, depth, skipDefault: false);
            // The entry counts as a nesting level of its own, matching how the decoder counts
            // depth.
            WriteSingle(l, top, value, w, depth + 1, skipDefault: false);
            w.EndLength(hole);
            // Only the value is popped; lua_next needs the key to find the next pair.
            lua_pop(l, 1);
        }
    }

    /// <summary>A number, boolean or enum value, with its tag unless it is an element of a packed run.</summary>
    private static void WriteValue(IntPtr l, int index, FieldPlan f, WireWriter w, bool tagged, bool skipDefault)
    {
        switch (f.Kind)
        {
            case ValueKind.Float:
            {
                float v = (float)Number(l, index, f);
                // The test is on the narrowed float, so a double such as 1e-50 counts as 0 here.
                if (skipDefault && v == 0)
                    return;
                if (tagged) w.Tag(f.Number, WireType.Fixed32);
                w.Fixed32(BitConverter.SingleToUInt32Bits(v));
                return;
            }
            case ValueKind.Double:
            {
                double v = Number(l, index, f);
                if (skipDefault && v == 0)
                    return;
                if (tagged) w.Tag(f.Number, WireType.Fixed64);
                w.Fixed64(BitConverter.DoubleToUInt64Bits(v));
                return;
            }
            case ValueKind.Bool:
            {
                if (lua_type(l, index) != TypeBoolean)
                    throw Expected(l, index, f, "boolean");
                bool v = lua_toboolean(l, index) != 0;
                if (skipDefault && !v)
                    return;
                if (tagged) w.Tag(f.Number, WireType.Varint);
                w.Varint(v ? 1UL : 0UL);
                return;
            }
        }
        // The kinds left are all integers on the wire, range-checked before any tag is written.
        long n = f.Kind == ValueKind.Enum ? EnumNumber(l, index, f) : Integer(l, index, f);
        if (skipDefault && n == 0)
            return;
        if (tagged) w.Tag(f.Number, f.Wire);
        switch (f.Kind)
        {
            // Zigzag keeps small negatives short: -3 gives -6 ^ -1 = 5, and 3 gives 6. The uint
            // cast prevents sign extension to 64 bits.
            case ValueKind.SInt32: w.Varint((uint)(((int)n << 1) ^ ((int)n >> 31))); return;
            case ValueKind.SInt64: w.Varint((ulong)((n << 1) ^ (n >> 63))); return;
            case ValueKind.Fixed32:
            case ValueKind.SFixed32: w.Fixed32((uint)n); return;
            case ValueKind.Fixed64:
            case ValueKind.SFixed64: w.Fixed64((ulong)n); return;
            default: w.Varint((ulong)n); return; // int32 and enums sign-extend to 64 bits, as the wire format says
        }
    }

    /// <summary>
    /// Accepts Lua integers and floats with a whole value, so 3.0 passes as 3 while 3.5 and the
    /// string "3" are refused.
    /// </summary>
    private static long Integer(IntPtr l, int index, FieldPlan f)
    {
        long v;
        if (lua_isinteger(l, index) != 0)
        {
            v = lua_tointegerx(l, index, null);
        }
        else if (lua_type(l, index) == TypeNumber)
        {
            double d = lua_tonumberx(l, index, null);
            // NaN fails the floor comparison and infinities fail the bounds. The upper bound,
            // 2^63, is excluded because long ends one below it.
            if (d != Math.Floor(d) || d < -9.2233720368547758E18 || d >= 9.2233720368547758E18)
                throw new SchemaException($"{f.FullName}: integer expected, got number with a fraction ({d})");
            v = (long)d;
        }
        else
        {
            throw Expected(l, index, f, "integer");
        }
        (long min, long max) = f.Kind switch
        {
            ValueKind.Int32 or ValueKind.SInt32 or ValueKind.SFixed32 => (int.MinValue, int.MaxValue),
            ValueKind.UInt32 or ValueKind.Fixed32 => (0L, uint.MaxValue),
            _ => (long.MinValue, long.MaxValue), // uint64 and fixed64 take the 64 bits as they are
        };
        if (v < min || v > max)
            throw new SchemaException($"{f.FullName}: {v} is out of range for {f.Kind.ToString().ToLowerInvariant()}");
        return v;
    }

    private static long EnumNumber(IntPtr l, int index, FieldPlan f)
    {
        // A string is looked up only as a name, so "2" is not read as the number 2.
        if (lua_type(l, index) == TypeString)
        {
            nuint length;
            byte* p = lua_tostringbytes(l, index, &length);
            var name = new ReadOnlySpan<byte>(p, (int)length);
            if (f.Enum!.TryNumberOf(name, out int number))
                return number;
            throw new SchemaException($"{f.FullName}: '{Encoding.UTF8.GetString(name)}' is not a value of {f.Enum.FullName}");
        }
        if (lua_type(l, index) != TypeNumber)
            throw Expected(l, index, f, "enum name or number");
        long n = lua_isinteger(l, index) != 0 ? lua_tointegerx(l, index, null) : (long)lua_tonumberx(l, index, null);
        // Comparing with the truncated value rejects fractions: 2.5 becomes 2 and differs, while
        // 2.0 passes.
        if (n < int.MinValue || n > int.MaxValue || (lua_isinteger(l, index) == 0 && lua_tonumberx(l, index, null) != n))
            throw new SchemaException($"{f.FullName}: {lua_tonumberx(l, index, null)} is not an enum number");
        return n;
    }

    private static double Number(IntPtr l, int index, FieldPlan f)
    {
        if (lua_type(l, index) != TypeNumber)
            throw Expected(l, index, f, "number");
        return lua_tonumberx(l, index, null);
    }

    /// <summary>
    /// The span points into memory owned by Lua, so it must be used while the string is still on
    /// the stack.
    /// </summary>
    private static ReadOnlySpan<byte> Bytes(IntPtr l, int index, FieldPlan f)
    {
        if (lua_type(l, index) != TypeString)
            throw Expected(l, index, f, "string");
        nuint length;
        byte* p = lua_tostringbytes(l, index, &length);
        return new ReadOnlySpan<byte>(p, (int)length);
    }

    private static void ExpectTable(IntPtr l, int index, FieldPlan f)
    {
        if (lua_type(l, index) != TypeTable)
            throw Expected(l, index, f, "table");
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so that callers write throw and the compiler
    /// sees the path end.
    /// </summary>
    private static SchemaException Expected(IntPtr l, int index, FieldPlan f, string expected) =>
        new($"{f.FullName}: {expected} expected, got {TypeName(lua_type(l, index))}");

    /// <summary>Every key of a message table must name a field; counting them first keeps the usual case to one walk.</summary>
    private static void CheckKeys(IntPtr l, int table, MessagePlan plan, int found)
    {
        int keys = 0;
        lua_pushnil(l);
        while (lua_next(l, table) != 0)
        {
            keys++;
            lua_pop(l, 1);
        }
        // Each field found accounts for one distinct key, so equal counts leave no stranger. Three
        // keys with two found start the second walk, which names the culprit.
        if (keys == found)
            return;
        lua_pushnil(l);
        while (lua_next(l, table) != 0)
        {
            lua_pop(l, 1);
            // The type is checked before the bytes are read, because Lua's string conversion would
            // change a number key in place and confuse lua_next.
            if (lua_type(l, -1) != TypeString)
                throw new SchemaException($"{plan.FullName}: a {TypeName(lua_type(l, -1))} key names no field");
            nuint length;
            byte* p = lua_tostringbytes(l, -1, &length);
            var name = new ReadOnlySpan<byte>(p, (int)length);
            if (plan.Field(name) is null)
                throw new SchemaException($"{plan.FullName}: no field named '{Encoding.UTF8.GetString(name)}'");
        }
    }
}
