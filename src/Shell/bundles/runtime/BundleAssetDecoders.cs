/*
 * Turns the index entries of a bundle into engine objects, using a table that maps each asset kind
 * to its decoder. An asynchronous load first calls Prepare on a pool thread, then AssetBundle.Make
 * calls Decode on the main thread with the prepared result. A direct LoadAsset skips Prepare, so a
 * decoder must also work when nothing was prepared. TypeOf and UntypedPreference serve
 * AssetBundle.Find, which picks the entry before either step runs. Decoders report bad data by
 * throwing, and Decode turns that into a log line and null.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Templates;
using Qmx.Engine.Imaging;

namespace Qmx.Shell.Bundles;

/// <summary>
/// How each kind of asset becomes an engine object. Other layers may replace a kind's decoder
/// (for example skeleton data, which ships as a text asset until the animation runtime registers its own).
/// </summary>
public static class BundleAssetDecoders
{
    /// <summary>A kind's decoder: the type it makes, the maker, and an optional background step.</summary>
    public sealed record Decoder(Type Produces, Func<AssetDecodeContext, Asset?> Decode, Func<BundleArchive, BundleAssetEntry, object?>? Prepare = null);

    /// <summary>
    /// Kinds without a background step still get their raw bytes read by Prepare, and
    /// AssetDecodeContext.Bytes picks those up. The manifest sets its full entry name itself, so
    /// Decode leaves that name alone.
    /// </summary>
    private static readonly Dictionary<string, Decoder> s_decoders = new(StringComparer.Ordinal)
    {
        [AssetKinds.Template] = new(typeof(TemplateAsset), c => new TemplateAsset(Template.Parse(c.Bytes, c.AssetName, BundleAssetResolver.Instance))),
        [AssetKinds.Texture] = new(typeof(Texture), DecodeTexture, PrepareTexture),
        [AssetKinds.Sprite] = new(typeof(Sprite), DecodeSprite),
        [AssetKinds.Text] = new(typeof(TextAsset), c => new TextAsset(c.AssetName, c.Bytes)),
        [AssetKinds.Skeleton] = new(typeof(TextAsset), c => new TextAsset(c.AssetName, c.Bytes)),
        [AssetKinds.AudioClip] = new(typeof(AudioClip), c => AudioClip.FromEncoded(c.AssetName, c.Bytes, Format(c))),
        [AssetKinds.Font] = new(typeof(Font), c => new Font(c.AssetName, c.Bytes)),
        [AssetKinds.Shader] = new(typeof(Shader), DecodeShader),
        [AssetKinds.Material] = new(typeof(Material), DecodeMaterial),
        [AssetKinds.Mesh] = new(typeof(Mesh), DecodeMesh),
        [AssetKinds.AnimationClip] = new(typeof(AnimationClip), DecodeAnimation),
        [AssetKinds.Manifest] = new(typeof(AssetBundleManifest), c => new AssetBundleManifest(ManifestData.Parse(c.Bytes)) { Name = c.Entry.Name }),
    };

    // Untyped lookups of a name held by several kinds: templates, then sprites, then the rest.
    private static readonly string[] Preference = [AssetKinds.Template, AssetKinds.Sprite, AssetKinds.Text, AssetKinds.Texture];

    /// <summary>Installs or replaces the decoder of a kind.</summary>
    public static void Register(string kind, Decoder decoder) => s_decoders[kind] = decoder;

    /// <summary>
    /// An unknown kind counts as plain Asset, so Find matches it in untyped lookups but not when
    /// asked for, say, a Texture.
    /// </summary>
    public static Type TypeOf(string kind) => s_decoders.TryGetValue(kind, out var d) ? d.Produces : typeof(Asset);

    /// <summary>
    /// Find adds this to 0 for an exact name or 1000 for a short one, and the lowest sum wins.
    /// Asking for "bg" with a sprite and a texture both named "bg.png" compares 1001 with 1003, so
    /// the sprite is returned.
    /// </summary>
    internal static int UntypedPreference(string kind)
    {
        int i = Array.IndexOf(Preference, kind);
        // IndexOf gives -1 for an unlisted kind, which would rank it ahead of templates; the
        // array's length puts it last.
        return i < 0 ? Preference.Length : i;
    }

    /// <summary>
    /// Runs off the main thread, so a background step should only read and decode data. Exceptions
    /// are not caught here: they fault the request's task, which logs them and leaves its asset
    /// null.
    /// </summary>
    internal static object? Prepare(BundleArchive archive, BundleAssetEntry entry) =>
        s_decoders.TryGetValue(entry.Kind, out var d) && d.Prepare is not null ? d.Prepare(archive, entry)
        : entry.Entry is { } e ? archive.ReadEntry(e) : null;

    /// <summary>
    /// Null means an unknown kind or damaged data. Make does not keep a null, so the next request
    /// for the same entry decodes again.
    /// </summary>
    internal static Asset? Decode(AssetDecodeContext context)
    {
        if (!s_decoders.TryGetValue(context.Entry.Kind, out var decoder))
            return null;
        try
        {
            var asset = decoder.Decode(context);
            if (asset is not null && asset.Name.Length == 0)
                asset.Name = context.AssetName;
            return asset;
        }
        catch (TemplateException e)
        {
            Log.Error($"ABM: template '{context.Entry.Name}' of bundle {context.Bundle.Name} cannot be loaded: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or ImageDecodeException or JsonException or InvalidOperationException or FormatException or ArgumentException or KeyNotFoundException)
        {
            // The filter covers what malformed content raises, such as a JSON value of the wrong
            // type; other exceptions pass through to the caller.
            Log.Error($"ABM: asset '{context.Entry.Name}' of bundle {context.Bundle.Name} is damaged: {e.Message}");
            return null;
        }
    }

    private static string Format(AssetDecodeContext c) => c.Meta["format"]?.GetValue<string>() ?? "";

    /// <summary>Decodes a picture in the background, so the main thread only makes the texture.</summary>
    private static object? PrepareTexture(BundleArchive archive, BundleAssetEntry entry) =>
        entry.Entry is { } e ? ImageCodec.Decode(archive.ReadEntry(e), entry.Name) : null;

    private static Asset DecodeTexture(AssetDecodeContext c)
    {
        // Prepared is null on a direct load or when a sprite asks for its texture, so the picture
        // is then decoded here on the main thread.
        var p = c.Prepared as PixelImage ?? ImageCodec.Decode(c.Bytes, c.Entry.Name);
        var texture = Texture.FromRgba(p.Width, p.Height, p.Rgba, c.AssetName);
        texture.Filter = FilterMode.Bilinear;
        return texture;
    }

    private static Asset? DecodeSprite(AssetDecodeContext c)
    {
        var meta = c.Meta;
        string textureName = meta["texture"]?.GetValue<string>() ?? throw new InvalidDataException("sprite without texture");
        // TextureNamed goes through Make, so sprites cut from one picture share a single texture
        // object.
        var texture = c.Bundle.TextureNamed(textureName) ?? throw new InvalidDataException($"sprite texture '{textureName}' is missing");
        // The order is x, y from the top, width, height. In a texture 256 high, [10, 20, 64, 32]
        // gives a bottom edge at 256 - 20 - 32 = 204.
        var r = Numbers(meta["rect"], 4) ?? [0, 0, texture.Width, texture.Height];
        var pivot = Numbers(meta["pivot"], 2) ?? [0.5f, 0.5f];
        var border = Numbers(meta["border"], 4) ?? [0, 0, 0, 0];
        float ppu = meta["pixelsPerUnit"]?.GetValue<float>() ?? 100f;
        // The index measures from the picture's top-left corner; sprites from the texture's bottom-left.
        var rect = new Rect(r[0], texture.Height - r[1] - r[3], r[2], r[3]);
        return new Sprite(texture, rect, new Vector2(pivot[0], pivot[1]), ppu, new Vector4(border[0], border[1], border[2], border[3])) { Name = c.AssetName };
    }

    private static Asset DecodeShader(AssetDecodeContext c)
    {
        var shader = new Shader(c.AssetName, System.Text.Encoding.UTF8.GetString(c.Bytes));
        // DecodeMaterial asks Shader.Find first, so a shader has to be registered to be found by
        // its name.
        Shader.Register(shader);
        return shader;
    }

    /// <summary>{ "shader": name or object path, "floats": {..}, "colors": {name: [r,g,b,a]}, "textures": {name: object path}, "renderQueue": n }</summary>
    private static Asset DecodeMaterial(AssetDecodeContext c)
    {
        var json = JsonNode.Parse(c.Bytes) as JsonObject ?? throw new InvalidDataException("material is not an object");
        string shaderName = json["shader"]?.GetValue<string>() ?? "UI/Default";
        // Only a name containing a slash is also tried as an object path. If both lookups fail,
        // the material is built from the bare name.
        var shader = Shader.Find(shaderName) ?? (shaderName.Contains('/') ? c.Resolve<Shader>(shaderName) : null);
        var material = shader is not null ? new Material(shader) : new Material(shaderName);
        material.Name = c.AssetName;
        if (json["renderQueue"] is JsonNode queue) material.RenderQueue = queue.GetValue<int>();
        if (json["floats"] is JsonObject floats)
            foreach (var (name, v) in floats) material.SetFloat(name, v!.GetValue<float>());
        if (json["colors"] is JsonObject colors)
            foreach (var (name, v) in colors)
            {
                var rgba = Numbers(v, 4) ?? throw new InvalidDataException($"colour {name} needs 4 numbers");
                material.SetColor(name, new Color(rgba[0], rgba[1], rgba[2], rgba[3]));
            }
        if (json["textures"] is JsonObject textures)
            foreach (var (name, v) in textures)
            {
                string path = v!.GetValue<string>();
                // The path may lead to a texture or to a sprite; for a sprite its whole texture is
                // used, not its rect.
                var texture = c.Resolve<Texture>(path) ?? c.Resolve<Sprite>(path)?.Texture;
                // A missing texture does not fail the material. Make keeps the material, so
                // loading the texture's bundle afterwards does not fill this slot; load it first.
                if (texture is null) Log.Warning($"ABM: material {c.AssetName}: texture {path} is not loaded");
                material.SetTexture(name, texture);
            }
        return material;
    }

    /// <summary>{ "vertices": [[x,y,z]..], "uv": [[u,v]..], "triangles": [..], "colors": [[r,g,b,a]..], "normals": [[x,y,z]..] }</summary>
    private static Asset DecodeMesh(AssetDecodeContext c)
    {
        var json = JsonNode.Parse(c.Bytes) as JsonObject ?? throw new InvalidDataException("mesh is not an object");
        var mesh = new Mesh { Name = c.AssetName };
        mesh.Vertices = List(json["vertices"], 3).Select(v => new Vector3(v[0], v[1], v[2])).ToArray();
        mesh.Uv = List(json["uv"], 2).Select(v => new Vector2(v[0], v[1])).ToArray();
        mesh.Colors = List(json["colors"], 4).Select(v => new Color(v[0], v[1], v[2], v[3])).ToArray();
        mesh.Normals = List(json["normals"], 3).Select(v => new Vector3(v[0], v[1], v[2])).ToArray();
        mesh.Triangles = (json["triangles"] as JsonArray ?? []).Select(t => t!.GetValue<int>()).ToArray();
        // Needs the vertices set above: with 4 of them, only indices 0 to 3 pass.
        if (mesh.Triangles.Any(t => t < 0 || t >= mesh.VertexCount))
            throw new InvalidDataException("mesh triangle refers to a missing vertex");
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>{ "length": s, "wrapMode": "Loop", "curves": [ { "path": "a/b", "property": "localScale.x", "keys": [[t, v], ..] } ] }</summary>
    private static Asset DecodeAnimation(AssetDecodeContext c)
    {
        var json = JsonNode.Parse(c.Bytes) as JsonObject ?? throw new InvalidDataException("animation is not an object");
        var curves = new List<AnimationCurve>();
        foreach (var node in json["curves"] as JsonArray ?? [])
        {
            var curve = node as JsonObject ?? throw new InvalidDataException("curve is not an object");
            var keys = List(curve["keys"], 2).Select(k => new Keyframe(k[0], k[1]));
            curves.Add(new AnimationCurve(curve["path"]?.GetValue<string>() ?? "", curve["property"]?.GetValue<string>() ?? throw new InvalidDataException("curve without property"), keys));
        }
        // Without a stated length the clip ends at its latest key: keys at 0, 0.5 and 1.2 give
        // 1.2. DefaultIfEmpty keeps Max from throwing when there are no keys.
        float length = json["length"]?.GetValue<float>() ?? curves.SelectMany(k => k.Keys).Select(k => k.Time).DefaultIfEmpty(0).Max();
        var clip = new AnimationClip(c.AssetName, length, curves);
        // An explicit wrapMode wins over the loop flag; with neither, the clip keeps its own
        // default.
        string? wrap = json["wrapMode"]?.GetValue<string>() ?? (json["loop"]?.GetValue<bool>() == true ? "Loop" : null);
        if (wrap is not null) clip.WrapMode = Enum.Parse<AnimationWrapMode>(wrap, ignoreCase: true);
        return clip;
    }

    /// <summary>
    /// Null means absent or not an array, leaving the caller to choose a default or an error. A
    /// wrong count throws instead, so a pivot of [0.5] is rejected, not replaced by the centre.
    /// </summary>
    private static float[]? Numbers(JsonNode? node, int count)
    {
        if (node is not JsonArray a) return null;
        if (a.Count != count) throw new InvalidDataException($"expected {count} numbers");
        return a.Select(x => x!.GetValue<float>()).ToArray();
    }

    /// <summary>
    /// A missing list yields nothing, but a bad item throws. Evaluation is lazy, so that happens
    /// while the caller enumerates.
    /// </summary>
    private static IEnumerable<float[]> List(JsonNode? node, int count) =>
        (node as JsonArray ?? []).Select(item => Numbers(item, count) ?? throw new InvalidDataException($"expected lists of {count} numbers"));
}
