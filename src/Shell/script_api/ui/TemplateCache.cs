using Qmx.Engine;
using Qmx.Scripting;

namespace Qmx.Shell.ScriptApi.UI;

/// <summary>One cached screen: its live instance (or none) and the resource path it came from.</summary>
public sealed class ResObject
{
    public SceneObject? gameObj;
    public string path = "";

    /// <summary>The instance exists and has not been destroyed.</summary>
    public bool IsLive => SceneObject.IsAlive(gameObj);
}

// The template cache: one live instance per screen name, so that reopening a closed screen costs an
// activation instead of a bundle load. Entries may outlive their objects; readers check liveness.
public static partial class Qmx_UIAPI
{
    /// <summary>The cache, keyed by screen name.</summary>
    [ScriptHidden]
    public static Dictionary<string, ResObject> CacheGameObj => State.CacheGameObj;

    /// <summary>The part of a resource path after its last "/" ("hall/ui/HallMain" gives "HallMain").</summary>
    [ScriptHidden]
    public static string ScreenName(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>The live cached instance of the path's screen name, or null (then load afresh).</summary>
    [ScriptHidden]
    public static SceneObject? CachedScreen(string path) =>
        CacheGameObj.TryGetValue(ScreenName(path), out var entry) && entry.IsLive ? entry.gameObj : null;

    /// <summary>Records (or refills) the entry of the path's screen name.</summary>
    [ScriptHidden]
    public static void CacheScreen(string path, SceneObject instance)
    {
        string name = ScreenName(path);
        if (!CacheGameObj.TryGetValue(name, out var entry))
            CacheGameObj[name] = entry = new ResObject();
        entry.gameObj = instance;
        entry.path = path;
    }

    /// <summary>Removes the entry of the path's screen name.</summary>
    [ScriptHidden]
    public static bool UncacheScreen(string path) => CacheGameObj.Remove(ScreenName(path));

    /// <summary>
    /// Drops the instances of every entry whose path begins with <paramref name="key"/> + "/" (the
    /// objects stay in the scene); the next creation of such a screen loads a fresh one.
    /// </summary>
    public static void Qmx_DeleteObjectCache(string key)
    {
        string prefix = key + "/";
        foreach (var entry in CacheGameObj.Values)
            if (entry.path.StartsWith(prefix, StringComparison.Ordinal))
                entry.gameObj = null;
    }

    /// <summary>Empties the cache; no screen is reused afterwards, even one still live.</summary>
    public static void Qmx_DeleteAllObjectCache() => CacheGameObj.Clear();
}
