using System.Text.Json;
using Qmx.Bundler.Build;
using Qmx.Shell.Bundles;

namespace Qmx.Bundler.Check;

/// <summary>What a check found: its problems in file and line order, and how many bundles it read.</summary>
public sealed record CheckReport(IReadOnlyList<Problem> Problems, int Bundles)
{
    public string Summary => $"check: {Problems.Count} problem{(Problems.Count == 1 ? "" : "s")} in {Bundles} bundle{(Bundles == 1 ? "" : "s")}";
}

/// <summary>
/// Reads a content folder as the build and the client will and reports every mistake it can find
/// without running anything: scripts that do not compile, calls of script-facing members that do
/// not exist, templates naming component types, fields or assets that do not exist, references to
/// bundles that are not there, and localization keys or localized assets missing in a language.
/// </summary>
public static class ContentChecker
{
    /// <summary>
    /// Checks a content folder. Without <paramref name="buildFaults"/> the faults the build raises itself
    /// (the folder's shape, files of no kind) are left to it, for a check that runs right before a build.
    /// </summary>
    public static CheckReport Check(string contentDir, bool buildFaults = true)
    {
        contentDir = Path.GetFullPath(contentDir);
        if (!Directory.Exists(contentDir))
            throw new BuildException($"{contentDir}: content folder does not exist");
        var problems = new ProblemList(contentDir, buildFaults);
        List<BundleDefinition> bundles;
        try { bundles = ContentFolder.Bundles(contentDir); }
        catch (BuildException e)
        {
            problems.Add(e);
            return new CheckReport(problems.Sorted(), 0);
        }

        var catalog = bundles.ToDictionary(b => b.Name, b => AssetCatalog.Of(b, problems), StringComparer.Ordinal);
        var paths = new ObjectPaths(bundles, catalog.ToDictionary(c => c.Key, c => c.Value.Select(a => (a.Name, a.Kind)).ToList()));
        var localization = new Localization(paths, problems);
        localization.ReadContent(bundles, catalog);

        var templates = new TemplateCheck(paths, problems, localization);
        using var scripts = new LuaCheck(ScriptSurface.FromBindings(), bundles.Select(b => b.Name).ToHashSet(StringComparer.Ordinal), problems, localization);
        foreach (var b in bundles)
            foreach (var a in catalog[b.Name])
            {
                string file = Path.Combine(b.Folder, a.Inner);
                if (a.Kind == AssetKinds.Template)
                    templates.Check(file, AssetNames.WithoutLastExtension(a.Name));
                else if (a.Kind == AssetKinds.Material)
                    Material(file, paths, problems);
                else if (a.Inner.EndsWith(".lua", StringComparison.Ordinal))
                    scripts.Compile(file);
            }
        scripts.Read();
        localization.Check();
        return new CheckReport(problems.Sorted(), bundles.Count);
    }

    // A material's textures are object paths of pictures.
    private static void Material(string file, ObjectPaths paths, ProblemList problems)
    {
        JsonTree json;
        try { json = JsonTree.Parse(File.ReadAllBytes(file)); }
        catch (JsonTreeException e)
        {
            problems.Add(file, e.Line, "not valid JSON: " + e.Message);
            return;
        }
        if (json["textures"] is { Kind: JsonValueKind.Object } textures)
            foreach (var (name, line, value) in textures.Members)
                if (value.IsString && paths.Resolve(value.Text!, typeof(Qmx.Engine.Assets.Texture).FullName, out string problem) is null)
                    problems.Add(file, value.Line, $"texture {name} {problem}");
    }
}
