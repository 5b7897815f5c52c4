/*
 * Checks Qmx_CreateUIAsyn, which loads a screen and reports to the script function named by the
 * NOTIFIER_FUNC option. UIKit supplies the canvas and the bundles, and RecordingScripts keeps the
 * notices. A test sets the option, makes the request and steps the bundles until the notice or the
 * cache entry appears. A notice carries the resource path, "complete" or "exception", a detail
 * text and the caller's own parameter, and a completed one adds the screen.
 */
using System.Text.Json;
using Qmx.Engine;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.Bundles;

namespace Qmx.Shell.Tests.UI;

public sealed class AsyncCreationTests : IDisposable
{
    private readonly UIKit _kit = new();
    private readonly RecordingScripts _scripts = new();

    public void Dispose()
    {
        _scripts.Dispose();
        _kit.Dispose();
    }

    /// <summary>
    /// Stops at the first recorded call, so a test that expects two notices needs its own
    /// condition.
    /// </summary>
    private void StepUntilNotified() => _kit.Bundles.StepUntil(() => _scripts.Calls.Count > 0, 0.02);

    [Fact]
    public void A_new_screen_loads_in_the_background_and_the_notifier_hears_complete()
    {
        Qmx_UIAPI.Qmx_SetOption("NOTIFIER_FUNC", "OnUINotice");
        Assert.Equal(0, Qmx_UIAPI.Qmx_CreateUIAsyn("hall/ui/HallMain", false, "p1"));
        // The request returns 0 before anything is reported; the notice needs later steps.
        Assert.Empty(_scripts.Calls);
        StepUntilNotified();

        var (name, args) = Assert.Single(_scripts.Calls);
        Assert.Equal("OnUINotice", name);
        Assert.Equal("hall/ui/HallMain", args[0]);
        Assert.Equal("complete", args[1]);
        using var detail = JsonDocument.Parse((string)args[2]!);
        Assert.Equal("HallMain", detail.RootElement.GetProperty("name").GetString());
        Assert.True(detail.RootElement.GetProperty("total-seconds").GetDouble() >= 0);
        Assert.Equal("p1", args[3]);
        var screen = Assert.IsAssignableFrom<Transform>(args[4]);
        Assert.Same(_kit.Canvas, screen.Parent);
        Assert.Equal(System.Numerics.Vector2.Zero, UIKit.SizeDelta(screen)); // zeroed whatever zero_size said
        Assert.Same(screen.SceneObject, Qmx_UIAPI.CacheGameObj["HallMain"].gameObj);
    }

    [Fact]
    public void A_live_screen_completes_before_the_call_returns()
    {
        var screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/HallMain");
        // The deleted screen stays available for reuse: the request below returns the same
        // Transform, active again, without any stepping.
        Qmx_UIAPI.Qmx_DeleteUI("HallMain");
        Qmx_UIAPI.Qmx_SetOption("NOTIFIER_FUNC", "OnUINotice");
        Qmx_UIAPI.Qmx_CreateUIAsyn("hall/ui/HallMain", 42);
        var (_, args) = Assert.Single(_scripts.Calls);
        Assert.Equal(("complete", 42), ((string)args[1]!, (int)args[3]!));
        Assert.Same(screen, args[4]);
        Assert.True(screen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Two_requests_in_flight_for_one_name_give_one_instance()
    {
        Qmx_UIAPI.Qmx_SetOption("NOTIFIER_FUNC", "OnUINotice");
        Qmx_UIAPI.Qmx_CreateUIAsyn("hall/a/X", 1);
        // Both paths end in "X", and that last part is the name screens are kept under, so the
        // second request must share the first one's instance.
        Qmx_UIAPI.Qmx_CreateUIAsyn("hall/b/X", 2);
        _kit.Bundles.StepUntil(() => _scripts.Calls.Count == 2, 0.02);
        Assert.Same(_scripts.Calls[0].Args[4], _scripts.Calls[1].Args[4]);
        // The true argument includes inactive objects, so a hidden duplicate would be counted too.
        Assert.Single(_kit.Canvas.SceneObject.GetComponentsInChildren<Engine.UI.Text>(true));
    }

    [Theory]
    [InlineData("hall/ui/Nothing", "Asset not found in bundles file.")]
    [InlineData("nobundle/Screen", "Get asset loader fail.")]
    [InlineData("hall/ui/Main.lua", "Can't load lua file by LoadObjectFromBundleAsyn function.")]
    public void Failures_reach_the_notifier_as_exception_notices(string res, string message)
    {
        Qmx_UIAPI.Qmx_SetOption("NOTIFIER_FUNC", "OnUINotice");
        Qmx_UIAPI.Qmx_CreateUIAsyn(res, "p");
        StepUntilNotified();
        var (_, args) = Assert.Single(_scripts.Calls);
        // The whole list is compared, so a failure notice has exactly four arguments and no
        // screen.
        Assert.Equal([res, "exception", message, "p"], args);
    }

    [Fact]
    public void Without_a_notifier_both_kinds_of_notice_are_dropped()
    {
        Qmx_UIAPI.Qmx_CreateUIAsyn("nobundle/Screen", "p");
        Qmx_UIAPI.Qmx_CreateUIAsyn("hall/ui/HallMain", "p");
        // With no notifier there is no call to wait for, so the cache entry shows when the load is
        // done.
        _kit.Bundles.StepUntil(() => Qmx_UIAPI.CacheGameObj.ContainsKey("HallMain"), 0.02);
        Assert.Empty(_scripts.Calls);
    }
}
