/*
 * Builds the Markdown as strings and leaves writing them to ApiDocsRenderer. The index links to
 * each class's page by file name, and a page lays out one class through shared helpers that leave
 * out empty sections. Members appear in the order they come in, so the stable output rests on the
 * sorting done by ApiModel.Parse.
 */
using System.Text;

namespace Qmx.ApiDocs;

/// <summary>Writes the Markdown reference: an index of the classes and one page per class.</summary>
public static class ReferenceWriter
{
    public static string Index(IReadOnlyList<ApiClass> classes)
    {
        var sb = new StringBuilder("# Script API reference\n\n");
        sb.Append("What the hall's Lua scripts can call: the script-facing classes of the shell, the engine objects scripts see as userdata, ")
          .Append("and the value types and looper of the script host. Functions are called as `Class.Name(...)`, methods on an object as `object:Name(...)`. ")
          .Append("Editor definitions of the same surface for the Lua language server are in `../lua/`.\n\n");
        sb.Append("| Class | Kind | Members | Summary |\n|---|---|---|---|\n");
        // Groups counts a function once per scope and name, so a class with three forms of one
        // method and two fields shows 3 members.
        foreach (var c in classes)
            sb.Append("| [").Append(c.Name).Append("](").Append(c.Name).Append(".md) | ").Append(Kind(c)).Append(" | ")
              .Append(ApiModel.Groups(c).Count() + c.Fields.Count).Append(" | ").Append(Cell(FirstSentence(c.Summary))).Append(" |\n");
        return sb.ToString();
    }

    public static string Page(ApiClass c, ISet<string> known)
    {
        var sb = new StringBuilder("# ").Append(c.Name).Append("\n\n");
        sb.Append(Kind(c)).Append(", from `").Append(string.Join("`, `", c.CSharpTypes)).Append("`.");
        // Only a base that has a page of its own is linked; another would give a dead link, so it
        // is shown as code.
        if (c.Base.Length > 0)
            sb.Append(" Base: ").Append(known.Contains(c.Base) ? "[" + c.Base + "](" + c.Base + ".md)" : "`" + c.Base + "`").Append('.');
        sb.Append("\n\n");
        if (c.Summary.Length > 0)
            sb.Append(c.Summary).Append("\n\n");
        Functions(sb, c, "Functions", c.Functions.Where(f => !f.IsMethod), c.Name + ".");
        Functions(sb, c, "Methods", c.Functions.Where(f => f.IsMethod), "object:");
        Fields(sb, "Static fields", c.Fields.Where(f => f.Scope == "static"));
        Fields(sb, "Fields", c.Fields.Where(f => f.Scope != "static"));
        sb.Append("[Index](index.md)\n");
        return sb.ToString();
    }

    /// <summary>
    /// Each form gets its own bullet with its full signature, unlike the Lua definitions, where the
    /// forms of a name share one stub.
    /// </summary>
    private static void Functions(StringBuilder sb, ApiClass c, string title, IEnumerable<ApiFunction> functions, string prefix)
    {
        var list = functions.ToList();
        if (list.Count == 0)
            return;
        sb.Append("## ").Append(title).Append("\n\n");
        foreach (var f in list)
        {
            sb.Append("- `").Append(prefix).Append(f.Name).Append(ApiModel.Signature(f)).Append('`');
            if (f.Summary.Length > 0)
                sb.Append(": ").Append(f.Summary);
            sb.Append('\n');
        }
        sb.Append('\n');
    }

    private static void Fields(StringBuilder sb, string title, IEnumerable<ApiField> fields)
    {
        var list = fields.ToList();
        if (list.Count == 0)
            return;
        sb.Append("## ").Append(title).Append("\n\n| Name | Type | Access | Summary |\n|---|---|---|---|\n");
        foreach (var f in list)
        {
            // Any access value other than these three, "rw" included, reads as "read, write".
            string access = f.Access switch { "r" => "read", "w" => "write", "const" => "constant", _ => "read, write" };
            // A type such as "string|nil" would split the table row at its bar, even inside
            // backticks, so the bar is escaped.
            sb.Append("| `").Append(f.Name).Append("` | `").Append(f.Type.Replace("|", "\\|")).Append("` | ").Append(access)
              .Append(" | ").Append(Cell(f.Summary)).Append(" |\n");
        }
        sb.Append('\n');
    }

    // The index keeps to the first sentence; the class's page has the whole summary.
    private static string FirstSentence(string s)
    {
        // The period counts only with a space after it, and end + 1 keeps it: "The length. Never
        // negative." gives "The length.", while a single sentence comes back whole.
        int end = s.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? s : s[..(end + 1)];
    }

    private static string Kind(ApiClass c) => c.IsObject ? "Object type" : "Static class";

    /// <summary>
    /// An unescaped bar would end the table cell early.
    /// </summary>
    private static string Cell(string s) => s.Replace("|", "\\|");
}
