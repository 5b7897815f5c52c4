using Qmx.Engine;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.Screens;

/// <summary>
/// One live instance per screen name, so that reopening a closed screen costs an activation instead of
/// a bundle load. Entries may outlive their objects; readers check liveness. When the bundle manager
/// unloads a bundle, the screens made from it are dropped.
/// </summary>
public sealed class ScreenCache
{
    private Qmx_AssetBundlesManage? _manager;

    /// <summary>Screen name → its cached instance.</summary>
    public Dictionary<string, ResObject> Entries { get; } = new(StringComparer.Ordinal);

    /// <summary>The part of a resource path after its last "/" ("hall/ui/HallMain" gives "HallMain").</summary>
    public static string ScreenName(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>The live cached object of a screen name.</summary>
    public bool TryGetLive(string name, out SceneObject? obj)
    {
        obj = Entries.TryGetValue(name, out var entry) && entry.IsLive ? entry.gameObj : null;
        return obj is not null;
    }

    /// <summary>The live cached instance of the path's screen name, or null (then load afresh).</summary>
    public SceneObject? CachedScreen(string path) => TryGetLive(ScreenName(path), out var obj) ? obj : null;

    /// <summary>Records (or refills) the entry of the path's screen name.</summary>
    public void CacheScreen(string path, SceneObject instance)
    {
        string name = ScreenName(path);
        if (!Entries.TryGetValue(name, out var entry))
            Entries[name] = entry = new ResObject();
        entry.gameObj = instance;
        entry.path = path;
        ListenTo(Qmx_AssetBundlesManage._instance);
    }

    /// <summary>Refills the entry <paramref name="name"/> with <paramref name="instance"/>; a new entry remembers <paramref name="path"/>.</summary>
    public void Refill(string name, string path, SceneObject instance)
    {
        if (Entries.TryGetValue(name, out var entry))
            entry.gameObj = instance;
        else
            Entries[name] = new ResObject { gameObj = instance, path = path };
        ListenTo(Qmx_AssetBundlesManage._instance);
    }

    /// <summary>Removes the entry of the path's screen name.</summary>
    public bool UncacheScreen(string path) => Entries.Remove(ScreenName(path));

    /// <summary>Removes the entry of a screen name.</summary>
    public bool Forget(string name) => Entries.Remove(name);

    /// <summary>
    /// Drops the instances of every entry whose path begins with <paramref name="key"/> + "/" (the
    /// objects stay in the scene); the next creation of such a screen loads a fresh one.
    /// </summary>
    public void DropInstancesOf(string key)
    {
        string prefix = key + "/";
        foreach (var entry in Entries.Values)
            if (entry.path.StartsWith(prefix, StringComparison.Ordinal))
                entry.gameObj = null;
    }

    /// <summary>Empties the cache; no screen is reused afterwards, even one still live.</summary>
    public void Clear() => Entries.Clear();

    /// <summary>Follows the unloads of <paramref name="manager"/> (the world's bundle manager) from now on.</summary>
    /// <remarks>
    /// Each write calls this with the world's manager: the boot clears the cache before the manager wakes,
    /// and a world may make a new manager, so the one to follow is only known once there is something to drop.
    /// </remarks>
    public void ListenTo(Qmx_AssetBundlesManage? manager)
    {
        if (manager is null || ReferenceEquals(manager, _manager))
            return;
        if (_manager is not null)
            _manager.BundleUnloaded -= DropInstancesOf;
        _manager = manager;
        manager.BundleUnloaded += DropInstancesOf;
    }
}
