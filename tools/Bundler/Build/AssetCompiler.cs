/*
 * Classifies the files of a bundle, then turns each into index entries, with the bytes to pack
 * beside them, all gathered in one CompiledBundle. Pictures are decoded and may yield many
 * sprites, templates and materials also record the asset paths they mention, and the rest is
 * packed whole. Bad input stops the build with a BuildException naming the file or folder, while a
 * template the client cannot load only adds a warning. Checks that need the whole bundle, for
 * unused sprite descriptions and repeated names, run after the loop.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Qmx.Shell.Bundles;
using Qmx.Engine.Imaging;

namespace Qmx.Bundler.Build;

/// <summary>Turns the files of one bundle into index entries and archive payloads.</summary>
public static class AssetCompiler
{
    /// <summary>
    /// Hand-written JSON may hold comments and trailing commas. The parsed form serves checks and
    /// lookups only; the packed bytes stay as they were in the file.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static CompiledBundle Compile(BundleDefinition bundle)
    {
        var result = new CompiledBundle { Name = bundle.Name };
        // Every file is classified before any is compiled, so an unknown kind fails the build up
        // front.
        var kinds = bundle.Files.ToDictionary(f => f, f => AssetClassifier.Classify(bundle, f), StringComparer.Ordinal);
        // Starts with every sprite description; each picture takes its own out, and what is left
        // after the loop has no picture.
        var sheets = kinds.Where(k => k.Value == AssetClassifier.SpriteSheet).Select(k => k.Key).ToHashSet(StringComparer.Ordinal);

        foreach (var (inner, kind) in kinds)
        {
            string file = Path.Combine(bundle.Folder, inner);
            switch (kind)
            {
                // A sprite description gives no asset of its own; it is read along with its
                // picture.
                case AssetClassifier.Ignore or AssetClassifier.SpriteSheet:
                    continue;
                case AssetClassifier.Picture:
                    string sheet = SheetPathFor(inner);
                    // Remove both tests for the description and claims it. If cards.png and
                    // cards.jpg lie side by side, the first one visited gets cards.sheet.json and
                    // the other compiles without it.
                    CompilePicture(result, file, inner, sheets.Remove(sheet) ? Path.Combine(bundle.Folder, sheet) : null);
                    break;
                case AssetKinds.Template or AssetKinds.Material:
                    CompileJsonWithMentions(result, file, inner, kind);
                    break;
                default:
                    AddWhole(result, file, inner, kind);
                    break;
            }
        }
        foreach (var orphan in sheets)
            throw new BuildException($"{Path.Combine(bundle.Folder, orphan)}: sprite description without a picture (expected one of {Path.GetFileName(orphan[..^".sheet.json".Length])}.png/.jpg/.webp next to it)");

        // Names need to be unique only within a kind: a texture and the sprite covering all of it
        // share one name. Sprites have no archive entry, so the message falls back to their name.
        var seen = new Dictionary<(string, string), string>();
        foreach (var a in result.Assets)
            if (!seen.TryAdd((a.Name, a.Kind), a.Entry ?? a.Name))
                throw new BuildException($"{bundle.Folder}: two files give the {a.Kind} asset '{a.Name}' ({seen[(a.Name, a.Kind)]} and {a.Entry ?? a.Name})");
        return result;
    }

    /// <summary>"cards.png" is described by "cards.sheet.json".</summary>
    public static string SheetPathFor(string picture)
    {
        // A dot counts as an extension only after the last slash: "v1.2/cards" keeps its folder
        // name whole and gives "v1.2/cards.sheet.json".
        int dot = picture.LastIndexOf('.');
        return (dot > picture.LastIndexOf('/') ? picture[..dot] : picture) + ".sheet.json";
    }

    /// <summary>
    /// The index entry and its payload are tied by this path, so both must take it from here.
    /// </summary>
    private static string EntryFor(string inner) => "a/" + inner;

    private static void AddWhole(CompiledBundle result, string file, string inner, string kind)
    {
        byte[] bytes = File.ReadAllBytes(file);
        // Bytes only changes the asset's name; in the index such a file is an ordinary text asset.
        string assetKind = kind == AssetClassifier.Bytes ? AssetKinds.Text : kind;
        JsonObject? meta = null;
        // The format is the bare lower-case extension: "Click.OGG" gives "ogg".
        if (kind is AssetKinds.AudioClip or AssetKinds.Font or AssetKinds.Shader)
            meta = new JsonObject { ["format"] = Path.GetExtension(inner).TrimStart('.').ToLowerInvariant() };
        // Parsed only to fail the build on broken JSON; the result is dropped.
        if (kind is AssetKinds.Skeleton or AssetKinds.AnimationClip or AssetKinds.Mesh)
            ParseJson(file, bytes);
        result.Assets.Add(new BundleAssetEntry { Name = AssetClassifier.AssetName(inner, kind), Kind = assetKind, Entry = EntryFor(inner), Meta = meta });
        // Audio is stored uncompressed, as .ogg, .mp3 and .flac are compressed formats already;
        // .wav is the exception.
        result.Payloads.Add(new(EntryFor(inner), bytes, Compress: kind is not AssetKinds.AudioClip || inner.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)));
    }

    private static void CompileJsonWithMentions(CompiledBundle result, string file, string inner, string kind)
    {
        byte[] bytes = File.ReadAllBytes(file);
        // An array, a plain value or a literal null at the root ends up as null here and is
        // refused.
        var root = ParseJson(file, bytes) as JsonObject ?? throw new BuildException($"{file}: a {kind} must be a JSON object");
        string name = AssetClassifier.AssetName(inner, kind);
        var mentions = new List<Mention>();
        if (kind == AssetKinds.Template)
        {
            // A non-null result lists the paths with the type expected at each, so these mentions
            // are exact.
            if (TemplateChecker.References(bytes, AssetNames.WithoutLastExtension(name), out var error) is { } references)
                foreach (var (path, type) in references)
                    mentions.Add(new Mention(path, file, Exact: true, type.FullName));
            else
            {
                result.Warnings.Add($"{file}: the client cannot load this template: {error}");
                // The fallback has to guess: any string with a slash counts as a possible path,
                // marked inexact and without a type.
                var loose = new List<string>();
                CollectTemplateStrings(root, loose);
                mentions.AddRange(loose.Where(m => m.Contains('/')).Select(m => new Mention(m, file, Exact: false, null)));
            }
        }
        else
        {
            // Texture slots must hold textures, so their paths are exact and typed; values that
            // are not strings are passed over.
            if (root["textures"] is JsonObject textures)
                foreach (var (_, v) in textures)
                    if (v?.GetValueKind() == JsonValueKind.String)
                        mentions.Add(new Mention(v.GetValue<string>(), file, Exact: true, typeof(Qmx.Engine.Assets.Texture).FullName));
            // A shader value counts as a path only if it holds a slash, and even then as an
            // inexact mention.
            if (root["shader"]?.GetValueKind() == JsonValueKind.String && root["shader"]!.GetValue<string>() is { } shader && shader.Contains('/'))
                mentions.Add(new Mention(shader, file, Exact: false, null));
        }
        // One mention per path is kept. If a template uses a path twice with different types, the
        // first type stays.
        mentions = mentions.DistinctBy(m => m.Path).ToList();
        result.Mentions.AddRange(mentions);
        result.Assets.Add(new BundleAssetEntry { Name = name, Kind = kind, Entry = EntryFor(inner), References = mentions.Select(m => m.Path).ToList() });
        result.Payloads.Add(new(EntryFor(inner), bytes, Compress: true));
    }

    // Without the client's reading of a template, any text in a component field may be an object path.
    private static void CollectTemplateStrings(JsonObject node, List<string> into)
    {
        // The "type" member is skipped because it is not a field value. Parts of an unexpected
        // shape are ignored, and children are searched to any depth.
        if (node["components"] is JsonArray components)
            foreach (var c in components)
                if (c is JsonObject component)
                    foreach (var (field, value) in component)
                        if (field != "type" && value is not null)
                            CollectStrings(value, into);
        if (node["children"] is JsonArray children)
            foreach (var child in children)
                if (child is JsonObject o)
                    CollectTemplateStrings(o, into);
    }

    /// <summary>
    /// Walks nested arrays and objects and collects only strings; numbers, booleans and nulls add
    /// nothing.
    /// </summary>
    private static void CollectStrings(JsonNode node, List<string> into)
    {
        switch (node)
        {
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                into.Add(v.GetValue<string>());
                break;
            case JsonArray a:
                foreach (var item in a) if (item is not null) CollectStrings(item, into);
                break;
            case JsonObject o:
                foreach (var (_, item) in o) if (item is not null) CollectStrings(item, into);
                break;
        }
    }

    private static void CompilePicture(CompiledBundle result, string file, string inner, string? sheetFile)
    {
        byte[] bytes = File.ReadAllBytes(file);
        int width, height;
        try
        {
            // Decoded once, by the client's own codec, so that a damaged or cut-off picture fails the build, not the client.
            var picture = ImageCodec.Decode(bytes, file, acceptTruncated: false);
            (width, height) = (picture.Width, picture.Height);
        }
        catch (ImageDecodeException e)
        {
            throw new BuildException($"{file}: not a picture that can be decoded ({e.Message})");
        }

        string textureName = AssetClassifier.AssetName(inner, AssetClassifier.Picture);
        // Width and height come from the decoded picture, not from its description, and the sprite
        // rects below are checked against them.
        result.Assets.Add(new BundleAssetEntry
        {
            Name = textureName, Kind = AssetKinds.Texture, Entry = EntryFor(inner),
            Meta = new JsonObject { ["width"] = width, ["height"] = height, ["format"] = Path.GetExtension(inner).TrimStart('.').ToLowerInvariant() },
        });
        // Only the texture carries bytes; its sprites are index entries that refer to it by name.
        result.Payloads.Add(new(EntryFor(inner), bytes, Compress: false));

        // Without a description an empty object stands in, so the defaults apply: 100 pixels per
        // unit, a centred pivot and no border.
        var sheet = sheetFile is null ? new JsonObject() : ParseJson(sheetFile, File.ReadAllBytes(sheetFile)) as JsonObject
            ?? throw new BuildException($"{sheetFile}: a sprite description must be a JSON object");
        // Errors below name the description if there is one, otherwise the picture.
        string described = sheetFile ?? file;
        double ppu = Number(sheet, "pixelsPerUnit", 100, described);
        if (sheet["sprites"] is JsonArray sprites)
        {
            // The extension is dropped before the sprite's name is added: texture "cards.png" with
            // sprite "ace" gives "cards#ace".
            string baseName = AssetNames.WithoutLastExtension(textureName);
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in sprites)
            {
                var s = item as JsonObject ?? throw new BuildException($"{described}: every sprite must be an object");
                string name = s["name"]?.GetValueKind() == JsonValueKind.String ? s["name"]!.GetValue<string>() : throw new BuildException($"{described}: a sprite has no name");
                // Names are compared case-sensitively, so "Ace" and "ace" may stand together.
                if (!names.Add(name) || name.Contains('/') || name.Length == 0)
                    throw new BuildException($"{described}: sprite name '{name}' is empty, repeated or holds '/'");
                var rect = Numbers(s, "rect", 4, null, described) ?? throw new BuildException($"{described}: sprite '{name}' has no rect [x, y, width, height]");
                // A rect may touch the far edge: in a 64 pixel wide picture x 32 with width 32
                // ends at 64 and passes, while x 33 ends at 65 and fails.
                if (rect[0] < 0 || rect[1] < 0 || rect[2] <= 0 || rect[3] <= 0 || rect[0] + rect[2] > width || rect[1] + rect[3] > height)
                    throw new BuildException($"{described}: sprite '{name}' rect lies outside the {width}x{height} picture");
                // A sprite's own pixelsPerUnit wins over the value of the whole description.
                result.Assets.Add(SpriteEntry(baseName + "#" + name, textureName, rect, s, Number(s, "pixelsPerUnit", ppu, described), described));
            }
        }
        else
        {
            // With no "sprites" array the picture becomes one sprite under the texture's name,
            // with its settings read from the top level. An empty array instead gives a texture
            // without sprites.
            result.Assets.Add(SpriteEntry(textureName, textureName, [0, 0, width, height], sheet, ppu, described));
        }
    }

    /// <summary>
    /// The settings are the sprite's own object, or the whole description for a full-picture
    /// sprite. Both Numbers calls pass a fallback, so neither can return null.
    /// </summary>
    private static BundleAssetEntry SpriteEntry(string name, string texture, double[] rect, JsonObject settings, double ppu, string file) => new()
    {
        Name = name, Kind = AssetKinds.Sprite,
        Meta = new JsonObject
        {
            ["texture"] = texture,
            ["rect"] = Array(rect),
            ["pivot"] = Array(Numbers(settings, "pivot", 2, [0.5, 0.5], file)!),
            ["border"] = Array(Numbers(settings, "border", 4, [0, 0, 0, 0], file)!),
            ["pixelsPerUnit"] = ppu,
        },
    };

    /// <summary>
    /// Builds new nodes on each call, because a JsonNode can have only one parent.
    /// </summary>
    private static JsonArray Array(double[] values) => new(values.Select(v => (JsonNode)JsonValue.Create(v)).ToArray());

    /// <summary>
    /// A missing member and an explicit null both give the fallback; a value of another type fails
    /// the build rather than being replaced.
    /// </summary>
    private static double Number(JsonObject o, string member, double fallback, string file) =>
        o[member] is null ? fallback
        : o[member]!.GetValueKind() == JsonValueKind.Number ? o[member]!.GetValue<double>()
        : throw new BuildException($"{file}: \"{member}\" must be a number");

    /// <summary>
    /// A null fallback makes a missing member come back as null, which is how the caller notices a
    /// sprite without a rect. A wrong count or a non-number throws.
    /// </summary>
    private static double[]? Numbers(JsonObject o, string member, int count, double[]? fallback, string file)
    {
        if (o[member] is null) return fallback;
        if (o[member] is not JsonArray a || a.Count != count || a.Any(x => x?.GetValueKind() != JsonValueKind.Number))
            throw new BuildException($"{file}: \"{member}\" must be {count} numbers");
        return a.Select(x => x!.GetValue<double>()).ToArray();
    }

    /// <summary>
    /// Returns null for the JSON literal null, so callers that need an object must check. Syntax
    /// errors are rethrown with the file's name, which the parser does not know.
    /// </summary>
    private static JsonNode? ParseJson(string file, byte[] bytes)
    {
        try
        {
            return JsonNode.Parse(bytes, documentOptions: Lenient);
        }
        catch (JsonException e)
        {
            throw new BuildException($"{file}: not valid JSON: {e.Message}");
        }
    }
}
