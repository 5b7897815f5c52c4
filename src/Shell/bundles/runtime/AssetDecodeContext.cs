using System.Text.Json.Nodes;
using Qmx.Engine.Assets;

namespace Qmx.Shell.Bundles;

/// <summary>What a decoder gets: the asset's index entry, its bytes and a way to reach other assets.</summary>
public sealed class AssetDecodeContext
{
    private byte[]? _bytes;

    internal AssetDecodeContext(AssetBundle bundle, BundleAssetEntry entry, object? prepared)
    {
        Bundle = bundle;
        Entry = entry;
        Prepared = prepared;
    }

    public AssetBundle Bundle { get; }
    public BundleAssetEntry Entry { get; }

    /// <summary>What the kind's background step made (decoded pixels), or null.</summary>
    public object? Prepared { get; }

    /// <summary>The name the asset object carries: its name without the last extension.</summary>
    public string AssetName => Entry.Kind == AssetKinds.Sprite ? LastPart(Entry.Name) : LastPart(Entry.ShortName);

    public JsonObject Meta => Entry.Meta ?? [];

    /// <summary>The entry's bytes (read once).</summary>
    public byte[] Bytes => _bytes ??= Prepared as byte[]
        ?? (Entry.Entry is { } e ? Bundle.Archive.ReadEntry(e) : throw new InvalidDataException($"asset '{Entry.Name}' has no data"));

    /// <summary>An asset of this bundle by its asset name.</summary>
    public T? Sibling<T>(string name) where T : Asset => Bundle.LoadAsset<T>(name);

    /// <summary>An asset anywhere by object path, through the front door; null when absent.</summary>
    public T? Resolve<T>(string objectPath) where T : Asset => BundleAssetResolver.Instance.Resolve(objectPath, typeof(T)) as T;

    private static string LastPart(string name)
    {
        int hash = name.LastIndexOf('#');
        return hash < 0 ? name : name[(hash + 1)..];
    }
}
