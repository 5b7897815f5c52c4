using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qmx.Shell.Bundles;

/// <summary>
/// The content of the manifest asset "AssetBundleManifest": every bundle (named with its suffix,
/// as in "games/ddz@android") and its direct dependencies.
/// <code>{ "format": 1, "bundles": { "games/ddz@android": { "dependencies": ["preloadres@android"] } } }</code>
/// </summary>
public sealed class ManifestData
{
    /// <summary>
    /// Sorted by ordinal name, so the JSON lists bundles in the same order whatever the order of
    /// insertion.
    /// </summary>
    public SortedDictionary<string, List<string>> Dependencies { get; } = new(StringComparer.Ordinal);

    public byte[] ToJsonBytes()
    {
        var bundles = new JsonObject();
        foreach (var (name, deps) in Dependencies)
            bundles[name] = new JsonObject { ["dependencies"] = new JsonArray(deps.Select(d => (JsonNode)d).ToArray()) };
        return JsonBytes.Indented(new JsonObject { ["format"] = 1, ["bundles"] = bundles });
    }

    public static ManifestData Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            var root = JsonNode.Parse(json) as JsonObject ?? throw new InvalidDataException("manifest is not a JSON object");
            var result = new ManifestData();
            if (root["bundles"] is not JsonObject bundles)
                throw new InvalidDataException("manifest has no bundle table");
            foreach (var (name, value) in bundles)
                result.Dependencies[name] = (value?["dependencies"] as JsonArray ?? []).Select(d => d?.GetValue<string>() ?? throw new InvalidDataException($"manifest lists a dependency of '{name}' that is not a text")).ToList();
            return result;
        }
        // ArgumentException: a member named twice.
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            throw new InvalidDataException($"manifest is malformed: {e.Message}", e);
        }
    }

    /// <summary>All dependencies of a bundle, nearest first and each once (cycles are cut).</summary>
    public List<string> AllDependencies(string bundle)
    {
        var result = new List<string>();
        // Holding the start bundle from the beginning keeps a cycle from listing it: with a
        // needing b and c, and b needing a and d, the result is b, c, d.
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
        var queue = new Queue<string>();
        queue.Enqueue(bundle);
        while (queue.Count > 0)
            if (Dependencies.TryGetValue(queue.Dequeue(), out var direct))
                foreach (var d in direct)
                    if (seen.Add(d))
                    {
                        result.Add(d);
                        queue.Enqueue(d);
                    }
        return result;
    }
}
