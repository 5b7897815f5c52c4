/*
 * Turns one JSON value from a template into a FieldValue fit for a member's type. Convert is the
 * entry and the recursive step: it settles null and Nullable first, then picks a path by type, and
 * the array, list and object paths call it again for each item or member. Assets are resolved at
 * once into constants, while node references keep a checked path and a type. Values of a wrong
 * shape are refused with a FormatException, to which each enclosing level adds its item number or
 * member name. The converter changes no state of its own between calls.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Qmx.Engine.Assets;

namespace Qmx.Engine.Templates;

/// <summary>Turns a template's JSON value into a <see cref="FieldValue"/> of a member's type, or says why it cannot.</summary>
internal sealed class ValueConverter(IAssetResolver? resolver, Func<string, Type, string?> checkNodePath)
{
    /// <summary>Converts; on failure throws <see cref="FormatException"/> with the reason.</summary>
    public FieldValue Convert(JsonElement json, Type type)
    {
        // Null is settled before the type is looked at, so it suits reference types and Nullable
        // ones alike; a plain int or struct refuses it.
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null) throw new FormatException($"null is not a {Describe(type)}");
            return new FieldValue.Constant(null);
        }
        // From here an int? is read as an int. Boxing drops the Nullable wrapper anyway, so the
        // constant comes out the same.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null) type = underlying;

        // Assets, nodes and components must be caught before the fallback to ObjectValue, which
        // would expect a JSON object and try to build a new instance instead of referring to one.
        if (typeof(Asset).IsAssignableFrom(type)) return AssetReference(json, type);
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return NodeReference(json, type);
        if (type.IsArray && type.GetArrayRank() == 1) return Sequence(json, type.GetElementType()!, e => new FieldValue.ArrayOf(type, e));
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return Sequence(json, type.GetGenericArguments()[0], e => new FieldValue.ListOf(type, e));
        // A null from Scalar means only that the type is not one it handles, since bad input
        // throws there. That is why null can pass the value on to ObjectValue.
        return Scalar(json, type) is { } scalar ? new FieldValue.Constant(scalar) : ObjectValue(json, type);
    }

    private FieldValue Sequence(JsonElement json, Type element, Func<FieldValue[], FieldValue> make)
    {
        if (json.ValueKind != JsonValueKind.Array) throw new FormatException($"expected an array, got {Kind(json)}");
        var items = new FieldValue[json.GetArrayLength()];
        int i = 0;
        foreach (var e in json.EnumerateArray())
        {
            // Rethrowing at each level builds a path to the fault from the outside in, such as
            // "item 2: expected a number, got an array". Items count from 0.
            try { items[i] = Convert(e, element); }
            catch (FormatException ex) { throw new FormatException($"item {i}: {ex.Message}"); }
            i++;
        }
        return make(items);
    }

    private FieldValue AssetReference(JsonElement json, Type type)
    {
        if (json.ValueKind != JsonValueKind.String) throw new FormatException($"expected an asset path, got {Kind(json)}");
        var path = json.GetString()!;
        // An empty path means no asset and gives null. It is tested before the resolver, so a
        // template whose asset paths are all empty converts without one.
        if (path.Length == 0) return new FieldValue.Constant(null);
        if (resolver is null) throw new FormatException($"asset \"{path}\" cannot be found: no asset resolver was given");
        var asset = resolver.Resolve(path, type) ?? throw new FormatException($"asset \"{path}\" ({type.Name}) not found");
        return new FieldValue.Constant(asset);
    }

    private FieldValue NodeReference(JsonElement json, Type type)
    {
        if (json.ValueKind != JsonValueKind.String) throw new FormatException($"expected a node path, got {Kind(json)}");
        var path = json.GetString()!;
        // The callback returns the path to store, or null when no node fits the type. Unlike an
        // asset path, an empty node path gets no special case here and goes to the callback as it
        // is.
        var resolved = checkNodePath(path, type) ?? throw new FormatException($"no node \"{path}\" with a {type.Name} in this template");
        return new FieldValue.NodeReference(resolved, type);
    }

    private object? Scalar(JsonElement json, Type type)
    {
        if (type == typeof(string))
            return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Expected("a text", json);
        if (type == typeof(bool))
            return json.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Expected("true or false", json) };
        // The casts run only after Integer has checked the range, so narrowing loses nothing, and
        // each boxes the member's exact type.
        if (type == typeof(int)) return Integer(json, int.MinValue, int.MaxValue, v => (int)v);
        if (type == typeof(long)) return Integer(json, long.MinValue, long.MaxValue, v => v);
        if (type == typeof(short)) return Integer(json, short.MinValue, short.MaxValue, v => (short)v);
        if (type == typeof(byte)) return Integer(json, byte.MinValue, byte.MaxValue, v => (byte)v);
        if (type == typeof(uint)) return Integer(json, uint.MinValue, uint.MaxValue, v => (uint)v);
        if (type == typeof(float)) return (float)Number(json);
        if (type == typeof(double)) return Number(json);
        if (type == typeof(decimal)) return (decimal)Number(json);
        if (type.IsEnum) return EnumValue(json, type);
        if (type == typeof(Vector2)) { var f = Floats(json, 2, 2); return new Vector2(f[0], f[1]); }
        // Two numbers are enough for a Vector3: [4, 5] becomes (4, 5, 0).
        if (type == typeof(Vector3)) { var f = Floats(json, 2, 3); return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0); }
        if (type == typeof(Vector4)) { var f = Floats(json, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion))
        {
            // The count picks the meaning: three numbers are Euler angles, four are x, y, z, w and
            // are scaled to unit length, so [0, 0, 0, 2] becomes (0, 0, 0, 1).
            var f = Floats(json, 3, 4);
            return f.Length == 3 ? EulerAngles.ToQuaternion(new Vector3(f[0], f[1], f[2])) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (type == typeof(Color)) return ColorValue(json);
        if (type == typeof(Rect)) { var f = Floats(json, 4, 4); return new Rect(f[0], f[1], f[2], f[3]); }
        return null;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = RootedByName.Why)]
    private FieldValue ObjectValue(JsonElement json, Type type)
    {
        // A class needs a public constructor without parameters; a struct passes without one, as
        // it always has a default value.
        if (json.ValueKind != JsonValueKind.Object || type.IsAbstract || type.IsInterface || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null))
            throw new FormatException($"a {Describe(type)} cannot be written in a template");
        var members = new List<(MemberAccess, FieldValue)>();
        foreach (var p in json.EnumerateObject())
        {
            // An unknown name is an error rather than skipped, so a misspelt field shows up at
            // load.
            var m = MemberAccess.Find(type, p.Name) ?? throw new FormatException($"{type.Name} has no field \"{p.Name}\"");
            try { members.Add((m, Convert(p.Value, m.Type))); }
            catch (FormatException e) { throw new FormatException($"{p.Name}: {e.Message}"); }
        }
        // The members test also holds for an empty list, so {} for a struct becomes a shared
        // constant. Make gets no context there, which only the all-constant check permits.
        var built = new FieldValue.ObjectOf(type, members.ToArray());
        // A struct of constants is one shared value; anything else is built afresh per instance.
        return type.IsValueType && members.All(m => m.Item2 is FieldValue.Constant) ? new FieldValue.Constant(built.Make(null!)) : built;
    }

    private static object EnumValue(JsonElement json, Type type)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var s = json.GetString()!;
            // Enum.TryParse also accepts digits in a string, so "3" is turned away by the int
            // test; names match in any case.
            if (Enum.TryParse(type, s, ignoreCase: true, out var v) && !int.TryParse(s, out _)) return v!;
            throw new FormatException($"\"{s}\" is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        // A number is taken without checking that the enum defines it, which lets combined flags
        // through. It must be written as an integer: 1.0 is refused here.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var n)) return Enum.ToObject(type, n);
        throw Expected($"one of {string.Join(", ", Enum.GetNames(type))}", json);
    }

    private static object ColorValue(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.String)
            return Color.TryParseHtml(json.GetString(), out var c) ? c : throw new FormatException($"\"{json.GetString()}\" is not a colour (#RRGGBB or #RRGGBBAA)");
        // Alpha is 1 when only three numbers are given.
        var f = Floats(json, 3, 4);
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1);
    }

    private static float[] Floats(JsonElement json, int min, int max)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Expected(min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers", json);
        int n = json.GetArrayLength();
        // Callers index the result by fixed positions, relying on this check for at least min
        // entries.
        if (n < min || n > max) throw new FormatException(min == max ? $"expected {min} numbers, got {n}" : $"expected {min} to {max} numbers, got {n}");
        var result = new float[n];
        int i = 0;
        foreach (var e in json.EnumerateArray()) result[i++] = (float)Number(e);
        return result;
    }

    private static double Number(JsonElement json) =>
        json.ValueKind == JsonValueKind.Number ? json.GetDouble() : throw Expected("a number", json);

    private static object Integer<T>(JsonElement json, T min, T max, Func<long, T> cast) where T : struct
    {
        if (json.ValueKind != JsonValueKind.Number) throw Expected("a whole number", json);
        // TryGetInt64 rejects forms such as 2.0 or 1e3 although they are whole, so these go
        // through double: 1e3 becomes 1000, while 2.5 is refused.
        if (!json.TryGetInt64(out var v))
        {
            var d = json.GetDouble();
            if (d != Math.Floor(d) || double.IsInfinity(d)) throw new FormatException($"{json.GetRawText()} is not a whole number");
            v = (long)d;
        }
        // The upper bound is compared as ulong, with negatives raised to 0 first, because -5 cast
        // directly would wrap to a huge number and fail. For a byte, 300 exceeds 255 and -1 is
        // below 0.
        if (v < System.Convert.ToInt64(min, CultureInfo.InvariantCulture) || (ulong)Math.Max(v, 0) > System.Convert.ToUInt64(max, CultureInfo.InvariantCulture))
            throw new FormatException($"{v} is out of range for {typeof(T).Name}");
        return cast(v);
    }

    private static FormatException Expected(string what, JsonElement got) => new($"expected {what}, got {Kind(got)}");

    /// <summary>
    /// Numbers are quoted as written in the JSON, so the message matches what the template's author
    /// sees.
    /// </summary>
    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the boolean {e.GetRawText()}",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString().ToLowerInvariant(),
    };

    private static string Describe(Type t) => t.Name;
}
