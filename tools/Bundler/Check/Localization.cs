using System.Text.Json;
using Qmx.Bundler.Build;
using Qmx.Shell.Bundles;
using Qmx.Shell.Locale;

namespace Qmx.Bundler.Check;

/// <summary>
/// The languages of a content folder (its "LanguageCodeConfig"), the texts each has (the locale
/// text tables, and the scripts' tables of texts by language code), and the keys and localized
/// paths the content uses: every key must have a text, and every localized path an asset, in
/// every enabled language; a table's key must be in the same table of every other language.
/// </summary>
public sealed class Localization(ObjectPaths paths, ProblemList problems)
{
    /// <summary>Where the client reads the language table from.</summary>
    public const string CodeConfigPath = "locale/config/LanguageCodeConfig";

    private readonly List<(string File, int Line, string Key)> _keys = [];
    private readonly List<(string File, JsonTree Path, string Extension, Type? Wanted, string Component)> _paths = [];
    private readonly List<TextTable> _tables = [];

    /// <summary>The enabled language codes, in the configuration's order (empty without a configuration).</summary>
    public List<string> Codes { get; } = [];

    /// <summary>Texts of one table in one language: key to the line it is on.</summary>
    public sealed record TextTable(string File, int Line, string Group, string Code, Dictionary<string, int> Keys);

    public void UseKey(string file, int line, string key) => _keys.Add((file, line, key));

    public void UsePath(string file, JsonTree path, string extension, Type? wanted, string component) =>
        _paths.Add((file, path, extension, wanted, component));

    public void AddTable(TextTable table) => _tables.Add(table);

    /// <summary>Reads the language configuration and the locale text tables among the bundles' text assets.</summary>
    public void ReadContent(List<BundleDefinition> bundles, Dictionary<string, List<CatalogAsset>> catalog)
    {
        if (paths.BundleOf(CodeConfigPath, out string configName) is { } configBundle
            && catalog[configBundle].FirstOrDefault(a => a.Kind == AssetKinds.Text && (a.Name == configName || AssetNames.WithoutLastExtension(a.Name) == configName)) is { } config)
            ReadCodes(Path.Combine(bundles.First(b => b.Name == configBundle).Folder, config.Inner));
        if (Codes.Count == 0) return;
        foreach (var b in bundles)
            foreach (var a in catalog[b.Name])
                if (a.Kind == AssetKinds.Text && AssetNames.WithoutLastExtension(a.Name) != configName && !a.Inner.EndsWith(".lua", StringComparison.Ordinal))
                    ReadTable(b, a.Inner);
    }

    private void ReadCodes(string file)
    {
        if (Parse(file) is not { } json) return;
        foreach (var item in json["items"]?.Items ?? [])
        {
            var code = item["code"];
            bool enabled = item["state"] is not { Kind: JsonValueKind.Number, Text: "0" };
            if (code is { IsString: true, Text.Length: > 0 } && enabled && !Codes.Contains(code.Text!))
                Codes.Add(code.Text!);
        }
    }

    // A text table ("items" of "key"/"val") whose path names one language by a code between separators.
    private void ReadTable(BundleDefinition bundle, string inner)
    {
        string file = Path.Combine(bundle.Folder, inner);
        if (new FileInfo(file).Length > 4 << 20 || !LooksLikeJson(file)) return;
        if (Parse(file, quiet: true) is not { } json || json["items"] is not { Kind: JsonValueKind.Array } items
            || items.Items.Count == 0 || !items.Items.All(i => i["key"] is { IsString: true })) return;
        string relative = problems.Relative(file);
        if (LanguageIn(relative) is not var (code, group)) return;
        var keys = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var i in items.Items)
            keys.TryAdd(i["key"]!.Text!, i["key"]!.Line);
        _tables.Add(new TextTable(file, json.Line, group, code, keys));
    }

    // The code in "localeconfig/preload_en_config.txt" (a word between separators) or "hallen/strings.txt"
    // (the end of a folder's name), and the path with it replaced by "*".
    private (string Code, string Group)? LanguageIn(string relative)
    {
        var parts = relative.Split('/');
        int start = relative.Length + 1;
        for (int p = parts.Length - 1; p >= 0; p--)
        {
            string part = parts[p];
            start -= part.Length + 1;
            bool folder = p < parts.Length - 1;
            foreach (var code in Codes)
            {
                for (int at = part.IndexOf(code, StringComparison.Ordinal); at >= 0; at = part.IndexOf(code, at + 1, StringComparison.Ordinal))
                {
                    bool wordStart = at == 0 || IsSeparator(part[at - 1]);
                    bool wordEnd = at + code.Length == part.Length || IsSeparator(part[at + code.Length]);
                    if ((wordStart && wordEnd) || (folder && at > 0 && at + code.Length == part.Length))
                        return (code, relative[..(start + at)] + "*" + relative[(start + at + code.Length)..]);
                }
            }
        }
        return null;
    }

    private static bool IsSeparator(char c) => c is '_' or '-' or '.';

    /// <summary>Reports what is missing; call once everything has been read.</summary>
    public void Check()
    {
        if (Codes.Count == 0) return;
        foreach (var group in _tables.Where(t => Codes.Contains(t.Code)).GroupBy(t => t.Group))
        {
            var byCode = group.GroupBy(t => t.Code).ToDictionary(g => g.Key, g => g.First());
            var first = byCode[Codes.First(byCode.ContainsKey)];
            foreach (var code in Codes.Where(c => !byCode.ContainsKey(c)))
                problems.Add(first.File, first.Line, $"the texts have no {code} version ({group.Key.Replace("*", code)})");
            foreach (var table in byCode.Values)
                foreach (var (key, line) in table.Keys)
                    foreach (var other in byCode.Values.Where(o => o != table && !o.Keys.ContainsKey(key)))
                        problems.Add(table.File, line, $"text '{key}' has no {other.Code} text (missing in {problems.Relative(other.File)})");
        }

        if (_tables.Count == 0) return;
        var known = Codes.ToDictionary(c => c, c => _tables.Where(t => t.Code == c).SelectMany(t => t.Keys.Keys).ToHashSet(StringComparer.Ordinal));
        foreach (var (file, line, key) in _keys)
        {
            var missing = Codes.Where(c => !known[c].Contains(key)).ToList();
            if (missing.Count > 0)
                problems.Add(file, line, missing.Count == Codes.Count
                    ? $"localization key '{key}' has no text in any language"
                    : $"localization key '{key}' has no text in {string.Join(", ", missing)}");
        }

        foreach (var (file, path, extension, wanted, component) in _paths)
        {
            if (LocalizedPath.CodeOf(path.Text) is null)
            {
                problems.Add(file, path.Line, $"{component} path '{path.Text}' names no language (…/locale/<code>/… or preload/<code>/…), so it never shows anything");
                continue;
            }
            foreach (var code in Codes)
            {
                string lookup = Qmx_AssetBundlesManage.NormalizeLocalePath(LocalizedPath.Localize(path.Text, code, extension)!);
                if (paths.Resolve(lookup, wanted?.FullName, out string problem) is null)
                    problems.Add(file, path.Line, $"{component} path '{path.Text}' in {code}: {problem}");
            }
        }
    }

    private static bool LooksLikeJson(string file)
    {
        using var f = File.OpenRead(file);
        Span<byte> head = stackalloc byte[64];
        int n = f.Read(head);
        foreach (byte b in head[..n])
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or 0xEF or 0xBB or 0xBF))
                return b == (byte)'{';
        return false;
    }

    private JsonTree? Parse(string file, bool quiet = false)
    {
        try { return JsonTree.Parse(File.ReadAllBytes(file)); }
        catch (JsonTreeException e)
        {
            if (!quiet) problems.Add(file, e.Line, "not valid JSON: " + e.Message);
            return null;
        }
    }
}
