using Qmx.Scripting;

namespace Qmx.Bundler.Check;

/// <summary>
/// The script-facing classes and their members as the client's script host defines them: a real
/// host with the shell's generated bindings registered, asked what it defined.
/// </summary>
public sealed class ScriptSurface
{
    private readonly Dictionary<string, IReadOnlySet<string>> _classes;

    private ScriptSurface(Dictionary<string, IReadOnlySet<string>> classes) => _classes = classes;

    public static ScriptSurface FromBindings()
    {
        using var host = new LuaHost(new LuaHostOptions { InstallAsCallbackTarget = false });
        Qmx.Shell.ScriptBindings.Register(host);
        return new ScriptSurface(host.StaticClassNames.ToDictionary(n => n, n => (IReadOnlySet<string>)host.StaticMembersOf(n)!.ToHashSet(StringComparer.Ordinal), StringComparer.Ordinal));
    }

    public bool IsClass(string name) => _classes.ContainsKey(name);

    public bool Has(string className, string member) => _classes.TryGetValue(className, out var members) && members.Contains(member);

    /// <summary>The member of the class nearest in spelling to <paramref name="member"/> (a typo's likely intent), or null.</summary>
    public string? NearestMember(string className, string member)
    {
        if (!_classes.TryGetValue(className, out var members)) return null;
        var best = members.Select(m => (Name: m, Distance: Distance(m, member))).OrderBy(m => m.Distance).ThenBy(m => m.Name, StringComparer.Ordinal).FirstOrDefault();
        return best.Name is not null && best.Distance <= Math.Max(1, member.Length / 4) ? best.Name : null;
    }

    private static int Distance(string a, string b)
    {
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
