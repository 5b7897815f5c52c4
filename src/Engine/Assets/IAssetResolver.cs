namespace Qmx.Engine.Assets;

/// <summary>Finds assets by object path ("bundlekey/path/in/bundle"); the bundle layer provides one.</summary>
public interface IAssetResolver
{
    /// <summary>The asset at <paramref name="objectPath"/> of the given kind, or null when there is none.</summary>
    Asset? Resolve(string objectPath, Type assetType);
}

/// <summary>A resolver over a plain table of assets (tests and tools).</summary>
public sealed class DictionaryAssetResolver : IAssetResolver
{
    private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);

    public DictionaryAssetResolver Add(string objectPath, Asset asset)
    {
        _assets[objectPath] = asset;
        return this;
    }

    public Asset? Resolve(string objectPath, Type assetType) =>
        _assets.TryGetValue(objectPath, out var a) && assetType.IsInstanceOfType(a) ? a : null;
}
