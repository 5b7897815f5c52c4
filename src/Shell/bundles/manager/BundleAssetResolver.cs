using Qmx.Engine.Assets;

namespace Qmx.Shell.Bundles;

/// <summary>Resolves object paths in templates and materials through the bundle manager's loaded bundles.</summary>
public sealed class BundleAssetResolver : IAssetResolver
{
    public static readonly BundleAssetResolver Instance = new();

    public Asset? Resolve(string objectPath, Type assetType)
    {
        var manager = Qmx_AssetBundlesManage._instance;
        if (manager is null) return null;
        if (manager.Qmx_LoadObjectFromBundle(objectPath, assetType) is { } asset)
            return asset;
        // A picture asked for as a texture may be referred to by its sprite's name.
        if (assetType == typeof(Texture) && manager.Qmx_LoadObjectFromBundle(objectPath, typeof(Sprite)) is Sprite sprite)
            return sprite.Texture;
        return null;
    }
}
