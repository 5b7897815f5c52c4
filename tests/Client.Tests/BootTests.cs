/*
 * Boots a small hall through BootFixture and checks where the boot ends up, both when its bundles
 * are whole and when some are missing or broken. A test spoils content in one of two ways:
 * deleting a source folder in the fixture's callback, which runs before the build, or overwriting
 * a packaged file after the build. Boot then steps frames until the scripts start, the boot stops
 * or nothing is left to load, and the asserts read the stage, the script globals and the objects
 * on screen.
 */
using Qmx.Engine.Platform;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Boot;
using Qmx.Shell.Bundles;

namespace Qmx.Client.Tests;

public class BootTests
{
    [Fact]
    public void The_boot_shows_the_loading_screen_then_starts_the_scripts()
    {
        using var boot = new BootFixture();
        var tips = new List<string>();
        boot.OnFrame = () =>
        {
            // Runs after every boot frame, so a tip is kept only when it differs from the last
            // one; otherwise the same text would be added once per frame.
            if (boot.Find("Loading/Tip")?.GetComponent<Text>()?.Content is { Length: > 0 } tip && (tips.Count == 0 || tips[^1] != tip))
                tips.Add(tip);
        };
        boot.Boot();

        Assert.True(ScriptCallbacks.StartFlag);
        Assert.True(Qmx.Shell.Boot.ScriptHostEntry.start_flag);
        Assert.True(ScreenSleep.NeverSleep);
        Assert.Equal(BootStage.Done, boot.Bootstrap!.Stage);
        var host = boot.Entry!.Host!;
        Assert.Equal(1L, host.GetGlobal<long>("main_calls"));
        // The 42 comes from common/util.lua, so this also proves that Main could require a module
        // from its bundle.
        Assert.Equal(42L, host.GetGlobal<long>("started_seen"));
        Assert.Equal(["loading scripts", "scripts loaded"], tips.Where(t => t.StartsWith("loading s") || t.StartsWith("scripts")).Distinct());

        // The bar ends at the mark plus the last 20 units, set as the program: the slider's script heard nothing.
        var slider = boot.Find("Loading/Slider")!.GetComponent<Slider>()!;
        Assert.Equal(20f, slider.Value);
        Assert.Null(host.GetGlobal<object>("slider_calls"));
        // The loading screen stays: removing it is the scripts' business.
        Assert.True(SceneObject.IsAlive(boot.Find("Loading")));
    }

    [Fact]
    public void A_step_whose_bundles_are_all_missing_leaves_the_loading_screen_and_never_starts_the_scripts()
    {
        using var boot = new BootFixture(kit =>
        {
            // These folders go before the build, so the bundles are never made.
            foreach (var bundle in new[] { "luabase", "lua", "preloadres", "pb" })
                Directory.Delete(Path.Combine(kit.Content, bundle), recursive: true);
        });
        boot.Boot();

        Assert.False(ScriptCallbacks.StartFlag);
        Assert.False(ScreenSleep.NeverSleep);
        // Boot returned because no load was in flight at this stage, not because the scripts had
        // started.
        Assert.Equal(BootStage.ScriptBundles, boot.Bootstrap!.Stage);
        Assert.Null(boot.Entry!.Host);
        Assert.Equal("loading scripts", boot.Find("Loading/Tip")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_boot_bundle_that_will_not_load_puts_a_notice_on_the_screen_saying_what_to_do()
    {
        using var boot = new BootFixture();
        // Overwritten after the fixture's build, so the bundle is present but its three bytes
        // cannot be loaded.
        File.WriteAllBytes(boot.Kit.PackagedFile("luabase"), [1, 2, 3]);
        boot.Boot();
        // Boot has already returned, so the test steps the world itself: 90 frames of 1/60 second
        // are 1.5 seconds, past the notice's one-second wait.
        for (int i = 0; i < 90; i++) // the notice waits a second for the failure to last
            boot.World!.Step(1.0 / 60);

        Assert.False(ScriptCallbacks.StartFlag);
        var notice = boot.Find(BootFailureNotice.NoticeName);
        Assert.NotNull(notice);
        Assert.True(notice!.SceneObject.ActiveInHierarchy);
        string text = notice.Find("Text")!.GetComponent<Text>()!.Content;
        Assert.StartsWith("The hall cannot start: the content bundles luabase could not be loaded.", text);
        Assert.Contains("Reinstall the client", text);
        Assert.Contains(ContentLocations.ContentFolderName, text);
    }

    [Fact]
    public void On_a_chinese_system_the_notice_says_it_in_chinese_first()
    {
        using var boot = new BootFixture();
        File.WriteAllBytes(boot.Kit.PackagedFile("luabase"), [1, 2, 3]);
        // The fixture creates the device with "en"; this callback runs once the world exists but
        // before the boot scene loads, so the boot sees "zh" from its first frame.
        boot.OnWorld = world => ((Qmx.Engine.Platform.HeadlessDeviceFacts)world.Device).SystemLanguage = "zh";
        boot.Boot();
        for (int i = 0; i < 90; i++)
            boot.World!.Step(1.0 / 60);

        string text = boot.Find(BootFailureNotice.NoticeName)!.Find("Text")!.GetComponent<Text>()!.Content;
        // (This test hall has no Chinese preload bundle, so that one is named too.)
        Assert.Matches(@"^大厅无法启动：内容包 [^\n]*luabase 无法加载。\n请重新安装客户端", text);
        Assert.Matches(@"\n\nThe hall cannot start: the content bundles [^\n]*luabase could not be loaded\.", text);
        Assert.DoesNotContain(boot.Errors, e => e.Contains("大厅", StringComparison.Ordinal)); // the log stays in English
    }

    [Fact]
    public void A_bundle_the_boot_can_do_without_shows_no_failure_once_the_scripts_start()
    {
        using var boot = new BootFixture();
        File.WriteAllBytes(boot.Kit.PackagedFile("pb"), [1, 2, 3]);
        boot.Boot();
        // The same 1.5 seconds as in the failure tests, so a notice that was merely delayed would
        // have appeared by now.
        for (int i = 0; i < 90; i++)
            boot.World!.Step(1.0 / 60);

        Assert.True(ScriptCallbacks.StartFlag);
        Assert.Null(boot.Find(BootFailureNotice.NoticeName));
    }

    [Fact]
    public void Without_the_locale_bundle_the_boot_waits_before_the_loading_screen()
    {
        using var boot = new BootFixture(kit => Directory.Delete(Path.Combine(kit.Content, "localeconfig"), recursive: true));
        boot.Boot();

        Assert.False(ScriptCallbacks.StartFlag);
        Assert.Equal(BootStage.LocaleConfig, boot.Bootstrap!.Stage);
        // The loading screen comes after the locale stage, so it must not exist yet.
        Assert.Null(boot.Find("Loading"));
    }
}
