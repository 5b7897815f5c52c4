using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qmx.Bundler.Build;

/// <summary>
/// A folder of the content tree that holds a "bundle.json": one bundle. The file may be empty
/// ("{}") or say:
/// <code>
/// { "key": "locale/config",                     // key the client registers it under (informative; used to resolve references)
///   "kinds": { "tables/*.json": "text",          // kind overrides by pattern on the inner path
///              "*.bytes": "bytes" } }            // "bytes": a text asset named with ".bytes" appended
/// </code>
/// </summary>
public sealed class BundleDefinition
{
    public const string FileName = "bundle.json";

    /// <summary>Logical name: the folder's path relative to the content folder ("games/ddz").</summary>
    public required string Name { get; init; }

    /// <summary>Absolute folder of the bundle.</summary>
    public required string Folder { get; init; }

    /// <summary>Keys that references to this bundle's assets may start with.</summary>
    public required IReadOnlyList<string> Keys { get; init; }

    public required IReadOnlyList<(string Pattern, string Kind)> KindOverrides { get; init; }

    /// <summary>Inner paths ("/"-separated) of the bundle's files, sorted ordinally.</summary>
    public List<string> Files { get; } = [];

    public static BundleDefinition Read(string contentRoot, string folder)
    {
        string name = Path.GetRelativePath(contentRoot, folder).Replace('\\', '/');
        string file = Path.Combine(folder, FileName);
        if (name == ".")
            throw new BuildException($"{file}: the content folder itself cannot be a bundle; put bundles in subfolders");
        if (name.IndexOfAny(['$', '@', ' ']) >= 0)
            throw new BuildException($"{file}: bundle name '{name}' may not contain '$', '@' or spaces");

        JsonObject json;
        try
        {
            string text = File.ReadAllText(file);
            json = string.IsNullOrWhiteSpace(text) ? new JsonObject()
                : JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                  ?? throw new BuildException($"{file}: must hold a JSON object");
        }
        catch (JsonException e)
        {
            throw new BuildException($"{file}: not valid JSON: {e.Message}");
        }

        var keys = new List<string> { name };
        if (name.StartsWith("games/", StringComparison.Ordinal))
            keys.Add(name["games/".Length..]);
        if (json["key"] is JsonNode keyNode)
        {
            string key = keyNode.GetValueKind() == JsonValueKind.String ? keyNode.GetValue<string>() : throw new BuildException($"{file}: \"key\" must be a text");
            if (!keys.Contains(key)) keys.Add(key);
        }

        var overrides = new List<(string, string)>();
        if (json["kinds"] is JsonObject kinds)
            foreach (var (pattern, value) in kinds)
            {
                string kind = value?.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : throw new BuildException($"{file}: kind for '{pattern}' must be a text");
                if (!AssetClassifier.OverridableKinds.Contains(kind))
                    throw new BuildException($"{file}: unknown kind '{kind}' for '{pattern}' (known: {string.Join(", ", AssetClassifier.OverridableKinds)})");
                overrides.Add((pattern, kind));
            }

        foreach (var (member, _) in json)
            if (member is not ("key" or "kinds"))
                throw new BuildException($"{file}: unknown member \"{member}\"");

        return new BundleDefinition { Name = name, Folder = folder, Keys = keys, KindOverrides = overrides };
    }
}
