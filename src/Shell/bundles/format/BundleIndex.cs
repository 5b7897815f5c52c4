using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qmx.Shell.Bundles;

/// <summary>
/// The index entry of a bundle archive, "qmx-bundle.json", written by the Bundler and read by
/// the client:
/// <code>
/// { "format": 1, "bundle": "games/ddz",
///   "assets": [
///     { "name": "hall#main.json", "kind": "template", "entry": "a/hall/main.json", "refs": ["preloadres/btn"] },
///     { "name": "bg.png", "kind": "texture", "entry": "a/bg.png", "meta": { "width": 64, "height": 32 } },
///     { "name": "bg.png", "kind": "sprite", "meta": { "texture": "bg.png", "rect": [0, 0, 64, 32],
///       "pivot": [0.5, 0.5], "border": [0, 0, 0, 0], "pixelsPerUnit": 100 } } ] }
/// </code>
/// "name" is the asset's name inside the bundle (inner path, "/" replaced by "#"); lookups also
/// accept it without its last extension. "kind" is one of <see cref="AssetKinds"/>. "entry" names
/// the archive entry that holds the asset's bytes (sprites have none: they cut their texture).
/// "meta" carries what a kind needs besides bytes: texture size; sprite texture, rectangle
/// (x, y, width, height in pixels from the picture's top-left corner), pivot (0..1 from the
/// bottom-left), border (left, bottom, right, top) and pixels per unit. "refs" lists the object
/// paths a template or material refers to (the Bundler's dependency source; informative at run time).
/// </summary>
public sealed class BundleIndex
{
    public const string EntryName = "qmx-bundle.json";
    public const int CurrentFormat = 1;

    public int Format { get; init; } = CurrentFormat;
    public string Bundle { get; init; } = "";
    public List<BundleAssetEntry> Assets { get; init; } = [];

    public byte[] ToJsonBytes()
    {
        var assets = new JsonArray();
        foreach (var a in Assets)
        {
            var o = new JsonObject { ["name"] = a.Name, ["kind"] = a.Kind };
            if (a.Entry is not null) o["entry"] = a.Entry;
            if (a.Meta is { Count: > 0 }) o["meta"] = a.Meta.DeepClone();
            if (a.References is { Count: > 0 }) o["refs"] = new JsonArray(a.References.Select(r => (JsonNode)r).ToArray());
            assets.Add((JsonNode)o);
        }
        var root = new JsonObject { ["format"] = Format, ["bundle"] = Bundle, ["assets"] = assets };
        return JsonBytes.Indented(root);
    }

    /// <summary>Parses an index; anything malformed is an <see cref="InvalidDataException"/>.</summary>
    public static BundleIndex Parse(ReadOnlySpan<byte> json)
    {
        // The reader takes broken UTF-8 inside a name and fails only when that name is read, long after.
        if (!System.Text.Unicode.Utf8.IsValid(json))
            throw new InvalidDataException("bundle index is not UTF-8 text");
        try
        {
            // A member named twice anywhere, in a meta too, is refused here and not when the asset is decoded.
            var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject
                ?? throw new InvalidDataException("bundle index is not a JSON object");
            int format = root["format"]?.GetValue<int>() ?? 0;
            if (format != CurrentFormat)
                throw new InvalidDataException($"bundle index format {format} is not supported (expected {CurrentFormat})");
            var list = new List<BundleAssetEntry>();
            foreach (var node in root["assets"] as JsonArray ?? throw new InvalidDataException("bundle index has no asset list"))
            {
                if (node is not JsonObject o)
                    throw new InvalidDataException("bundle index holds an asset that is not an object");
                string name = o["name"]?.GetValue<string>() ?? throw new InvalidDataException("bundle index holds an asset without a name");
                string kind = o["kind"]?.GetValue<string>() ?? throw new InvalidDataException($"asset '{name}' has no kind");
                if (!AssetKinds.IsKnown(kind))
                    throw new InvalidDataException($"asset '{name}' has the unknown kind '{kind}'");
                list.Add(new BundleAssetEntry
                {
                    Name = name,
                    Kind = kind,
                    Entry = o["entry"]?.GetValue<string>(),
                    Meta = o["meta"] as JsonObject is { } meta ? (JsonObject)meta.DeepClone() : null,
                    References = o["refs"] is JsonArray refs ? refs.Select(r => r?.GetValue<string>() ?? throw new InvalidDataException($"asset '{name}' has a reference that is not a text")).ToList() : null,
                });
            }
            return new BundleIndex { Format = format, Bundle = root["bundle"]?.GetValue<string>() ?? "", Assets = list };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"bundle index is malformed: {e.Message}", e);
        }
    }
}

/// <summary>One asset of a bundle index.</summary>
public sealed class BundleAssetEntry
{
    public required string Name { get; init; }
    public required string Kind { get; init; }
    public string? Entry { get; init; }
    public JsonObject? Meta { get; init; }
    public List<string>? References { get; init; }

    /// <summary>The name without its last extension ("loading.json" answers to "loading").</summary>
    public string ShortName => AssetNames.WithoutLastExtension(Name);
}
