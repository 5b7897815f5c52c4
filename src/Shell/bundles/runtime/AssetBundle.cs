using Qmx.Engine.Assets;

namespace Qmx.Shell.Bundles;

/// <summary>
/// A loaded bundle: its archive in memory and the assets made from it so far. Assets are made on
/// first request and kept, so the same name gives the same object until the bundle is unloaded.
/// Lookups accept an asset's full name ("Main.lua.bytes", "bg.png") or its name without the last
/// extension ("bg"). Without a type, a picture answers with its sprite. Main thread only, except
/// the creation requests, which open archives in the background.
/// </summary>
public sealed class AssetBundle
{
    private readonly BundleArchive _archive;
    private readonly Dictionary<BundleAssetEntry, Asset> _made = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, List<BundleAssetEntry>> _byName = new(StringComparer.Ordinal);

    private AssetBundle(BundleArchive archive)
    {
        _archive = archive;
        foreach (var entry in archive.Index.Assets)
        {
            Add(entry.Name, entry);
            if (entry.ShortName != entry.Name)
                Add(entry.ShortName, entry);
        }
    }

    private void Add(string name, BundleAssetEntry entry)
    {
        if (!_byName.TryGetValue(name, out var list))
            _byName[name] = list = [];
        list.Add(entry);
    }

    /// <summary>The bundle's logical name as the Bundler wrote it ("games/ddz").</summary>
    public string Name => _archive.Index.Bundle;

    public bool IsUnloaded { get; private set; }

    /// <summary>Size of the deciphered file.</summary>
    public long Size => _archive.Length;

    internal BundleArchive Archive => _archive;

    /// <summary>False for null and for an unloaded bundle: a handle to an unloaded bundle counts as none.</summary>
    public static bool IsAlive(AssetBundle? bundle) => bundle is { IsUnloaded: false };

    /// <summary>A bundle from deciphered bytes (kept, not copied), or null when they form no bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[] plain) => TryOpen(plain, out var bundle, out _) ? bundle : null;

    /// <summary>A bundle from a (deciphering) stream read to its end, or null when it holds no bundle.</summary>
    public static AssetBundle? LoadFromStream(Stream stream) => LoadFromMemory(ReadRest(stream));

    /// <summary>Opens the bundle in the background; poll the request on the main thread.</summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] plain) => new(() => plain);

    /// <summary>As <see cref="LoadFromMemoryAsync(byte[])"/>, with the seal's hash already taken while deciphering.</summary>
    internal static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] plain, ulong? bodyHash) => new(() => plain, bodyHash);

    public static AssetBundleCreateRequest LoadFromStreamAsync(Stream stream) => new(() => ReadRest(stream));

    internal static bool TryOpen(byte[] plain, out AssetBundle? bundle, out string? error, ulong? bodyHash = null)
    {
        try
        {
            bundle = new AssetBundle(BundleArchive.Open(plain, plain.Length, bodyHash));
            error = null;
            return true;
        }
        catch (InvalidDataException e)
        {
            bundle = null;
            error = e.Message;
            return false;
        }
    }

    private static byte[] ReadRest(Stream stream)
    {
        var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return buffer.Length == buffer.GetBuffer().Length ? buffer.GetBuffer() : buffer.ToArray();
    }

    public bool Contains(string name) => !IsUnloaded && _byName.ContainsKey(name);

    public string[] GetAllAssetNames() => _archive.Index.Assets.Select(a => a.Name).Distinct(StringComparer.Ordinal).ToArray();

    public Asset? LoadAsset(string name) => LoadAsset(name, typeof(Asset));

    public T? LoadAsset<T>(string name) where T : Asset => (T?)LoadAsset(name, typeof(T));

    /// <summary>The asset of that name whose kind gives <paramref name="type"/>, or null.</summary>
    public Asset? LoadAsset(string name, Type type)
    {
        if (IsUnloaded || Find(name, type) is not { } entry)
            return null;
        return Make(entry, prepared: null);
    }

    /// <summary>Starts loading an asset; whether it exists is known when the request is done.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type? type = null) => new(this, name, type ?? typeof(Asset));

    /// <summary>
    /// Releases the bundle. With <paramref name="unloadAllLoadedObjects"/> the assets made from it are
    /// destroyed too; otherwise they stay usable and only the bundle goes.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        if (unloadAllLoadedObjects)
            foreach (var asset in _made.Values)
                asset.Destroy();
        _made.Clear();
        _archive.Dispose();
    }

    /// <summary>Exact names first, then names without the last extension; without a type, the kind order of <see cref="BundleAssetDecoders.UntypedPreference"/>.</summary>
    internal BundleAssetEntry? Find(string name, Type type)
    {
        if (!_byName.TryGetValue(name, out var candidates))
            return null;
        BundleAssetEntry? best = null;
        int bestRank = int.MaxValue;
        foreach (var entry in candidates)
        {
            if (!type.IsAssignableFrom(BundleAssetDecoders.TypeOf(entry.Kind)))
                continue;
            int rank = (entry.Name == name ? 0 : 1000) + BundleAssetDecoders.UntypedPreference(entry.Kind);
            if (rank < bestRank)
                (best, bestRank) = (entry, rank);
        }
        return best;
    }

    internal Asset? Make(BundleAssetEntry entry, object? prepared)
    {
        if (IsUnloaded) return null;
        if (_made.TryGetValue(entry, out var existing) && !existing.IsDestroyed)
            return existing;
        var asset = BundleAssetDecoders.Decode(new AssetDecodeContext(this, entry, prepared));
        if (asset is not null)
            _made[entry] = asset;
        return asset;
    }

    /// <summary>A texture of this bundle by its asset name (sprites cut their texture through this).</summary>
    internal Texture? TextureNamed(string textureName) =>
        _byName.TryGetValue(textureName, out var list) && list.FirstOrDefault(e => e.Kind == AssetKinds.Texture && e.Name == textureName) is { } e
            ? Make(e, null) as Texture : null;

    public override string ToString() => $"bundle {Name}{(IsUnloaded ? " (unloaded)" : "")}";
}
