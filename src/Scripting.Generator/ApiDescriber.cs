using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Qmx.Scripting.Generator;

/// <summary>
/// Describes the bound surface as scripts see it, for the API reference and the editor definitions
/// (tools/ApiDocs reads it). One record a line, fields split by tabs, in binding order:
/// <c>T name kind base csharpType summary docId</c>, then per callable form
/// <c>F scope name returns summary docId (paramName paramType optional)*</c> and per field
/// <c>A scope name type access summary docId</c>. Types are written as the Lua language server reads
/// them; docId is given only for a symbol of another assembly that has no summary here.
/// </summary>
internal static class ApiDescriber
{
    public static string Describe(List<TypeBinding> bindings, IReadOnlyDictionary<ISymbol, string> boundNames)
    {
        var sb = new StringBuilder();
        foreach (var b in bindings.Where(b => !b.IsEmpty))
        {
            string typeSummary = Summary(b.Type);
            Line(sb, "T", b.LuaName, b.IsObjectType ? "object" : "class", b.BaseLuaName ?? "",
                b.Type.ToDisplayString(), typeSummary, DocId(b.Type, typeSummary));
            foreach (var g in b.Statics)
                Forms(sb, g, "static", boundNames);
            foreach (var g in b.Methods)
                Forms(sb, g, "method", boundNames);
            foreach (var a in b.StaticAccessors.Concat(b.InstanceAccessors))
            {
                string access = a.IsConst ? "const" : a.CanRead && a.CanWrite ? "rw" : a.CanWrite ? "w" : "r";
                string summary = Summary(a.Symbol);
                Line(sb, "A", a.IsInstance ? "instance" : "static", a.LuaName, LuaType(a.Conversion, boundNames), access, summary, DocId(a.Symbol, summary));
            }
        }
        return sb.ToString();
    }

    private static void Forms(StringBuilder sb, MethodGroup g, string scope, IReadOnlyDictionary<ISymbol, string> boundNames)
    {
        foreach (var f in g.Forms)
        {
            string summary = Summary(f.Method);
            var fields = new List<string> { "F", g.IsConstructor ? "new" : scope, g.LuaName, LuaType(f.Return, boundNames), summary, DocId(f.Method, summary) };
            for (int i = 0; i < f.Params.Count; i++)
            {
                fields.Add(f.Method.Parameters[i + f.Skip].Name);
                fields.Add(LuaType(f.Params[i], boundNames));
                fields.Add(i >= f.Required ? "1" : "0");
            }
            Line(sb, fields.ToArray());
        }
    }

    private static void Line(StringBuilder sb, params string[] fields)
    {
        for (int i = 0; i < fields.Length; i++)
        {
            if (i > 0)
                sb.Append('\t');
            sb.Append(fields[i].Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' '));
        }
        sb.Append('\n');
    }

    /// <summary>A type in the Lua language server's notation ("" for no result).</summary>
    public static string LuaType(Conversion c, IReadOnlyDictionary<ISymbol, string> boundNames) => c.Kind switch
    {
        ConvKind.Void => "",
        ConvKind.Boolean => "boolean",
        ConvKind.Int32 or ConvKind.Int64 or ConvKind.SmallInteger or ConvKind.Enum => "integer",
        ConvKind.Single or ConvKind.Double => "number",
        ConvKind.Char or ConvKind.String or ConvKind.Bytes => "string",
        ConvKind.Vector2 => "Vector2",
        ConvKind.Vector3 => "Vector3",
        ConvKind.Vector4 => "Vector4",
        ConvKind.Quaternion => "Quaternion",
        ConvKind.Color => "Color",
        ConvKind.Array or ConvKind.List => Wrap(LuaType(c.Element!, boundNames)) + "[]",
        ConvKind.Function => "function",
        ConvKind.Table => "table",
        ConvKind.Delegate => DelegateType(c, boundNames),
        ConvKind.Object => boundNames.TryGetValue(c.Type, out var name) ? name : "userdata",
        ConvKind.Nullable => Wrap(LuaType(c.Element!, boundNames)) + "?",
        _ => "any",
    };

    private static string Wrap(string t) => t.StartsWith("fun(") ? "(" + t + ")" : t;

    private static string DelegateType(Conversion c, IReadOnlyDictionary<ISymbol, string> boundNames)
    {
        var ps = c.Invoke!.Parameters.Select((p, i) => p.Name + ": " + LuaType(c.InvokeParams![i], boundNames));
        string ret = LuaType(c.InvokeReturn!, boundNames);
        return "fun(" + string.Join(", ", ps) + ")" + (ret.Length > 0 ? ": " + ret : "");
    }

    // Symbols without a summary of their own here that come from another assembly are named by their
    // documentation id, so a tool with their sources can look the summary up.
    private static string DocId(ISymbol symbol, string summary) =>
        summary.Length > 0 || symbol.DeclaringSyntaxReferences.Length > 0 ? "" : symbol.OriginalDefinition.GetDocumentationCommentId() ?? "";

    private static string Summary(ISymbol symbol) => DocumentationSummary.Of(symbol);
}
