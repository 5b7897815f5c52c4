namespace Qmx.ApiDocs;

/// <summary>
/// Renders the script API into <c>lua/</c> (editor definitions) and <c>reference/</c> (Markdown) of a
/// docs folder. The output depends only on the described surface: sorted, with no dates, so a rerun
/// on the same code changes nothing.
/// </summary>
public static class ApiDocsRenderer
{
    public static IReadOnlyList<string> Descriptions =>
    [
        Qmx.Scripting.ScriptApiDescription.Text,
        Qmx.Shell.ScriptApiDescription.Text,
        PreludeDescription.Text,
        SchemaModuleDescription.Text,
    ];

    /// <summary>The script API of this build; summaries the bindings lack come from the engine's sources in <paramref name="repoRoot"/>.</summary>
    public static IReadOnlyList<ApiClass> Load(string repoRoot)
    {
        var engine = SourceSummaries.Of(Path.Combine(repoRoot, "src", "Engine"));
        return ApiModel.Parse(Descriptions, engine.Find);
    }

    /// <summary>The repository that holds <paramref name="start"/> (the folder with Qmx.slnx).</summary>
    public static string? RepoRootAbove(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Qmx.slnx")))
                return dir.FullName;
        return null;
    }

    /// <summary>Every file, by path relative to the docs folder ("/" separated).</summary>
    public static SortedDictionary<string, string> Render(IReadOnlyList<ApiClass> classes)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var known = classes.Select(c => c.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var c in classes)
        {
            files["lua/" + c.Name + ".lua"] = LuaDefinitionWriter.Write(c);
            files["reference/" + c.Name + ".md"] = ReferenceWriter.Page(c, known);
        }
        files["reference/index.md"] = ReferenceWriter.Index(classes);
        return files;
    }

    /// <summary>Writes the files and removes the ones of <c>lua/</c> and <c>reference/</c> no longer rendered.</summary>
    public static void Write(string folder, SortedDictionary<string, string> files)
    {
        foreach (string sub in new[] { "lua", "reference" })
        {
            string dir = Path.Combine(folder, sub);
            if (!Directory.Exists(dir))
                continue;
            foreach (string path in Directory.GetFiles(dir))
                if (!files.ContainsKey(sub + "/" + Path.GetFileName(path)))
                    File.Delete(path);
        }
        foreach (var (name, text) in files)
        {
            string path = Path.Combine(folder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!File.Exists(path) || File.ReadAllText(path) != text)
                File.WriteAllText(path, text);
        }
    }
}
