using System.Text;
using KeraLua;

namespace Qmx.Bundler.Check;

/// <summary>
/// The content's Lua scripts: each is compiled by the real Lua 5.4 (loaded, never run), and the
/// ones that compile are read for calls of script-facing classes' members that do not exist,
/// for literal localization keys and bundle names, and for tables of texts by language code.
/// </summary>
public sealed class LuaCheck(ScriptSurface surface, IReadOnlyCollection<string> bundles, ProblemList problems, Localization localization) : IDisposable
{
    private static readonly System.Text.RegularExpressions.Regex CompilerMessage =
        new(@"^.*?:(?<line>\d+): (?<message>.*)$", System.Text.RegularExpressions.RegexOptions.Singleline);

    private readonly Lua _lua = new(openLibs: false);
    private readonly List<(string File, List<LuaToken> Tokens)> _compiled = [];

    public void Compile(string file)
    {
        byte[] source = File.ReadAllBytes(file);
        string chunk = problems.Relative(file);
        var status = _lua.LoadBuffer(source, "=" + chunk);
        if (status != LuaStatus.OK)
        {
            string message = _lua.ToString(-1) ?? status.ToString();
            _lua.Pop(1);
            // "chunk:LINE: message", as the compiler says it (a long chunk name is shortened with "...").
            int line = 1;
            if (CompilerMessage.Match(message) is { Success: true } m)
                (line, message) = (int.Parse(m.Groups["line"].Value, System.Globalization.CultureInfo.InvariantCulture), m.Groups["message"].Value);
            problems.Add(file, line, "Lua does not compile: " + message);
            return;
        }
        _lua.Pop(1);
        _compiled.Add((file, LuaTokens.Read(Encoding.UTF8.GetString(source))));
    }

    /// <summary>Reads the compiled scripts; call once every script has been compiled.</summary>
    public void Read()
    {
        var defined = new HashSet<(string, string)>();
        foreach (var (_, tokens) in _compiled)
            ForEachAccess(tokens, (cls, member, i, definition) => { if (definition) defined.Add((cls, member)); });
        foreach (var (file, tokens) in _compiled)
        {
            ForEachAccess(tokens, (cls, member, i, definition) =>
            {
                if (definition || surface.Has(cls, member) || defined.Contains((cls, member))) return;
                string hint = surface.NearestMember(cls, member) is { } near ? $" (did you mean {cls}.{near}?)" : "";
                problems.Add(file, tokens[i].Line, $"{cls}.{member}: {cls} has no member '{member}'{hint}");
            });
            LanguageKeys(file, tokens);
            BundleLoads(file, tokens);
            TextTables(file, tokens);
        }
    }

    // Every "Class.member" / "Class:member" whose root is a script-facing class (or a local alias of
    // one): definition is true for "Class.member = ..." and "function Class.member".
    private void ForEachAccess(List<LuaToken> t, Action<string, string, int, bool> visit)
    {
        var aliases = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (int i = 0; i < t.Count; i++)
        {
            if (t[i].Is("local"))
            {
                // "local X = Class" makes an alias; any other local of a class's name hides the class.
                int j = i + 1;
                if (j < t.Count && t[j].Is("function")) j++;
                var names = new List<string>();
                for (; j < t.Count && t[j].Kind == LuaTokenKind.Name; j += 2)
                {
                    names.Add(t[j].Text);
                    if (j + 1 >= t.Count || !t[j + 1].Is(",")) { j++; break; }
                }
                bool alias = names.Count == 1 && j + 1 < t.Count && t[j].Is("=") && t[j + 1].Kind == LuaTokenKind.Name
                             && (j + 2 >= t.Count || !(t[j + 2].Is(".") || t[j + 2].Is(":") || t[j + 2].Is("[") || t[j + 2].Is("(")))
                             && ClassOf(t[j + 1].Text, aliases) is not null;
                foreach (var n in names)
                    if (alias) aliases[n] = ClassOf(t[j + 1].Text, aliases);
                    else if (surface.IsClass(n) || aliases.ContainsKey(n)) aliases[n] = null;
                continue;
            }
            if (t[i].Kind != LuaTokenKind.Name || i + 2 >= t.Count || !(t[i + 1].Is(".") || t[i + 1].Is(":")) || t[i + 2].Kind != LuaTokenKind.Name)
                continue;
            if (i > 0 && (t[i - 1].Is(".") || t[i - 1].Is(":"))) continue;
            if (ClassOf(t[i].Text, aliases) is not { } cls) continue;
            bool definition = (i > 0 && t[i - 1].Is("function")) || (i + 3 < t.Count && t[i + 3].Is("="));
            visit(cls, t[i + 2].Text, i + 2, definition);
        }
    }

    private string? ClassOf(string name, Dictionary<string, string?> aliases) =>
        aliases.TryGetValue(name, out var cls) ? cls : surface.IsClass(name) ? name : null;

    // Qmx_SetLanguageText(t, "key", ...): a literal key must have its texts.
    private void LanguageKeys(string file, List<LuaToken> t)
    {
        for (int i = 1; i + 1 < t.Count; i++)
        {
            if (t[i].Text != nameof(Qmx.Shell.ScriptApi.UI.Qmx_UIAPI.Qmx_SetLanguageText) || !(t[i - 1].Is(".") || t[i - 1].Is(":")) || !t[i + 1].Is("(")) continue;
            int j = i + 2, depth = 0;
            for (; j < t.Count; j++)
            {
                if (t[j].Is("(") || t[j].Is("{") || t[j].Is("[")) depth++;
                else if (t[j].Is(")") || t[j].Is("}") || t[j].Is("]")) { if (depth-- == 0) break; }
                else if (depth == 0 && t[j].Is(",")) break;
            }
            if (j + 2 < t.Count && t[j].Is(",") && t[j + 1].Kind == LuaTokenKind.String && (t[j + 2].Is(",") || t[j + 2].Is(")")))
                localization.UseKey(file, t[j + 1].Line, t[j + 1].Text);
        }
    }

    // Qmx_LoadAssetBundle({ "hall", "name$key", ... }, ...): a literal request must name a bundle of the content.
    private void BundleLoads(string file, List<LuaToken> t)
    {
        for (int i = 1; i + 2 < t.Count; i++)
        {
            if (t[i].Text != nameof(Qmx.Shell.Bundles.Qmx_AssetBundlesManageAPIv2.Qmx_LoadAssetBundle) || !(t[i - 1].Is(".") || t[i - 1].Is(":"))
                || !t[i + 1].Is("(") || !t[i + 2].Is("{")) continue;
            for (int j = i + 3; j + 1 < t.Count && t[j].Kind == LuaTokenKind.String && (t[j + 1].Is(",") || t[j + 1].Is("}")); j += 2)
            {
                string name = t[j].Text.Split('$')[0];
                if (!bundles.Contains(name))
                    problems.Add(file, t[j].Line, $"{t[i].Text} asks for bundle '{name}', which is not in the content");
            }
        }
    }

    // A table constructor whose fields are all language codes holding tables: { zh = { k = "...", ... }, en = { ... } }.
    private void TextTables(string file, List<LuaToken> t)
    {
        if (localization.Codes.Count == 0) return;
        for (int i = 0; i < t.Count; i++)
        {
            if (!t[i].Is("{") || t[i].Kind != LuaTokenKind.Symbol) continue;
            int end = i;
            var fields = Fields(t, i, ref end);
            if (fields.Count == 0 || !fields.All(f => f.Key is { } k && localization.Codes.Contains(k) && f.Table is not null)) continue;
            foreach (var f in fields)
            {
                var keys = new Dictionary<string, int>(StringComparer.Ordinal);
                foreach (var text in f.Table!.Where(x => x.Key is not null))
                    keys.TryAdd(text.Key!, text.Line);
                localization.AddTable(new Localization.TextTable(file, f.Line, $"{problems.Relative(file)}:{t[i].Line}", f.Key!, keys));
            }
            i = end;
        }
    }

    private sealed record Field(string? Key, int Line, List<Field>? Table);

    // The fields of the constructor opening at t[i]; end is left on its closing brace.
    private static List<Field> Fields(List<LuaToken> t, int i, ref int end)
    {
        var fields = new List<Field>();
        int j = i + 1;
        while (j < t.Count && !t[j].Is("}"))
        {
            string? key = null;
            int line = t[j].Line;
            if (t[j].Kind == LuaTokenKind.Name && j + 1 < t.Count && t[j + 1].Is("=")) { key = t[j].Text; j += 2; }
            else if (t[j].Is("[") && j + 3 < t.Count && t[j + 1].Kind == LuaTokenKind.String && t[j + 2].Is("]") && t[j + 3].Is("=")) { key = t[j + 1].Text; j += 4; }
            List<Field>? table = null;
            int valueStart = j;
            if (j < t.Count && t[j].Is("{"))
            {
                int close = j;
                table = Fields(t, j, ref close);
                j = close + 1;
            }
            // Anything else in the value (or after a table in it) is skipped to the next separator.
            bool plain = true;
            for (int depth = 0; j < t.Count; j++)
            {
                if (depth == 0 && (t[j].Is(",") || t[j].Is(";") || t[j].Is("}"))) break;
                plain = false;
                if (t[j].Is("(") || t[j].Is("{") || t[j].Is("[")) depth++;
                else if (t[j].Is(")") || t[j].Is("}") || t[j].Is("]")) depth--;
            }
            fields.Add(new Field(key, line, plain ? table : null));
            if (j < t.Count && (t[j].Is(",") || t[j].Is(";"))) j++;
            if (j == valueStart && j < t.Count && !t[j].Is("}")) j++;
        }
        end = Math.Min(j, t.Count - 1);
        return fields;
    }

    public void Dispose() => _lua.Dispose();
}
