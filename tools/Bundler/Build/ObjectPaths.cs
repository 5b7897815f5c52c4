using Qmx.Shell.Bundles;

namespace Qmx.Bundler.Build;

/// <summary>
/// Resolves object paths ("bundle key/inner/path") against the assets the bundles of a content
/// folder hold, as the client will find them: the longest key that begins the path names the
/// bundle, the rest (with "/" as "#") names the asset, by its full name or without its last extension.
/// </summary>
public sealed class ObjectPaths
{
    private readonly List<(string Key, string Bundle)> _keys;
    private readonly IReadOnlyDictionary<string, List<(string Name, string Kind)>> _assets;

    public ObjectPaths(IEnumerable<BundleDefinition> bundles, IReadOnlyDictionary<string, List<(string Name, string Kind)>> assetsOf)
    {
        // Longest key first, so "games/ddz/x" resolves to the bundle keyed "games/ddz", not "games".
        _keys = bundles.SelectMany(b => b.Keys.Select(k => (Key: k, Bundle: b.Name))).OrderByDescending(k => k.Key.Length).ToList();
        _assets = assetsOf;
    }

    /// <summary>The bundle whose key begins the path, or null.</summary>
    public string? BundleOf(string path, out string assetName)
    {
        var hit = _keys.FirstOrDefault(k => path.StartsWith(k.Key + "/", StringComparison.Ordinal));
        assetName = hit.Key is null ? "" : AssetNames.FromInnerPath(path[(hit.Key.Length + 1)..]);
        return hit.Bundle;
    }

    /// <summary>
    /// The bundle holding the asset at <paramref name="path"/> (as <paramref name="typeName"/> when
    /// that is an engine asset type), or null with the reason in <paramref name="problem"/>.
    /// </summary>
    public string? Resolve(string path, string? typeName, out string problem)
    {
        problem = "";
        if (BundleOf(path, out string asset) is not { } bundle)
        {
            problem = $"refers to '{path}', but no bundle has a key that begins it (there is no bundle '{path.Split('/')[0]}')";
            return null;
        }
        var named = _assets[bundle].Where(a => a.Name == asset || AssetNames.WithoutLastExtension(a.Name) == asset).ToList();
        if (named.Count == 0)
        {
            problem = $"refers to '{path}', but bundle '{bundle}' holds no asset '{asset}'";
            return null;
        }
        if (KnownType(typeName) is { } wanted && !named.Any(a => wanted.IsAssignableFrom(BundleAssetDecoders.TypeOf(a.Kind))))
        {
            problem = $"refers to '{path}' as a {wanted.Name}, but it is {string.Join(" or ", named.Select(a => a.Kind).Distinct())}";
            return null;
        }
        return bundle;
    }

    // Only the engine's own asset types are checked; other layers may decode a kind into their own types.
    private static Type? KnownType(string? typeName) =>
        typeName is null ? null : typeof(Qmx.Engine.Assets.Asset).Assembly.GetType(typeName) is { } t && t != typeof(Qmx.Engine.Assets.Asset) ? t : null;
}
