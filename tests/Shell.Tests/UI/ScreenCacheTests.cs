using Qmx.Engine;
using Qmx.Shell.Screens;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.UI;

/// <summary>The screen cache follows the bundle manager: a bundle unloaded takes the cached screens made from it.</summary>
public sealed class ScreenCacheTests : IDisposable
{
    private const string Screen = "hall/ui/HallMain";
    private readonly UIKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unloading_a_bundle_drops_its_cached_screens_and_the_next_creation_loads_a_new_one(bool unloadTwo)
    {
        var first = Qmx_UIAPI.Qmx_CreateUI(Screen);
        Assert.Same(first.SceneObject, Qmx_UIAPI.CachedScreen(Screen)); // the cache holds the instance creation made
        var manager = _kit.Bundles.Manager!;

        Assert.Equal(0, unloadTwo ? manager.Qmx_UnloadAssetBundle2("hall") : manager.Qmx_UnloadAssetBundle("hall"));

        Assert.Null(Qmx_UIAPI.CachedScreen(Screen));
        Assert.True(SceneObject.IsAlive(first)); // the object stays in the scene
        _kit.Bundles.LoadAndWait("hall");
        var again = Qmx_UIAPI.Qmx_CreateUI(Screen);
        Assert.NotSame(first, again);
        Assert.Same(again.SceneObject, Qmx_UIAPI.CachedScreen(Screen));
    }

    [Fact]
    public void A_cache_listening_to_the_manager_drops_the_entries_of_the_unloaded_key_only()
    {
        var cache = new ScreenCache();
        cache.ListenTo(_kit.Bundles.Manager);
        var hall = new SceneObject("HallMain");
        var res = new SceneObject("Badge");
        cache.CacheScreen("hall/ui/HallMain", hall);
        cache.CacheScreen("res/Badge", res);

        Assert.Equal(0, _kit.Bundles.Manager!.Qmx_UnloadAssetBundle("hall"));

        Assert.Null(cache.CachedScreen("hall/ui/HallMain"));
        Assert.True(cache.Entries.ContainsKey("HallMain")); // the entry stays, to be refilled
        Assert.Same(res, cache.CachedScreen("res/Badge"));
    }
}
