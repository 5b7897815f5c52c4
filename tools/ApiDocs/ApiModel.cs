namespace Qmx.ApiDocs;

/// <summary>One script-facing class (static functions, and for userdata types methods and fields too).</summary>
public sealed class ApiClass(string name)
{
    public string Name { get; } = name;
    public bool IsObject { get; set; }
    public string Base { get; set; } = "";
    public List<string> CSharpTypes { get; } = new();
    public string Summary { get; set; } = "";

    /// <summary>The documentation id of a type from another assembly with no summary where it was bound.</summary>
    public string DocId { get; set; } = "";
    public List<ApiFunction> Functions { get; } = new();
    public List<ApiField> Fields { get; } = new();
}

/// <summary>One callable form: a static function ("static"), a constructor ("new") or a method ("method").</summary>
public sealed record ApiFunction(string Scope, string Name, string Returns, string Summary, IReadOnlyList<ApiParam> Params, string DocId = "")
{
    public bool IsMethod => Scope == "method";
}

public sealed record ApiParam(string Name, string Type, bool Optional);

/// <summary>A field or property: "static" or "instance"; access "r", "w", "rw" or "const".</summary>
public sealed record ApiField(string Scope, string Name, string Type, string Access, string Summary, string DocId = "");

/// <summary>Reads the generator's descriptions into classes, merged by Lua name, in a stable order.</summary>
public static class ApiModel
{
    /// <summary>Parses the descriptions; summaries missing from them are looked up with <paramref name="summaries"/> (by documentation id).</summary>
    public static IReadOnlyList<ApiClass> Parse(IEnumerable<string> descriptions, Func<string, string>? summaries = null)
    {
        var classes = new Dictionary<string, ApiClass>(StringComparer.Ordinal);
        foreach (string description in descriptions)
        {
            ApiClass? current = null;
            foreach (string line in description.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                string[] f = line.Split('\t');
                switch (f[0])
                {
                    case "T":
                        if (!classes.TryGetValue(f[1], out current))
                            classes.Add(f[1], current = new ApiClass(f[1]));
                        current.IsObject |= f[2] == "object";
                        if (f[3].Length > 0)
                            current.Base = f[3];
                        current.CSharpTypes.Add(f[4]);
                        if (current.Summary.Length == 0)
                            (current.Summary, current.DocId) = (f[5], f[6]);
                        break;
                    case "F":
                        var ps = new List<ApiParam>();
                        for (int i = 6; i + 2 < f.Length; i += 3)
                            ps.Add(new ApiParam(f[i], f[i + 1], f[i + 2] == "1"));
                        current!.Functions.Add(new ApiFunction(f[1], f[2], f[3], f[4], ps, f[5]));
                        break;
                    case "A":
                        current!.Fields.Add(new ApiField(f[1], f[2], f[3], f[4], f[5], f[6]));
                        break;
                    default:
                        throw new FormatException("unknown record '" + f[0] + "' in a script API description");
                }
            }
        }
        if (summaries is not null)
            FillSummaries(classes.Values, summaries);
        foreach (var c in classes.Values)
        {
            c.CSharpTypes.Sort(StringComparer.Ordinal);
            var functions = c.Functions
                .OrderBy(x => x.IsMethod ? 1 : 0).ThenBy(x => x.Name, StringComparer.Ordinal)
                .ThenBy(x => x.Params.Count).ThenBy(Signature, StringComparer.Ordinal).ToList();
            c.Functions.Clear();
            c.Functions.AddRange(functions);
            var fields = c.Fields.OrderBy(x => x.Scope == "static" ? 0 : 1).ThenBy(x => x.Name, StringComparer.Ordinal).ToList();
            c.Fields.Clear();
            c.Fields.AddRange(fields);
        }
        return classes.Values.OrderBy(c => c.Name, StringComparer.Ordinal).ToList();
    }

    private static void FillSummaries(IEnumerable<ApiClass> classes, Func<string, string> summaries)
    {
        string Look(string summary, string docId) => summary.Length == 0 && docId.Length > 0 ? summaries(docId) : summary;
        foreach (var c in classes)
        {
            c.Summary = Look(c.Summary, c.DocId);
            for (int i = 0; i < c.Functions.Count; i++)
                c.Functions[i] = c.Functions[i] with { Summary = Look(c.Functions[i].Summary, c.Functions[i].DocId) };
            for (int i = 0; i < c.Fields.Count; i++)
                c.Fields[i] = c.Fields[i] with { Summary = Look(c.Fields[i].Summary, c.Fields[i].DocId) };
        }
    }

    /// <summary>The forms of one name, in order: the first has the most parameters.</summary>
    public static IEnumerable<IGrouping<(string Scope, string Name), ApiFunction>> Groups(ApiClass c) =>
        c.Functions.GroupBy(f => (f.IsMethod ? "method" : "static", f.Name));

    /// <summary>"(a: string, b?: integer): boolean".</summary>
    public static string Signature(ApiFunction f)
    {
        string ps = string.Join(", ", f.Params.Select(p => p.Name + (p.Optional ? "?" : "") + ": " + p.Type));
        return "(" + ps + ")" + (f.Returns.Length > 0 ? ": " + f.Returns : "");
    }
}
