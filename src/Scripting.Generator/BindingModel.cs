/*
 * Holds the data that passes from collecting script-facing members to writing them out: a
 * TypeBinding for a C# type, with its method groups, their overload forms and its accessors. The
 * collector fills these objects step by step, so IsObjectType, BaseLuaName and Depth can be relied
 * on only once it has finished. Symbols reads the marker attributes, found by full name, and works
 * out the Lua name of a member.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Qmx.Scripting.Generator;

/// <summary>One callable form of a method group (a method or a constructor).</summary>
internal sealed class Form
{
    public IMethodSymbol Method = null!;
    public List<Conversion> Params = new();
    public Conversion Return = null!;
    /// <summary>
    /// Number of leading script arguments that must be given, not counting Skip: f(int a, int b =
    /// 2) has two Params and Required 1.
    /// </summary>
    public int Required;
    /// <summary>Leading parameters the call fills itself: 1 for an extension method (its object).</summary>
    public int Skip;
}

/// <summary>The methods scripts reach under one name.</summary>
internal sealed class MethodGroup
{
    public string LuaName = "";
    public bool IsInstance;
    public bool IsConstructor;
    public List<Form> Forms = new();
}

/// <summary>A field or property scripts read (and maybe write).</summary>
internal sealed class Accessor
{
    public string LuaName = "";
    public ISymbol Symbol = null!;
    public Conversion Conversion = null!;
    public bool IsInstance;
    public bool CanRead;
    public bool CanWrite;
    public bool IsConst;
}

/// <summary>Everything bound for one C# type.</summary>
internal sealed class TypeBinding
{
    public INamedTypeSymbol Type = null!;
    public string LuaName = "";
    /// <summary>
    /// Set for a surface type at once, and for a facing type when its first instance member is
    /// added; only such types get a BaseLuaName.
    /// </summary>
    public bool IsObjectType;
    public string? BaseLuaName;
    public int Depth;
    public List<MethodGroup> Statics = new();
    public List<MethodGroup> Methods = new();
    public List<Accessor> StaticAccessors = new();
    public List<Accessor> InstanceAccessors = new();

    public string TypeName => Type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    /// <summary>
    /// A surface type without members still counts as non-empty, through IsObjectType.
    /// </summary>
    public bool IsEmpty => Statics.Count == 0 && Methods.Count == 0 && StaticAccessors.Count == 0 && InstanceAccessors.Count == 0 && !IsObjectType;
}

internal static class Symbols
{
    public const string ScriptFacing = "Qmx.Scripting.ScriptFacingAttribute";
    public const string ScriptHidden = "Qmx.Scripting.ScriptHiddenAttribute";
    public const string ScriptFacingType = "Qmx.Scripting.ScriptFacingTypeAttribute";
    public const string ScriptBoundType = "Qmx.Scripting.ScriptBoundTypeAttribute";
    public const string ScriptExtensions = "Qmx.Scripting.ScriptExtensionsAttribute";

    /// <summary>
    /// Compares the full name, so an attribute with the same short name in another namespace does
    /// not match.
    /// </summary>
    public static AttributeData? Find(ISymbol symbol, string name) =>
        symbol.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == name);

    public static bool Has(ISymbol symbol, string name) => Find(symbol, name) is not null;

    public static string? NamedString(AttributeData attribute, string name)
    {
        foreach (var kv in attribute.NamedArguments)
            if (kv.Key == name && kv.Value.Value is string s)
                return s;
        return null;
    }

    /// <summary>
    /// Elements that are not strings are dropped, and a missing argument gives an empty array
    /// rather than null.
    /// </summary>
    public static string[] NamedStrings(AttributeData attribute, string name)
    {
        foreach (var kv in attribute.NamedArguments)
            if (kv.Key == name && kv.Value.Kind == TypedConstantKind.Array)
                return kv.Value.Values.Select(v => v.Value as string).Where(s => s is not null).Select(s => s!).ToArray();
        return System.Array.Empty<string>();
    }

    /// <summary>The name scripts use for a member: the attribute's Name, else the C# name.</summary>
    public static string LuaName(ISymbol symbol)
    {
        var a = Find(symbol, ScriptFacing);
        return (a is null ? null : NamedString(a, "Name")) ?? symbol.Name;
    }
}
