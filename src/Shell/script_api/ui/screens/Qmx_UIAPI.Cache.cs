using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Screens;

namespace Qmx.Shell.ScriptApi.UI;

// The screen cache: one live instance per screen name.
public static partial class Qmx_UIAPI
{
    /// <summary>The cache, keyed by screen name.</summary>
    [ScriptHidden] public static Dictionary<string, ResObject> CacheGameObj => UI.Cache.Entries;

    /// <summary>The part of a resource path after its last "/" ("hall/ui/HallMain" gives "HallMain").</summary>
    [ScriptHidden] public static string ScreenName(string path) => ScreenCache.ScreenName(path);

    /// <summary>The live cached instance of the path's screen name, or null (then load afresh).</summary>
    [ScriptHidden] public static SceneObject? CachedScreen(string path) => UI.Cache.CachedScreen(path);

    /// <summary>Records (or refills) the entry of the path's screen name.</summary>
    [ScriptHidden] public static void CacheScreen(string path, SceneObject instance) => UI.Cache.CacheScreen(path, instance);

    /// <summary>Removes the entry of the path's screen name.</summary>
    [ScriptHidden] public static bool UncacheScreen(string path) => UI.Cache.UncacheScreen(path);

    /// <summary>
    /// Drops the instances of every entry whose path begins with <paramref name="key"/> + "/" (the
    /// objects stay in the scene); the next creation of such a screen loads a fresh one.
    /// </summary>
    public static void Qmx_DeleteObjectCache(string key) => UI.Cache.DropInstancesOf(key);

    /// <summary>Empties the cache; no screen is reused afterwards, even one still live.</summary>
    public static void Qmx_DeleteAllObjectCache() => UI.Cache.Clear();
}
