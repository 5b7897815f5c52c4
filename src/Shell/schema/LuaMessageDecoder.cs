using static Qmx.Scripting.Interop.LuaNative;

namespace Qmx.Shell.Schema;

/// <summary>
/// Decodes wire bytes straight into a Lua table on the stack: numbers, booleans and strings are
/// pushed as they are read, with no managed value in between. Fields are keyed by their schema
/// names; repeated fields are sequences, maps are tables, enums are names (a number the schema
/// does not name stays a number), and fields the schema does not know are stepped over.
/// Singular fields without presence that the bytes leave out are filled in with their defaults
/// (0, false, "", the enum's zero value); repeated fields and maps with an empty table; messages,
/// oneof members and optional fields stay nil.
/// </summary>
internal static unsafe class LuaMessageDecoder
{
    /// <summary>Pushes the message decoded from <paramref name="data"/>.</summary>
    public static void Decode(IntPtr l, MessagePlan plan, ReadOnlySpan<byte> data)
    {
        var reader = new WireReader(data);
        Reserve(l);
        lua_createtable(l, 0, plan.Fields.Length);
        Read(l, plan, ref reader, data.Length, 0, 0, fillDefaults: true);
    }

    /// <summary>Reads fields into the table on top until the limit (or, for a group, its end tag).</summary>
    private static void Read(IntPtr l, MessagePlan plan, ref WireReader r, int limit, int groupNumber, int depth, bool fillDefaults)
    {
        if (depth >= WireReader.MaxDepth)
            throw new SchemaException($"{plan.FullName}: nesting deeper than {WireReader.MaxDepth} levels");
        var fields = plan.Fields;
        // Room for a name, a value, a nested table and one open list per repeated field.
        Reserve(l, fields.Length + 6);
        int table = lua_gettop(l);
        Span<bool> seen = fields.Length <= 64 ? stackalloc bool[fields.Length] : new bool[fields.Length];
        // Where a repeated field's list sits on the stack while this message is read, and its length.
        Span<int> lists = fields.Length <= 64 ? stackalloc int[fields.Length] : new int[fields.Length];
        Span<long> counts = fields.Length <= 64 ? stackalloc long[fields.Length] : new long[fields.Length];
        Span<int> oneofs = plan.Oneofs.Length <= 16 ? stackalloc int[plan.Oneofs.Length] : new int[plan.Oneofs.Length];
        oneofs.Fill(-1);
        bool ended = groupNumber == 0;
        while (r.Position < limit)
        {
            ulong tag = r.ReadVarint(limit, plan.FullName);
            int number = WireReader.TagNumber(tag, plan.FullName);
            int wire = (int)(tag & 7);
            if (wire == WireType.EndGroup)
            {
                if (number != groupNumber)
                    throw new SchemaException($"{plan.FullName}: end of group {number} without its start");
                ended = true;
                break;
            }
            var f = plan.Field(number);
            if (f is null)
            {
                r.Skip(wire, number, limit, depth, plan.FullName);
                continue;
            }
            if (f.IsMap || f.Repeated)
            {
                bool packed = f.Repeated && wire == WireType.LengthDelimited && WireType.IsPackable(f.Kind);
                if (!(f.IsMap ? wire == WireType.LengthDelimited : packed || wire == f.Wire))
                {
                    r.Skip(wire, number, limit, depth, f.FullName);
                    continue;
                }
                if (lists[f.Index] == 0)
                    lists[f.Index] = OpenList(l, table, f, out counts[f.Index]);
                if (f.IsMap)
                    ReadMapEntry(l, lists[f.Index], f, ref r, limit, depth);
                else if (packed)
                    counts[f.Index] = ReadPacked(l, lists[f.Index], counts[f.Index], f, ref r, limit);
                else
                    ReadElement(l, lists[f.Index], ++counts[f.Index], f, ref r, limit, depth);
                seen[f.Index] = true;
                continue;
            }
            if (wire != f.Wire)
            {
                // As the protobuf library does: a value of another wire type is an unknown field.
                r.Skip(wire, number, limit, depth, f.FullName);
                continue;
            }
            if (f.Oneof >= 0)
            {
                int other = oneofs[f.Oneof];
                if (other >= 0 && other != f.Index)
                {
                    PushName(l, fields[other]);
                    lua_pushnil(l);
                    lua_rawset(l, table);
                }
                oneofs[f.Oneof] = f.Index;
            }
            PushName(l, f);
            if (f.Kind is ValueKind.Message or ValueKind.Group)
            {
                // A message given twice is merged, as the protobuf library merges it.
                bool merge = false;
                if (seen[f.Index])
                {
                    lua_pushvalue(l, -1);
                    merge = lua_rawget(l, table) == TypeTable;
                    if (!merge)
                        lua_pop(l, 1);
                }
                if (!merge)
                    lua_createtable(l, 0, f.Message!.Fields.Length);
                ReadNested(l, f, ref r, limit, depth, fillDefaults: !merge);
            }
            else
            {
                PushScalar(l, f, ref r, limit);
            }
            lua_rawset(l, table);
            seen[f.Index] = true;
        }
        if (!ended)
            throw new SchemaException($"{plan.FullName}: group {groupNumber} has no end");
        lua_settop(l, table); // the open lists
        if (fillDefaults)
            FillDefaults(l, plan, table, seen);
    }

    private static void ReadNested(IntPtr l, FieldPlan f, ref WireReader r, int limit, int depth, bool fillDefaults)
    {
        if (f.Kind == ValueKind.Group)
        {
            Read(l, f.Message!, ref r, limit, f.Number, depth + 1, fillDefaults);
            return;
        }
        int end = r.ReadLengthEnd(limit, f.FullName);
        Read(l, f.Message!, ref r, end, 0, depth + 1, fillDefaults);
    }

    private static void ReadElement(IntPtr l, int list, long position, FieldPlan f, ref WireReader r, int limit, int depth)
    {
        if (f.Kind is ValueKind.Message or ValueKind.Group)
        {
            lua_createtable(l, 0, f.Message!.Fields.Length);
            ReadNested(l, f, ref r, limit, depth, fillDefaults: true);
        }
        else
        {
            PushScalar(l, f, ref r, limit);
        }
        lua_rawseti(l, list, position);
    }

    /// <summary>Appends a packed run to the list; gives the list's new length.</summary>
    private static long ReadPacked(IntPtr l, int list, long count, FieldPlan f, ref WireReader r, int limit)
    {
        int end = r.ReadLengthEnd(limit, f.FullName);
        while (r.Position < end)
        {
            PushValue(l, f, ref r, end);
            lua_rawseti(l, list, ++count);
        }
        return count;
    }

    private static void ReadMapEntry(IntPtr l, int map, FieldPlan f, ref WireReader r, int limit, int depth)
    {
        int end = r.ReadLengthEnd(limit, f.FullName);
        lua_createtable(l, 0, 2);
        Read(l, f.Message!, ref r, end, 0, depth + 1, fillDefaults: true);
        int entry = lua_gettop(l);
        PushName(l, f.MapKey);
        lua_rawget(l, entry);
        PushName(l, f.MapValue);
        if (lua_rawget(l, entry) == TypeNil && f.MapValue.Message is { } valuePlan)
        {
            // An entry without its message value holds the empty message.
            lua_pop(l, 1);
            lua_createtable(l, 0, valuePlan.Fields.Length);
            Read(l, valuePlan, ref r, r.Position, 0, depth + 1, fillDefaults: true);
        }
        lua_rawset(l, map);
        lua_settop(l, entry - 1);
    }

    /// <summary>
    /// Leaves the list (or map) table of a field on the stack, made on first use (or found, when a
    /// message given twice is merged), and gives its stack index and its length.
    /// </summary>
    private static int OpenList(IntPtr l, int table, FieldPlan f, out long count)
    {
        PushName(l, f);
        if (lua_rawget(l, table) == TypeTable)
        {
            count = (long)lua_rawlen(l, -1);
            return lua_gettop(l);
        }
        lua_pop(l, 1);
        lua_createtable(l, f.IsMap ? 0 : 8, f.IsMap ? 4 : 0);
        PushName(l, f);
        lua_pushvalue(l, -2);
        lua_rawset(l, table);
        count = 0;
        return lua_gettop(l);
    }

    private static void PushScalar(IntPtr l, FieldPlan f, ref WireReader r, int limit)
    {
        if (f.Kind is ValueKind.String or ValueKind.Bytes)
        {
            int end = r.ReadLengthEnd(limit, f.FullName);
            PushString(l, r.Slice(r.Position, end));
            r.Position = end;
            return;
        }
        PushValue(l, f, ref r, limit);
    }

    /// <summary>Pushes one numeric, boolean or enum value (the element form of packed runs).</summary>
    private static void PushValue(IntPtr l, FieldPlan f, ref WireReader r, int limit)
    {
        string what = f.FullName;
        switch (f.Kind)
        {
            case ValueKind.Int32: lua_pushinteger(l, (int)r.ReadVarint(limit, what)); return;
            case ValueKind.Int64:
            case ValueKind.UInt64: lua_pushinteger(l, (long)r.ReadVarint(limit, what)); return;
            case ValueKind.UInt32: lua_pushinteger(l, (uint)r.ReadVarint(limit, what)); return;
            case ValueKind.SInt32:
            {
                uint n = (uint)r.ReadVarint(limit, what);
                lua_pushinteger(l, (int)(n >> 1) ^ -(int)(n & 1));
                return;
            }
            case ValueKind.SInt64:
            {
                ulong n = r.ReadVarint(limit, what);
                lua_pushinteger(l, (long)(n >> 1) ^ -(long)(n & 1));
                return;
            }
            case ValueKind.Bool: lua_pushboolean(l, r.ReadVarint(limit, what) != 0 ? 1 : 0); return;
            case ValueKind.Enum:
            {
                int number = (int)r.ReadVarint(limit, what);
                if (f.Enum!.NameOf(number) is { } name)
                    PushString(l, name);
                else
                    lua_pushinteger(l, number);
                return;
            }
            case ValueKind.Fixed32: lua_pushinteger(l, r.ReadFixed32(limit, what)); return;
            case ValueKind.SFixed32: lua_pushinteger(l, (int)r.ReadFixed32(limit, what)); return;
            case ValueKind.Float: lua_pushnumber(l, BitConverter.UInt32BitsToSingle(r.ReadFixed32(limit, what))); return;
            case ValueKind.Fixed64:
            case ValueKind.SFixed64: lua_pushinteger(l, (long)r.ReadFixed64(limit, what)); return;
            case ValueKind.Double: lua_pushnumber(l, BitConverter.UInt64BitsToDouble(r.ReadFixed64(limit, what))); return;
            default: throw new SchemaException($"{what}: {f.Kind} is not a packable value");
        }
    }

    private static void FillDefaults(IntPtr l, MessagePlan plan, int table, ReadOnlySpan<bool> seen)
    {
        var fields = plan.Fields;
        for (int i = 0; i < fields.Length; i++)
        {
            if (seen[i])
                continue;
            var f = fields[i];
            if (f.Required)
                throw new SchemaException($"{f.FullName}: required field missing");
            if (f.Presence)
                continue;
            PushName(l, f);
            if (f.IsMap || f.Repeated)
                lua_createtable(l, 0, 0);
            else
                PushDefault(l, f);
            lua_rawset(l, table);
        }
    }

    private static void PushDefault(IntPtr l, FieldPlan f)
    {
        switch (f.Kind)
        {
            case ValueKind.Float or ValueKind.Double: lua_pushnumber(l, 0); return;
            case ValueKind.Bool: lua_pushboolean(l, 0); return;
            case ValueKind.String or ValueKind.Bytes: PushString(l, ReadOnlySpan<byte>.Empty); return;
            case ValueKind.Enum:
                if (f.Enum!.NameOf(f.Enum.Default) is { } name)
                    PushString(l, name);
                else
                    lua_pushinteger(l, f.Enum.Default);
                return;
            default: lua_pushinteger(l, 0); return;
        }
    }

    internal static void PushName(IntPtr l, FieldPlan f) => PushString(l, f.Name);

    internal static void Reserve(IntPtr l, int slots = 8)
    {
        if (lua_checkstack(l, slots) == 0)
            throw new SchemaException("the Lua stack is full");
    }
}
