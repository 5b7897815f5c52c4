using Qmx.Engine.Assets;

namespace Qmx.Shell.Bundles;

/// <summary>The manifest asset: every bundle (with its suffix) and its dependencies.</summary>
public sealed class AssetBundleManifest(ManifestData data) : Asset
{
    public ManifestData Data { get; } = data;

    /// <summary>Every bundle the manifest lists.</summary>
    public string[] GetAllAssetBundles() => Data.Dependencies.Keys.ToArray();

    /// <summary>All dependencies of a bundle, direct and indirect, nearest first; none for an unknown bundle.</summary>
    public string[] GetAllDependencies(string bundle) => Data.AllDependencies(bundle).ToArray();

    public string[] GetDirectDependencies(string bundle) =>
        Data.Dependencies.TryGetValue(bundle, out var d) ? d.ToArray() : [];
}
