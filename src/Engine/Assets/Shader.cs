using System.Collections.Concurrent;

namespace Qmx.Engine.Assets;

/// <summary>A shader by name with its source; the backend compiles it. Built-in shaders are found by name.</summary>
public sealed class Shader : Asset
{
    private static readonly ConcurrentDictionary<string, Shader> s_known = new(StringComparer.Ordinal);

    public Shader(string name, string source = "")
    {
        Name = name;
        Source = source;
    }

    public string Source { get; }

    /// <summary>Makes a shader findable by name (bundles register theirs; the backend its built-ins).</summary>
    public static void Register(Shader shader) => s_known[shader.Name] = shader;

    /// <summary>The registered shader of that name, or null.</summary>
    public static Shader? Find(string name) => s_known.TryGetValue(name, out var s) ? s : null;
}
