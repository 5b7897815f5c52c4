/*
 * Decides whether a C# type can cross between Lua and C#, and in what way. Classify maps a Roslyn
 * type to a Conversion, or to null when the type has no Lua form, and calls itself for array and
 * list elements, nullables and delegate signatures, so the result is a small tree. The properties
 * derive error words, overload kinds, nil rules and element readers from that tree, and CodeWriter
 * turns it into source. A new ConvKind has to be added to each of these switches, because their
 * default arms accept an unknown kind without complaint.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Qmx.Scripting.Generator;

/// <summary>How values of one C# type cross between Lua and C#.</summary>
internal enum ConvKind
{
    /// <summary>
    /// Classify yields this only when called with allowVoid, which suits return types.
    /// </summary>
    Void,
    Boolean,
    Int32,
    Int64,
    SmallInteger, // sbyte, byte, short, ushort, uint, ulong: read as long within range
    Single,
    Double,
    Char,
    String,
    Bytes,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Array,
    List,
    /// <summary>
    /// The script function type itself; Delegate below is a C# delegate type that gets wrapped
    /// around such a function.
    /// </summary>
    Function,
    Table,
    Delegate,
    Object,
    Any,
    Nullable,
}

internal sealed class Conversion
{
    /// <summary>
    /// Kind settles which of the optional fields are set: Element for Array, List and Nullable, and
    /// the three Invoke fields for Delegate. Other code reads them with the null-forgiving
    /// operator, so a mismatch ends in a null reference.
    /// </summary>
    public ConvKind Kind;
    public ITypeSymbol Type = null!;
    public string TypeName = "";         // fully qualified C# type
    public Conversion? Element;          // arrays, lists, nullables
    public IMethodSymbol? Invoke;        // delegates
    public List<Conversion>? InvokeParams;
    public Conversion? InvokeReturn;

    /// <summary>The word used in error messages and overload lists.</summary>
    public string LuaTypeName => Kind switch
    {
        ConvKind.Boolean => "boolean",
        ConvKind.Int32 or ConvKind.Int64 or ConvKind.SmallInteger or ConvKind.Enum => "integer",
        ConvKind.Single or ConvKind.Double => "number",
        ConvKind.Char or ConvKind.String => "string",
        ConvKind.Bytes => "string (bytes)",
        ConvKind.Vector2 => "Vector2",
        ConvKind.Vector3 => "Vector3",
        ConvKind.Vector4 => "Vector4",
        ConvKind.Quaternion => "Quaternion",
        ConvKind.Color => "Color",
        ConvKind.Array or ConvKind.List => "table of " + Element!.LuaTypeName,
        ConvKind.Function or ConvKind.Delegate => "function",
        ConvKind.Table => "table",
        ConvKind.Object => Type.Name,
        ConvKind.Nullable => Element!.LuaTypeName + " or nil",
        _ => "any value",
    };

    /// <summary>The overload scorer's kind (a member of LuaParamKind).</summary>
    public string ParamKind => Kind switch
    {
        ConvKind.Boolean => "Boolean",
        ConvKind.Int32 or ConvKind.Int64 or ConvKind.SmallInteger or ConvKind.Enum => "Integer",
        ConvKind.Single or ConvKind.Double => "Number",
        ConvKind.Char or ConvKind.String => "String",
        ConvKind.Bytes => "Bytes",
        ConvKind.Vector2 or ConvKind.Vector3 or ConvKind.Vector4 or ConvKind.Quaternion => "Vector",
        ConvKind.Color => "Color",
        ConvKind.Array or ConvKind.List or ConvKind.Table => "Table",
        ConvKind.Function or ConvKind.Delegate => "Function",
        ConvKind.Object => "Object",
        ConvKind.Nullable => Element!.ParamKind,
        _ => "Any",
    };

    /// <summary>Whether nil is an acceptable value.</summary>
    public bool AcceptsNil => Kind is ConvKind.String or ConvKind.Bytes or ConvKind.Array or ConvKind.List or ConvKind.Function
        or ConvKind.Table or ConvKind.Delegate or ConvKind.Object or ConvKind.Any or ConvKind.Nullable;

    /// <summary>
    /// The order of the tests matters, since later ones are broader: enums, delegates and lists are
    /// named types too, and would end as null or as a plain Object if the general cases came first.
    /// Null means that the type cannot be bound.
    /// </summary>
    public static Conversion? Classify(ITypeSymbol type, Compilation compilation, bool allowVoid = false, int depth = 0)
    {
        // Action<List<int>> reaches depth 2 at the int and is accepted. The limit also ends the
        // recursion for a delegate that takes itself as a parameter, such as delegate void D(D
        // next).
        if (depth > 2)
            return null;
        var c = new Conversion { Type = type, TypeName = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat) };
        switch (type.SpecialType)
        {
            // Void is refused as an element or a parameter, and accepted for the delegate result
            // further down, which passes allowVoid.
            case SpecialType.System_Void: c.Kind = ConvKind.Void; return allowVoid ? c : null;
            case SpecialType.System_Boolean: c.Kind = ConvKind.Boolean; return c;
            case SpecialType.System_Int32: c.Kind = ConvKind.Int32; return c;
            case SpecialType.System_Int64: c.Kind = ConvKind.Int64; return c;
            case SpecialType.System_SByte:
            case SpecialType.System_Byte:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_UInt32:
            case SpecialType.System_UInt64: c.Kind = ConvKind.SmallInteger; return c;
            case SpecialType.System_Single: c.Kind = ConvKind.Single; return c;
            case SpecialType.System_Double: c.Kind = ConvKind.Double; return c;
            case SpecialType.System_Char: c.Kind = ConvKind.Char; return c;
            case SpecialType.System_String: c.Kind = ConvKind.String; return c;
            case SpecialType.System_Object: c.Kind = ConvKind.Any; return c;
        }
        // Pointers and ref structs such as Span<byte> cannot serve as ordinary generic type
        // arguments or be boxed, so they get no Lua form.
        if (type is IPointerTypeSymbol or IFunctionPointerTypeSymbol || type.IsRefLikeType)
            return null;
        if (type is IArrayTypeSymbol array)
        {
            // Refuses int[,]. A jagged int[][] passes this test but fails below, because Array is
            // not an element kind.
            if (array.Rank != 1)
                return null;
            // This has to precede the element check: a byte is a SmallInteger, which IsElementKind
            // refuses. List<byte> has no such shortcut and gives null.
            if (array.ElementType.SpecialType == SpecialType.System_Byte)
            {
                c.Kind = ConvKind.Bytes;
                return c;
            }
            var element = Classify(array.ElementType, compilation, depth: depth + 1);
            if (element is null || !IsElementKind(element.Kind))
                return null;
            c.Kind = ConvKind.Array;
            c.Element = element;
            return c;
        }
        // An enum is also a named value type, so without this test it would be refused as a struct
        // further down.
        if (type.TypeKind == TypeKind.Enum)
        {
            c.Kind = ConvKind.Enum;
            return c;
        }
        if (type is INamedTypeSymbol named)
        {
            // ConstructedFrom drops the type arguments, so List<int> is compared as List<T> and
            // int? as Nullable<T>.
            string full = named.ConstructedFrom.ToDisplayString();
            switch (full)
            {
                case "System.Numerics.Vector2": c.Kind = ConvKind.Vector2; return c;
                case "System.Numerics.Vector3": c.Kind = ConvKind.Vector3; return c;
                case "System.Numerics.Vector4": c.Kind = ConvKind.Vector4; return c;
                case "System.Numerics.Quaternion": c.Kind = ConvKind.Quaternion; return c;
                case "Qmx.Engine.Color": c.Kind = ConvKind.Color; return c;
                case "Qmx.Scripting.ScriptFunction": c.Kind = ConvKind.Function; return c;
                case "Qmx.Scripting.ScriptTable": c.Kind = ConvKind.Table; return c;
                case "System.Nullable<T>":
                {
                    var inner = Classify(named.TypeArguments[0], compilation, depth: depth + 1);
                    // Nil must mean "no value" and nothing else, so an inner kind that accepts nil
                    // itself is refused. A struct without a Lua form, as in decimal?, comes back
                    // null and is refused as well.
                    if (inner is null || inner.AcceptsNil)
                        return null;
                    c.Kind = ConvKind.Nullable;
                    c.Element = inner;
                    return c;
                }
                case "System.Collections.Generic.List<T>":
                {
                    var element = Classify(named.TypeArguments[0], compilation, depth: depth + 1);
                    if (element is null || !IsElementKind(element.Kind))
                        return null;
                    c.Kind = ConvKind.List;
                    c.Element = element;
                    return c;
                }
            }
            if (named.TypeKind == TypeKind.Delegate)
            {
                var invoke = named.DelegateInvokeMethod;
                // More than four parameters, a ref, in or out parameter, or a ref return rules the
                // delegate out, since the generated lambda passes plain values.
                if (invoke is null || invoke.Parameters.Length > 4 || invoke.Parameters.Any(p => p.RefKind != RefKind.None) || invoke.ReturnsByRef)
                    return null;
                var ps = new List<Conversion>();
                foreach (var p in invoke.Parameters)
                {
                    var pc = Classify(p.Type, compilation, depth: depth + 1);
                    // A callback that takes another callback, such as Action<Action>, is refused;
                    // a ScriptFunction parameter is allowed.
                    if (pc is null || pc.Kind is ConvKind.Delegate)
                        return null;
                    ps.Add(pc);
                }
                var ret = Classify(invoke.ReturnType, compilation, allowVoid: true, depth: depth + 1);
                if (ret is null || ret.Kind is ConvKind.Delegate)
                    return null;
                // With a result, only two parameters are allowed: Func<int, int, bool> passes,
                // while Func<int, int, int, bool> gives null although Action<int, int, int> is
                // accepted.
                if (ret.Kind != ConvKind.Void && invoke.Parameters.Length > 2)
                    return null;
                c.Kind = ConvKind.Delegate;
                c.Invoke = invoke;
                c.InvokeParams = ps;
                c.InvokeReturn = ret;
                return c;
            }
            // Value types with a Lua form have returned by now, so this catches the rest, decimal
            // among them. It must stay after those cases.
            if (named.IsValueType)
                return null; // a struct without a Lua form
            // An open type argument has no meaning in generated code outside its generic
            // declaration. A closed type such as Dictionary<string, int> passes and becomes an
            // Object.
            if (named.IsGenericType && named.TypeArguments.Any(a => a.TypeKind == TypeKind.TypeParameter))
                return null;
            // Remaining reference types, interfaces included, are passed as objects under their
            // own type name.
            c.Kind = ConvKind.Object;
            return c;
        }
        // Reached by symbols that are not named types, such as a bare type parameter T.
        return null;
    }

    /// <summary>
    /// Must stay in step with ElementReader: each kind here has an arm there, with Object served by
    /// the default arm. A kind added only here would silently get the object reader. Enums, small
    /// integers and colors are not listed, so an array or list of them gives null, except byte[],
    /// which Classify handles earlier.
    /// </summary>
    private static bool IsElementKind(ConvKind kind) => kind is ConvKind.Boolean or ConvKind.Int32 or ConvKind.Int64
        or ConvKind.Single or ConvKind.Double or ConvKind.String or ConvKind.Object or ConvKind.Vector2 or ConvKind.Vector3;

    /// <summary>The element reader delegate for tables of this kind.</summary>
    public string ElementReader => Kind switch
    {
        ConvKind.Boolean => "global::Qmx.Scripting.Binding.LuaArgs.ReadBooleanElement",
        ConvKind.Int32 => "global::Qmx.Scripting.Binding.LuaArgs.ReadInt32Element",
        ConvKind.Int64 => "global::Qmx.Scripting.Binding.LuaArgs.ReadInt64Element",
        ConvKind.Single => "global::Qmx.Scripting.Binding.LuaArgs.ReadSingleElement",
        ConvKind.Double => "global::Qmx.Scripting.Binding.LuaArgs.ReadDoubleElement",
        ConvKind.String => "global::Qmx.Scripting.Binding.LuaArgs.ReadStringElement",
        ConvKind.Vector2 => "global::Qmx.Scripting.Binding.LuaVectorReaders.Vector2",
        ConvKind.Vector3 => "global::Qmx.Scripting.Binding.LuaVectorReaders.Vector3",
        _ => $"global::Qmx.Scripting.Binding.LuaElementReaders<{TypeName}>.Object",
    };
}
