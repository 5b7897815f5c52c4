using System.Collections.Generic;
using System.Linq;
using System.Text;
using System.Xml;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Qmx.Scripting.Generator;

/// <summary>
/// Describes the bound surface as scripts see it, for the API reference and the editor definitions
/// (tools/ApiDocs reads it). One record a line, fields split by tabs, in binding order:
/// <c>T name kind base csharpType summary</c>, then per callable form
/// <c>F scope name returns summary (paramName paramType optional)*</c> and per field
/// <c>A scope name type access summary</c>. Types are written as the Lua language server reads them.
/// </summary>
internal static class ApiDescriber
{
    public static string Describe(List<TypeBinding> bindings, IReadOnlyDictionary<ISymbol, string> boundNames)
    {
        var sb = new StringBuilder();
        foreach (var b in bindings.Where(b => !b.IsEmpty))
        {
            Line(sb, "T", b.LuaName, b.IsObjectType ? "object" : "class", b.BaseLuaName ?? "",
                b.Type.ToDisplayString(), Summary(b.Type));
            foreach (var g in b.Statics)
                Forms(sb, g, "static", boundNames);
            foreach (var g in b.Methods)
                Forms(sb, g, "method", boundNames);
            foreach (var a in b.StaticAccessors.Concat(b.InstanceAccessors))
            {
                string access = a.IsConst ? "const" : a.CanRead && a.CanWrite ? "rw" : a.CanWrite ? "w" : "r";
                Line(sb, "A", a.IsInstance ? "instance" : "static", a.LuaName, LuaType(a.Conversion, boundNames), access, Summary(a.Symbol));
            }
        }
        return sb.ToString();
    }

    private static void Forms(StringBuilder sb, MethodGroup g, string scope, IReadOnlyDictionary<ISymbol, string> boundNames)
    {
        foreach (var f in g.Forms)
        {
            var fields = new List<string> { "F", g.IsConstructor ? "new" : scope, g.LuaName, LuaType(f.Return, boundNames), Summary(f.Method) };
            for (int i = 0; i < f.Params.Count; i++)
            {
                fields.Add(f.Method.Parameters[i].Name);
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

    /// <summary>The symbol's XML documentation summary on one line, or "".</summary>
    public static string Summary(ISymbol symbol)
    {
        string xml = symbol.GetDocumentationCommentXml() ?? "";
        if (xml.Length == 0)
            xml = FromTrivia(symbol);
        if (xml.Length == 0)
            return "";
        try
        {
            var doc = new XmlDocument { PreserveWhitespace = true };
            doc.LoadXml("<doc>" + xml + "</doc>");
            var summary = doc.SelectSingleNode("//summary");
            if (summary is null)
                return "";
            var text = new StringBuilder();
            AppendText(text, summary);
            return string.Join(" ", text.ToString().Split(new[] { ' ', '\t', '\r', '\n' }, System.StringSplitOptions.RemoveEmptyEntries));
        }
        catch (XmlException)
        {
            return "";
        }
    }

    // Builds whose documentation mode leaves doc comments unparsed still have them as trivia. Of a
    // partial class's parts, the one in the file named after the class speaks for it.
    private static string FromTrivia(ISymbol symbol)
    {
        var references = symbol.DeclaringSyntaxReferences
            .OrderBy(r => System.IO.Path.GetFileNameWithoutExtension(r.SyntaxTree.FilePath) == symbol.Name ? 0 : 1);
        foreach (var reference in references)
        {
            SyntaxNode node = reference.GetSyntax();
            if (node is Microsoft.CodeAnalysis.CSharp.Syntax.VariableDeclaratorSyntax && node.Parent?.Parent is { } field)
                node = field;
            var lines = new List<string>();
            foreach (var trivia in node.GetLeadingTrivia())
            {
                if (trivia.IsKind(SyntaxKind.SingleLineCommentTrivia))
                {
                    string text = trivia.ToString();
                    if (text.StartsWith("///"))
                        lines.Add(text.Substring(3));
                    else
                        lines.Clear();
                }
                else if (trivia.IsKind(SyntaxKind.SingleLineDocumentationCommentTrivia))
                {
                    lines.Add(trivia.ToFullString().Replace("///", ""));
                }
            }
            if (lines.Count > 0)
                return string.Join("\n", lines);
        }
        return "";
    }

    private static void AppendText(StringBuilder sb, XmlNode node)
    {
        foreach (XmlNode child in node.ChildNodes)
        {
            if (child is XmlText or XmlWhitespace or XmlSignificantWhitespace or XmlCDataSection)
            {
                sb.Append(child.Value);
                continue;
            }
            if (child is not XmlElement e)
                continue;
            switch (e.Name)
            {
                case "see" or "seealso":
                {
                    string? target = e.GetAttribute("cref") is { Length: > 0 } cref ? cref : e.GetAttribute("langword");
                    if (e.HasChildNodes)
                        AppendText(sb, e);
                    else if (!string.IsNullOrEmpty(target))
                        sb.Append('`').Append(ShortName(target!)).Append('`');
                    break;
                }
                case "paramref" or "typeparamref":
                    sb.Append('`').Append(e.GetAttribute("name")).Append('`');
                    break;
                case "c" or "code":
                    sb.Append('`').Append(e.InnerText).Append('`');
                    break;
                default:
                    AppendText(sb, e);
                    break;
            }
        }
    }

    // "M:Qmx.Shell.Foo.Bar(System.String)" reads as "Foo.Bar", "T:Qmx.Shell.Foo" as "Foo".
    private static string ShortName(string cref)
    {
        bool isType = cref.StartsWith("T:");
        string s = cref.Length > 2 && cref[1] == ':' ? cref.Substring(2) : cref;
        int paren = s.IndexOf('(');
        if (paren >= 0)
            s = s.Substring(0, paren);
        var parts = s.Split('.');
        return parts.Length >= 2 && !isType ? parts[parts.Length - 2] + "." + parts[parts.Length - 1] : parts[parts.Length - 1];
    }
}
