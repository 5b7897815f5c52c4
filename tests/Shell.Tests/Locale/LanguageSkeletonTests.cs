/*
 * Checks that LanguageSkeleton gives the CanvasSkeleton beside it the skeleton data of the current
 * language, and that the widget keeps its data when none can be had. Skeletons writes the test
 * files and Screen the layout; LocalizedHall builds and loads both, and its SwitchTo changes the
 * language, sends the localize call and runs one step. Tests then read the language back from the
 * bones of the widget's data. Language 1 is zh and 2 is en, as numbered in
 * LocaleFixture.CodeConfig.
 */
using Qmx.Engine;
using Qmx.Engine.Skeleton;
using Qmx.Shell.Locale;
using Qmx.TestSupport;

namespace Qmx.Shell.Tests.Locale;

/// <summary>A canvas skeleton whose data follows the language, out of skeleton files built into the per-language bundles.</summary>
public sealed class LanguageSkeletonTests
{
    // The same "win" effect per language: its bone and its picture tell the languages apart.
    private static string Win(string code, double duration) => $$"""
        { "format": "qmx-skeleton/1",
          "bones": [ { "name": "root" }, { "name": "{{code}}", "parent": "root", "y": 10 } ],
          "slots": [ { "name": "label", "bone": "{{code}}", "attachment": "label" } ],
          "attachments": { "label": { "label": { "sprite": "hall{{code}}/btn" } } },
          "animations": { "win": { "bones": { "{{code}}": { "rotate": [ { "time": 0, "angle": 0 }, { "time": {{duration}}, "angle": 90 } ] } } } } }
        """;

    /// <summary>
    /// The path names the zh folder whatever the language; that code is what gets replaced, so
    /// under en the same path leads to the hallen bundle.
    /// </summary>
    private static string Screen(string path, bool withWidget = true) => $$"""
        { "name": "Screen", "rect": { "sizeDelta": [800, 600] },
          "children": [ { "name": "Fx", "rect": { "sizeDelta": [200, 200] },
                          "components": [ {{(withWidget ? """{ "type": "CanvasSkeleton", "startingAnimation": "win" },""" : "")}}
                                          { "type": "LanguageSkeleton", "path": "{{path}}" } ] } ] }
        """;

    /// <summary>
    /// The lengths differ (zh 1 s, en 2 s, plain 3 s), so an animation's duration also shows which
    /// file it came from. The plain file takes its picture from the hall bundle, which belongs to
    /// no language.
    /// </summary>
    private static void Skeletons(BundleTestKit kit) =>
        kit.Write("hallzh/fx/win.skeleton.json", Win("zh", 1))
           .Write("hallen/fx/win.skeleton.json", Win("en", 2))
           .Write("hall/fx/plain.skeleton.json", Win("zh", 3).Replace("hallzh/btn", "hall/plain"));

    private static CanvasSkeleton Widget(LocalizedHall hall) => hall.Node("Fx").GetComponent<CanvasSkeleton>()!;

    /// <summary>
    /// Win names one bone after the language code, so finding that bone identifies the file; a
    /// widget without data gives "none".
    /// </summary>
    private static string LanguageOf(CanvasSkeleton widget) =>
        widget.SkeletonData?.FindBone("en") is not null ? "en" : widget.SkeletonData?.FindBone("zh") is not null ? "zh" : "none";

    [Fact]
    public void The_data_comes_from_the_bundle_of_the_current_language_with_its_pictures()
    {
        using var hall = new LocalizedHall(Screen("hall/locale/zh/fx/win.skeleton.asset"), Skeletons);
        var widget = Widget(hall);
        Assert.Equal("zh", LanguageOf(widget));
        Assert.Equal("hallzh/btn", LocalizedHall.Source(widget.SkeletonData!.AllAttachments.Single().Sprite));
        Assert.Equal("win", widget.AnimationState!.GetCurrent(0)!.Animation.Name);

        hall.SwitchTo(2);
        Assert.Equal("en", LanguageOf(widget));
        Assert.Equal("hallen/btn", LocalizedHall.Source(widget.SkeletonData!.AllAttachments.Single().Sprite));
        // The running skeleton must be built from the new data too; replacing SkeletonData alone
        // would leave the old bones on screen.
        Assert.Same(widget.SkeletonData, widget.Skeleton!.Data);
        Assert.Equal(2f, widget.AnimationState!.GetCurrent(0)!.Animation.Duration);
    }

    [Fact]
    public void New_data_rebuilds_the_skeleton_and_starts_the_animation_again()
    {
        using var hall = new LocalizedHall(Screen("hall/locale/zh/fx/win.skeleton.asset"), Skeletons);
        var widget = Widget(hall);
        // 30 steps of 0.02 s bring the track to about 0.6 s, past the 0.5 checked below yet within
        // the 1 s zh animation. After the switch a time under 0.1 can then only mean a restart.
        for (int i = 0; i < 30; i++) hall.Kit.Step(0.02);
        Assert.True(widget.AnimationState!.GetCurrent(0)!.TrackTime > 0.5f);

        hall.SwitchTo(2);
        var entry = widget.AnimationState!.GetCurrent(0)!;
        Assert.True(entry.TrackTime < 0.1f, $"track time {entry.TrackTime}");
        Assert.NotNull(widget.Skeleton!.FindBone("en"));

        var english = widget.SkeletonData;
        hall.SwitchTo(1);
        Assert.Equal("zh", LanguageOf(widget));
        hall.SwitchTo(2);
        Assert.Same(english, widget.SkeletonData); // the bundle hands out the data it made before
    }

    [Fact]
    public void The_same_data_leaves_the_running_skeleton_alone()
    {
        using var hall = new LocalizedHall(Screen("hall/locale/zh/fx/win.skeleton.asset"), Skeletons);
        var widget = Widget(hall);
        for (int i = 0; i < 10; i++) hall.Kit.Step(0.02);
        // Kept as references, since only object identity shows that nothing was rebuilt; a rebuilt
        // skeleton would have equal bones.
        var skeleton = widget.Skeleton;
        var entry = widget.AnimationState!.GetCurrent(0);

        hall.SwitchTo(1); // a localize call that changes nothing
        Assert.Same(skeleton, widget.Skeleton);
        Assert.Same(entry, widget.AnimationState!.GetCurrent(0));
    }

    [Theory]
    [InlineData("hall/fx/plain.skeleton.asset")]         // no language marker
    [InlineData("hall/locale/zh/fx/missing.skeleton.asset")] // no such asset in either language
    public void Paths_that_give_no_data_leave_the_widget_as_it_was(string path)
    {
        using var hall = new LocalizedHall(Screen(path), Skeletons);
        hall.SwitchTo(2);
        // The path gave nothing under zh either, so the widget never received data and stays at
        // null through the switch.
        Assert.Null(Widget(hall).SkeletonData);
    }

    [Fact]
    public void A_language_whose_bundle_lacks_the_data_keeps_the_last_one()
    {
        using var hall = new LocalizedHall(Screen("hall/locale/zh/fx/win.skeleton.asset"), Skeletons);
        // Unloaded after the screen has taken its zh data, so only the lookup during the switch
        // fails.
        hall.Kit.Manager!.Qmx_UnloadAssetBundle("hallen");
        hall.SwitchTo(2);
        Assert.Equal("zh", LanguageOf(Widget(hall)));
    }

    [Fact]
    public void Without_a_skeleton_widget_nothing_happens()
    {
        using var hall = new LocalizedHall(Screen("hall/locale/zh/fx/win.skeleton.asset", withWidget: false), Skeletons);
        hall.SwitchTo(2);
        Assert.Null(hall.Node("Fx").GetComponent<CanvasSkeleton>());
        Assert.NotNull(hall.Node("Fx").GetComponent<LanguageSkeleton>());
    }

    [Fact]
    public void A_disabled_component_catches_up_when_enabled_again()
    {
        using var hall = new LocalizedHall(Screen("hall/locale/zh/fx/win.skeleton.asset"), Skeletons);
        var language = hall.Node("Fx").GetComponent<LanguageSkeleton>()!;
        language.Enabled = false;
        hall.SwitchTo(2);
        Assert.Equal("zh", LanguageOf(Widget(hall)));

        // Setting Enabled applies the current language at once: the check below runs without a
        // step or another localize call.
        language.Enabled = true;
        Assert.Equal("en", LanguageOf(Widget(hall)));
    }

    [Fact]
    public void A_damaged_skeleton_file_is_logged_and_the_widget_keeps_its_data()
    {
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>(); // heard on other threads too
        // Subscribed before the hall is built, so errors raised while the bundles load are heard
        // as well.
        using var _ = Log.Subscribe(e => { if (e.Level == LogLevel.Error) errors.Enqueue(e.Message); });
        using var hall = new LocalizedHall(Screen("hall/locale/zh/fx/win.skeleton.asset"),
            kit => { Skeletons(kit); kit.Write("hallen/fx/win.skeleton.json", """{ "bones": [] }"""); });
        hall.SwitchTo(2);
        Assert.Equal("zh", LanguageOf(Widget(hall)));
        // The message has to name both the file and the bundle, because hallzh holds a file of the
        // same name.
        Assert.Contains(errors, m => m.Contains("win.skeleton", StringComparison.Ordinal) && m.Contains("hallen", StringComparison.Ordinal));
    }
}
