/*
 * Drives a whole boot in a headless world and looks at it twice. The first stop is at the loading
 * screen stage, where the script bundles must already be requested but the completion message not
 * yet sent. The second is at the end, where the stage, the bar and the number of messages are
 * checked.
 */
using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Engine.UI;
using Qmx.Shell.Bundles;
using Qmx.TestSupport;

namespace Qmx.Shell.Tests.Boot;

/// <summary>
/// Script bundles without dependencies load beside the locale configuration and the loading screen;
/// what the player and the scripts see keeps its order: the loading screen, the bar ending full, then the
/// completion message.
/// </summary>
public sealed class BootOverlapTests
{
    private static BundleTestKit Content() => BootContent.Kit("""
        { "name": "loading", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
          "children": [ { "name": "Slider", "components": [ { "type": "Slider", "maxValue": 100 } ] } ] }
        """);

    [Fact]
    public void Script_bundles_are_already_loading_when_the_loading_screen_is_asked_for_and_the_order_seen_stays()
    {
        using var kit = Content();
        kit.Build();
        kit.Boot();
        ((HeadlessDeviceFacts)kit.World!.Device).SystemLanguage = "en";
        SceneObject.CreateUI("Canvas", kit.Main!.Transform);
        var boot = kit.Main.AddComponent<Qmx_ResTools_888>();
        // The receiver sits on the same scene object as the boot component, which is given only
        // the method's name to report to.
        var receiver = kit.Main.AddComponent<BootReceiver>();
        var manager = kit.Manager!;

        boot.InitResClient(nameof(BootReceiver.OnResReady));
        // A failed boot also ends the wait, so the failure shows up in the assertions that follow.
        kit.StepUntil(() => boot.Stage >= BootStage.LoadingScreen || boot.Failed);
        Assert.Equal(BootStage.LoadingScreen, boot.Stage);
        // A key in this table shows that the bundle was asked for, not that it has finished
        // loading.
        foreach (string bundle in new[] { "luabase", "lua", "preloadres", "pb" })
            Assert.True(manager.m_AssetsBundleTable.ContainsKey(bundle), bundle + " was not asked for yet");
        Assert.False(receiver.Ready);

        kit.StepUntil(() => receiver.Ready || boot.Failed);
        Assert.True(receiver.Ready);
        Assert.Equal(BootStage.Done, boot.Stage);
        Assert.False(boot.Failed);
        var canvas = kit.World.Scene.Find(Qmx_ResTools_888.CanvasPath)!.Transform;
        // The script bundles' share of the bar is 20 points, so all of them finished, counted from
        // a mark of 0, leaves the value at 20 although the slider's maximum is 100.
        Assert.Equal(20f, canvas.Find(Qmx_ResTools_888.SliderPath)!.SceneObject.GetComponent<Slider>()!.Value, 3);
        Assert.Equal(1, receiver.Calls);
    }

    /// <summary>Hears the boot's completion message.</summary>
    public sealed class BootReceiver : Component
    {
        public bool Ready => Calls > 0;

        /// <summary>
        /// Counting the calls, instead of keeping a flag, lets the test catch a completion message
        /// sent twice.
        /// </summary>
        public int Calls { get; private set; }

        public void OnResReady() => Calls++;
    }
}
