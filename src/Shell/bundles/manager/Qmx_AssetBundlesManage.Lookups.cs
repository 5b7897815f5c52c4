using Qmx.Engine;
using Qmx.Engine.Assets;

namespace Qmx.Shell.Bundles;

// Loading objects by object path: a bundle key, "/", and a path inside the bundle whose "/"
// become "#" in the asset name.
public sealed partial class Qmx_AssetBundlesManage
{
    /// <summary>The key of the script host's own library bundle, which script lookups by path skip.</summary>
    public const string ScriptLibraryBundle = "lualib";

    private const string LuaExtension = ".lua";

    /// <summary>Live bundles whose key followed by "/" begins the path, with the asset name the rest gives.</summary>
    private IEnumerable<(string Key, AssetBundle Bundle, string AssetName)> Candidates(string path)
    {
        foreach (var (key, node) in m_AssetsBundleTable)
            if (path.Length > key.Length + 1 && path.StartsWith(key, StringComparison.Ordinal) && path[key.Length] == '/' && node.LiveBundle is { } bundle)
                yield return (key, bundle, AssetNames.FromInnerPath(path[(key.Length + 1)..]));
    }

    private static bool IsScript(string path) => Path.GetExtension(path) == LuaExtension;

    public Asset? Qmx_LoadObjectFromBundle(string path) => Qmx_LoadObjectFromBundle(path, typeof(Asset));

    /// <summary>The object at the path whose kind gives <paramref name="type"/>, or null.</summary>
    public Asset? Qmx_LoadObjectFromBundle(string path, Type type)
    {
        if (IsScript(path))
            return Qmx_LoadLua(path) is { } script && type.IsInstanceOfType(script) ? script : null;
        foreach (var (_, bundle, name) in Candidates(path))
            if (bundle.LoadAsset(name, type) is { } asset)
                return asset;
        return null;
    }

    /// <summary>A script: "luabase" first, then "lua", then any bundle the path names (not the script library).</summary>
    public TextAsset? Qmx_LoadLua(string path)
    {
        string name = AssetNames.FromInnerPath(path) + ".bytes";
        foreach (var key in (string[])["luabase", "lua"])
            if (BundleOf(key)?.LoadAsset<TextAsset>(name) is { } found)
                return found;
        foreach (var (key, bundle, rest) in Candidates(path))
            if (key != ScriptLibraryBundle && bundle.LoadAsset<TextAsset>(rest + ".bytes") is { } found)
                return found;
        return null;
    }

    /// <summary>A localized object: "hall/locale/en/x" is looked up as "hallen/x", "preload/en/x" as "preloaden/x".</summary>
    public T? Qmx_LoadLocaleObjectFromBundle<T>(string path) where T : Asset
    {
        if (IsScript(path))
            return Qmx_LoadLua(path) as T;
        string normalized = NormalizeLocalePath(path);
        foreach (var (_, bundle, name) in Candidates(normalized))
            if (bundle.LoadAsset(name, typeof(T)) is T asset)
                return asset;
        return null;
    }

    public static string NormalizeLocalePath(string path)
    {
        if (path.StartsWith("locale/", StringComparison.Ordinal))
            return path;
        if (path.Contains("/locale/", StringComparison.Ordinal))
            return path.Replace("/locale/", "", StringComparison.Ordinal);
        if (path.StartsWith("preload/", StringComparison.Ordinal))
            return path.Replace("preload/", "preload", StringComparison.Ordinal);
        return path;
    }

    /// <summary>An asynchronous load from the first bundle the path names; null with a message when there is none.</summary>
    public AssetBundleRequest? Qmx_GetAssetRequest(string path, out string message)
    {
        message = "";
        if (IsScript(path))
        {
            message = "Can't load lua file by LoadObjectFromBundleAsyn function.";
            return null;
        }
        foreach (var (_, bundle, name) in Candidates(path))
            return bundle.LoadAssetAsync(name);
        message = "Get asset loader fail.";
        return null;
    }

    public TextAsset? Qmx_LoadPB(string path) =>
        BundleOf("pb")?.LoadAsset<TextAsset>(AssetNames.FromInnerPath(path) + ".bytes");

    /// <summary>The bytes of a schema ("login" and "login.pb" name the same one), or null.</summary>
    public byte[]? Qmx_LoadPBFile(string fileName)
    {
        if (!fileName.EndsWith(".pb", StringComparison.Ordinal))
            fileName += ".pb";
        return TakeBytes(Qmx_LoadPB(fileName));
    }

    public TextAsset? Qmx_LoadWebp(string path) =>
        BundleOf("webp")?.LoadAsset<TextAsset>(AssetNames.FromInnerPath(path) + ".bytes");

    /// <summary>
    /// The bytes of a WebP picture. ".bytes" is appended here unless present and once more by
    /// <see cref="Qmx_LoadWebp"/>: the name x is the asset x.bytes.bytes.
    /// </summary>
    public byte[]? Qmx_LoadWebpFile(string fileName)
    {
        if (!fileName.EndsWith(".bytes", StringComparison.Ordinal))
            fileName += ".bytes";
        return TakeBytes(Qmx_LoadWebp(fileName));
    }

    // The bytes are copied and the text asset released at once.
    private static byte[]? TakeBytes(TextAsset? asset)
    {
        if (asset is null) return null;
        byte[] bytes = (byte[])asset.Bytes.Clone();
        asset.Destroy();
        return bytes;
    }
}
