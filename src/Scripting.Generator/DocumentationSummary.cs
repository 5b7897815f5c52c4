/*
 * Turns a symbol's XML documentation into one line of plain text with code names in backticks. Of
 * takes the XML from Roslyn, or from the raw comment trivia when Roslyn gives none, and AppendText
 * then flattens the summary element recursively. Missing or malformed documentation gives "", so a
 * bad comment cannot stop the caller.
 */
using System.Collections.Generic;
using System.Linq;
using System.Text;
using System.Xml;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Qmx.Scripting.Generator;

/// <summary>The one-line summary of a symbol's XML documentation, for the script API's reference.</summary>
public static class DocumentationSummary
{
    /// <summary>The symbol's XML documentation summary on one line, or "".</summary>
    public static string Of(ISymbol symbol)
    {
        string xml = symbol.GetDocumentationCommentXml() ?? "";
        if (xml.Length == 0)
            xml = FromTrivia(symbol);
        if (xml.Length == 0)
            return "";
        try
        {
            // Without this, the blank between two elements, as in "<c>a</c> <c>b</c>", would be
            // dropped and the words would run together.
            var doc = new XmlDocument { PreserveWhitespace = true };
            // Trivia can hold several top-level elements, such as summary and param, while XML
            // allows one root; hence the wrapper.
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
        // The sort is stable, so the remaining parts keep their order.
        var references = symbol.DeclaringSyntaxReferences
            .OrderBy(r => System.IO.Path.GetFileNameWithoutExtension(r.SyntaxTree.FilePath) == symbol.Name ? 0 : 1);
        foreach (var reference in references)
        {
            SyntaxNode node = reference.GetSyntax();
            // A field's symbol points at its declarator, but the comment sits before the whole
            // declaration, two levels up.
            if (node is Microsoft.CodeAnalysis.CSharp.Syntax.VariableDeclaratorSyntax && node.Parent?.Parent is { } field)
                node = field;
            var lines = new List<string>();
            foreach (var trivia in node.GetLeadingTrivia())
            {
                if (trivia.IsKind(SyntaxKind.SingleLineCommentTrivia))
                {
                    string text = trivia.ToString();
                    // An ordinary comment in between discards what was gathered, so only the "///"
                    // lines after the last one count.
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
                    // A cref wins over a langword; an element with content of its own shows that
                    // content instead of either.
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
                    // Other elements, such as para, lose their tag but keep their text.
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
        // Parameters must go before the split, since their type names contain dots too.
        int paren = s.IndexOf('(');
        if (paren >= 0)
            s = s.Substring(0, paren);
        // A member keeps its type's name in front; a type, or a name without dots, is just the
        // last part.
        var parts = s.Split('.');
        return parts.Length >= 2 && !isType ? parts[parts.Length - 2] + "." + parts[parts.Length - 1] : parts[parts.Length - 1];
    }
}
