/*
 * Builds the text of one definition file in a single StringBuilder: class header, field lines, a
 * table declaration, then one stub per function name. ApiModel.Groups gathers the forms of a name;
 * the longest becomes the stub and the rest become overload lines. Annotations apply to the
 * declaration right below them, so the order of the appends matters.
 */
using System.Text;

namespace Qmx.ApiDocs;

/// <summary>
/// Writes a class as a Lua language server definition file (<c>---@meta</c> annotations): its fields,
/// its functions with <c>Class.F</c>, its methods with <c>Class:M</c>, extra forms as <c>---@overload</c>.
/// </summary>
public static class LuaDefinitionWriter
{
    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal)
    {
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in",
        "local", "nil", "not", "or", "repeat", "return", "then", "true", "until", "while",
    };

    public static string Write(ApiClass c)
    {
        var sb = new StringBuilder("---@meta\n\n");
        Comment(sb, c.Summary);
        sb.Append("---@class ").Append(c.Name);
        if (c.Base.Length > 0)
            sb.Append(" : ").Append(c.Base);
        sb.Append('\n');
        foreach (var f in c.Fields)
        {
            sb.Append("---@field ").Append(f.Name).Append(' ').Append(f.Type);
            string note = string.Join(" ", new[] { Access(f), f.Summary }.Where(s => s.Length > 0));
            if (note.Length > 0)
                sb.Append(' ').Append(note);
            sb.Append('\n');
        }
        // An object type with no static function or field gets a local table, so the editor offers
        // no global of that name; other classes get a global one.
        bool hasStatics = c.Functions.Any(f => !f.IsMethod) || c.Fields.Any(f => f.Scope == "static");
        sb.Append(hasStatics || !c.IsObject ? c.Name + " = {}\n" : "local " + c.Name + " = {}\n");

        foreach (var group in ApiModel.Groups(c))
        {
            // The sort is stable, so forms with equally many parameters keep the order
            // ApiModel.Parse gave them.
            var forms = group.OrderByDescending(f => f.Params.Count).ToList();
            var main = forms[0];
            sb.Append('\n');
            // The first form that has a summary speaks for the whole group, even when it is only
            // an overload.
            Comment(sb, forms.Select(f => f.Summary).FirstOrDefault(s => s.Length > 0) ?? "");
            foreach (var p in main.Params)
                sb.Append("---@param ").Append(Param(p.Name)).Append(p.Optional ? "? " : " ").Append(p.Type).Append('\n');
            if (main.Returns.Length > 0)
                sb.Append("---@return ").Append(main.Returns).Append('\n');
            foreach (var other in forms.Skip(1))
            {
                string ps = string.Join(", ", other.Params.Select(p => Param(p.Name) + (p.Optional ? "?" : "") + ": " + p.Type));
                // A method's overload must spell out self: a form of Foo with one optional
                // parameter gives "fun(self: Foo, n?: integer)".
                sb.Append("---@overload fun(").Append(main.IsMethod ? "self: " + c.Name + (ps.Length > 0 ? ", " : "") : "")
                  .Append(ps).Append(')').Append(other.Returns.Length > 0 ? ": " + other.Returns : "").Append('\n');
            }
            string names = string.Join(", ", main.Params.Select(p => Param(p.Name)));
            // Lua's dot and colon syntax takes only identifiers that are not keywords, so a method
            // "end" of Foo is written as Foo["end"] = function(self) end.
            if (Keywords.Contains(main.Name) || !IsIdentifier(main.Name))
                sb.Append(c.Name).Append("[\"").Append(main.Name).Append("\"] = function(").Append(main.IsMethod ? "self" + (names.Length > 0 ? ", " : "") : "").Append(names).Append(") end\n");
            else
                sb.Append("function ").Append(c.Name).Append(main.IsMethod ? ':' : '.').Append(main.Name).Append('(').Append(names).Append(") end\n");
        }
        return sb.ToString();
    }

    private static string Access(ApiField f) => f.Access switch
    {
        "r" => "(read-only)",
        "w" => "(write-only)",
        "const" => "(constant)",
        _ => "",
    };

    /// <summary>
    /// Only the start of the text gets the dashes, so the text must hold no line break.
    /// </summary>
    private static void Comment(StringBuilder sb, string text)
    {
        if (text.Length > 0)
            sb.Append("---").Append(text).Append('\n');
    }

    /// <summary>
    /// A keyword cannot name a Lua parameter: "end" becomes "end_", in the annotation and the stub
    /// alike.
    /// </summary>
    private static string Param(string name) => Keywords.Contains(name) ? name + "_" : name;

    private static bool IsIdentifier(string s) =>
        s.Length > 0 && (char.IsAsciiLetter(s[0]) || s[0] == '_') && s.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '_');
}
