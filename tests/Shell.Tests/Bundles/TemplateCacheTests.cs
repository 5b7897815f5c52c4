/*
 * Pins down the screen cache, which is keyed by the last segment of a path and holds instances
 * without owning them. Its state is static, so it is emptied before and after each test; otherwise
 * entries would leak from one test into the next.
 */
using Qmx.Engine;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.Bundles;

public sealed class TemplateCacheTests : IDisposable
{
    private readonly World _world = World.CreateHeadless();

    public TemplateCacheTests() => Qmx_UIAPI.Qmx_DeleteAllObjectCache();

    public void Dispose()
    {
        Qmx_UIAPI.Qmx_DeleteAllObjectCache();
        _world.Dispose();
    }

    [Fact]
    public void Paths_differing_only_in_folder_share_one_entry()
    {
        var a = new SceneObject("X");
        Qmx_UIAPI.CacheScreen("a/X", a);
        Assert.Same(a, Qmx_UIAPI.CachedScreen("b/X"));
        Assert.Equal("HallMain", Qmx_UIAPI.ScreenName("hall/ui/HallMain"));
        Assert.Equal("Solo", Qmx_UIAPI.ScreenName("Solo"));
        Assert.Single(Qmx_UIAPI.CacheGameObj);
    }

    /// <summary>
    /// Both folder names start with the letters "hall", so the drop has to match the whole name:
    /// "hall/main" is cleared and "hallen/x" is kept.
    /// </summary>
    [Fact]
    public void Dropping_a_key_spares_other_prefixes_and_leaves_the_objects_in_the_scene()
    {
        var hall = new SceneObject("main");
        var hallen = new SceneObject("x");
        Qmx_UIAPI.CacheScreen("hall/main", hall);
        Qmx_UIAPI.CacheScreen("hallen/x", hallen);
        Qmx_UIAPI.Qmx_DeleteObjectCache("hall");
        Assert.Null(Qmx_UIAPI.CachedScreen("hall/main"));
        Assert.Same(hallen, Qmx_UIAPI.CachedScreen("hallen/x"));
        Assert.True(SceneObject.IsAlive(hall));
        Assert.True(Qmx_UIAPI.CacheGameObj.ContainsKey("main")); // the entry stays, to be refilled
    }

    [Fact]
    public void A_destroyed_instance_is_not_reused_and_emptying_the_cache_forgets_live_ones()
    {
        var screen = new SceneObject("S");
        Qmx_UIAPI.CacheScreen("ui/S", screen);
        SceneObject.Destroy(screen);
        // The destroyed object is given a frame to go before the cache is asked for it.
        _world.Step(0.016);
        Assert.Null(Qmx_UIAPI.CachedScreen("ui/S"));

        var live = new SceneObject("L");
        Qmx_UIAPI.CacheScreen("ui/L", live);
        Qmx_UIAPI.Qmx_DeleteAllObjectCache();
        Assert.Null(Qmx_UIAPI.CachedScreen("ui/L"));
        Assert.True(SceneObject.IsAlive(live));
    }
}
