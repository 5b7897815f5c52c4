/*
 * Drives the legacy text repair through a RepairStage: the hall font has Latin glyphs only, so
 * Chinese text must receive another font. Tests open the screen after the font bundle load has
 * settled, then change a text through the setter, a direct fit call or behind the repair's back,
 * and read the font, the best-fit range or the trace log. The repair keeps its state in static
 * fields of Qmx_UIAPI, so the tests read and overwrite those directly, and the stage resets them
 * when built. Time passes only as frames of 0.02 s, which the timing checks count.
 */
using Qmx.Engine;
using Qmx.Engine.Text;
using Qmx.Engine.UI;
using Qmx.Shell.Screens;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.UI;

/// <summary>The legacy text repair with its gate opened by the client setting: fonts, best fit, the deferred passes.</summary>
public sealed class LegacyTextRepairTests : IDisposable
{
    /// <summary>
    /// Each child sets up one case: Title is covered by the Latin font, Name and the inactive
    /// Hidden are not, and Plain names no font. Price overflows sideways and carries its own
    /// best-fit range of 12 to 50, which the fit tests expect back. Tip starts empty so that a test
    /// can choose its length.
    /// </summary>
    private const string Screen = """
        { "name": "Screen", "rect": { "sizeDelta": [1280, 720] },
          "children": [
            { "name": "Title", "rect": { "sizeDelta": [400, 60] }, "components": [ { "type": "Text", "font": "hall/fonts/Latin", "content": "hello", "fontSize": 20 } ] },
            { "name": "Name", "rect": { "sizeDelta": [400, 60] }, "components": [ { "type": "Text", "font": "hall/fonts/Latin", "content": "你好", "fontSize": 20 } ] },
            { "name": "Plain", "rect": { "sizeDelta": [400, 60] }, "components": [ { "type": "Text", "content": "score", "fontSize": 20 } ] },
            { "name": "Hidden", "active": false, "rect": { "sizeDelta": [400, 60] }, "components": [ { "type": "Text", "font": "hall/fonts/Latin", "content": "房间", "fontSize": 20 } ] },
            { "name": "Price", "rect": { "sizeDelta": [100, 100] },
              "components": [ { "type": "Text", "font": "hall/fonts/Latin", "content": "aaaaaaaaaa", "fontSize": 30, "horizontalOverflow": "Overflow",
                                "resizeTextMinSize": 12, "resizeTextMaxSize": 50 } ] },
            { "name": "Tip", "rect": { "sizeDelta": [150, 30] },
              "components": [ { "type": "Text", "font": "hall/fonts/Latin", "content": "", "fontSize": 20 } ] } ] }
        """;

    private readonly RepairStage _stage = new(Screen);

    public void Dispose() => _stage.Dispose();

    private Transform OpenAfterFontBundle()
    {
        // Waits until a load has been tried and none is pending. A screen opened earlier could be
        // repaired before the hall's own font is there, and the checks for Fangzheng would depend
        // on timing.
        _stage.Kit.Bundles.StepUntil(() => Qmx_UIAPI.m_iosFontBundleLoadTried && !Qmx_UIAPI.m_iosFontBundleLoadRequested, 0.02);
        var screen = _stage.Open();
        // One frame lets the first deferred pass run, so tests start from a screen already
        // repaired twice.
        _stage.Step();
        return screen;
    }

    [Fact]
    public void A_text_whose_font_lacks_a_chinese_glyph_gets_the_halls_own_font_and_others_keep_theirs()
    {
        var screen = OpenAfterFontBundle();
        Assert.Equal("Fangzheng", Qmx_UIAPI.m_iosBundledFallbackFont?.Name);
        Assert.Equal("Fangzheng", RepairStage.TextOf(screen, "Name").Font!.Name);
        Assert.Equal("Fangzheng", RepairStage.TextOf(screen, "Hidden").Font!.Name);   // inactive texts too
        Assert.Equal("Latin", RepairStage.TextOf(screen, "Title").Font!.Name);
        Assert.Equal("Fangzheng", RepairStage.TextOf(screen, "Plain").Font!.Name);    // no font of its own: the default Arial is replaced
        // The new font was asked for the text's own characters at the text's own size, so the swap
        // reached the glyph request and not only the Font property.
        Assert.Contains(_stage.Metrics.Requests, r => r.Font == "Fangzheng" && r.Text == "你好" && r.Size == 20);
    }

    [Fact]
    public void Without_the_halls_font_the_system_chinese_font_stands_in()
    {
        // This stage is built after the one in the field, and its constructor resets the shared
        // repair state, so the checks below see a run without the font bundle.
        using var stage = new RepairStage(Screen, withFontBundle: false);
        stage.Step(5);
        var screen = stage.Open();
        var font = RepairStage.TextOf(screen, "Name").Font!;
        Assert.Equal("Noto Sans CJK SC", font.Name);
        Assert.True(font.Dynamic);
        // The repair hands out the one shared font object, not a second font of the same name.
        Assert.Same(font, Qmx_UIAPI.m_iosPreferredFont);
        Assert.False(Qmx_UIAPI.Qmx_HasMissingGlyph(font, "你好"));
    }

    [Fact]
    public void The_text_setter_repairs_what_it_sets()
    {
        var screen = OpenAfterFontBundle();
        var title = RepairStage.TextOf(screen, "Title");
        // No frame runs between this call and the check, so the repair must happen inside the
        // setter; a deferred pass or the watcher would come too late.
        Qmx_UIAPI.Qmx_SetText(title.Transform, "欢迎");
        Assert.Equal("Fangzheng", title.Font!.Name);
    }

    /// <summary>
    /// Ten letters at size 30 are 150 wide, so the ratio is 150 divided by the width: 150 / 125 =
    /// 1.2 and 150 / 60 = 2.5. The upper bound stays at the text's size of 30, while the lower one
    /// falls as the ratio grows.
    /// </summary>
    [Theory]
    [InlineData(150 / 1.7, 30, 8)]   // 7.5 rounded half to even
    [InlineData(125, 30, 10)]        // ratio 1.2: 10.5 rounded half to even
    [InlineData(60, 30, 2)]          // ratio 2.5
    public void A_text_at_risk_of_clipping_gets_best_fit_from_its_size_down_to_what_the_overflow_needs(double width, int max, int min)
    {
        var screen = OpenAfterFontBundle();
        var price = RepairStage.TextOf(screen, "Price");
        ((RectTransform)price.Transform).SizeDelta = new System.Numerics.Vector2((float)width, 100);
        Qmx_UIAPI.Qmx_AdjustIOSLegacyTextFit(price, "test");
        Assert.True(price.ResizeTextForBestFit);
        Assert.Equal((min, max), (price.ResizeTextMinSize, price.ResizeTextMaxSize));
        // The state saved under the instance id holds the sizing from before the repair, best fit
        // off with 12 to 50, and marks the present one as forced. That record is what allows the
        // text to be restored later.
        var saved = Qmx_UIAPI.m_iosBestFitStateMap[price.InstanceId];
        Assert.Equal((false, 12, 50, true), (saved.originalBestFit, saved.originalMin, saved.originalMax, saved.forcedByFix));
        Assert.True(price.CachedFontSize < 30);            // and the text is drawn smaller, inside its rectangle
        Assert.True(price.Layout.Width <= width + 0.01);
    }

    [Fact]
    public void A_text_no_longer_at_risk_gets_its_own_sizing_back_a_quarter_second_after_the_risk()
    {
        var screen = OpenAfterFontBundle();
        var price = RepairStage.TextOf(screen, "Price");
        ((RectTransform)price.Transform).SizeDelta = new System.Numerics.Vector2(60, 100);
        // Twelve letters at 15 each need 180 in a width of 60, which puts the text at risk and
        // starts the quarter second.
        Qmx_UIAPI.Qmx_SetText(price.Transform, "aaaaaaaaaaaa");
        Assert.True(price.ResizeTextForBestFit);

        _stage.Wait(0.1);
        Qmx_UIAPI.Qmx_SetText(price.Transform, "aa");       // fits now, but the risk was 0.1 s ago
        Assert.True(price.ResizeTextForBestFit);
        Assert.Equal(2, price.ResizeTextMinSize);

        // The wait runs from the last risk, not from the last call: 0.1 + 0.16 = 0.26 s is past
        // 0.25 s although the text was set again in between. Restoring happens in the setter call
        // that follows, not by time alone.
        _stage.Wait(0.16);
        Qmx_UIAPI.Qmx_SetText(price.Transform, "aa");
        Assert.False(price.ResizeTextForBestFit);
        Assert.Equal((12, 50), (price.ResizeTextMinSize, price.ResizeTextMaxSize));
        Assert.False(Qmx_UIAPI.m_iosBestFitStateMap[price.InstanceId].forcedByFix);
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(25, false)]
    public void A_short_single_line_that_wraps_in_a_truncating_rectangle_counts_as_clipped(int length, bool atRisk)
    {
        var screen = OpenAfterFontBundle();
        var tip = RepairStage.TextOf(screen, "Tip");        // 150 × 30, wrapping and truncating, size 20: two lines do not fit
        // Rectangle, size and letter are the same in both cases, so the length alone decides: 20
        // letters count as a short line and 25 do not, which puts the limit between them.
        Qmx_UIAPI.Qmx_SetText(tip.Transform, new string('b', length));
        Assert.Equal(atRisk, tip.ResizeTextForBestFit);
    }

    [Fact]
    public void A_repaired_screen_is_repaired_again_a_frame_later_and_then_after_layout_only_if_changed()
    {
        // Tracing must be on before the screen opens, because the expected steps begin with the
        // repair done at creation.
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_FIX_LOG", 1);
        var screen = OpenAfterFontBundle();
        _stage.Wait(0.1);
        // The comma after the path keeps the lines of the screen root and drops those of its
        // children; the part before the first comma is the event name.
        string[] steps = _stage.Lines("[IOS_TEXT_TRACE]").Where(l => l.Contains("path=main/Canvas/Screen,")).Select(l => l.Split(',')[0]).ToArray();
        // ApplyRoot comes three times: at creation, after Delay1 and after Delay2. Skipped
        // schedules are filtered out, since only the order of the passes that ran matters here.
        Assert.Equal(["[IOS_TEXT_TRACE] event=ApplyRoot", "[IOS_TEXT_TRACE] event=ScheduleDeferred", "[IOS_TEXT_TRACE] event=Delay1", "[IOS_TEXT_TRACE] event=ApplyRoot",
                      "[IOS_TEXT_TRACE] event=Delay2", "[IOS_TEXT_TRACE] event=ApplyRoot"], steps.Where(s => !s.Contains("ScheduleSkip")));
        // Delay2 found every text as Delay1 left it: no text was repaired again.
        var delay2Fixes = _stage.Lines("[IOS_TEXT_FIX] source=CreateUI.Delay2, path=");
        Assert.Empty(delay2Fixes);

        // A second schedule of the same screen within 0.15 s is skipped.
        _stage.Wait(0.1);
        // Eleven frames, 0.22 s, have passed since the screen opened, so its own schedule no
        // longer blocks the first call below. The fresh listener hears only what these two calls
        // log.
        _stage.Logs.Dispose();
        using var more = new Tests.GameApi.LogLines();
        Qmx_UIAPI.Qmx_ScheduleIOSDeferredTextFix(screen, "Again");
        Qmx_UIAPI.Qmx_ScheduleIOSDeferredTextFix(screen, "Again");
        Assert.Single(more.Messages, m => m.Contains("event=ScheduleDeferred") && m.Contains("source=Again"));
        Assert.Single(more.Messages, m => m.Contains("event=ScheduleSkip") && m.Contains("reason=cooldown"));
    }

    [Fact]
    public void A_deferred_pass_on_a_screen_closed_meanwhile_is_skipped()
    {
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_FIX_LOG", 1);
        var screen = OpenAfterFontBundle();
        // Lets the passes scheduled by opening finish and the cooldown run out; otherwise the next
        // schedule could be skipped and there would be no Closing pass to observe.
        _stage.Wait(0.2);
        Qmx_UIAPI.Qmx_ScheduleIOSDeferredTextFix(screen, "Closing");
        // Deactivated before any frame runs, so Delay1 finds the root inactive when its turn
        // comes.
        screen.SceneObject.SetActive(false);
        _stage.Step(5);
        Assert.Contains(_stage.Logs.Messages, m => m.Contains("event=Delay1Skip") && m.Contains("source=Closing") && m.Contains("root_inactive_or_destroyed"));
    }

    [Fact]
    public void The_watcher_repairs_texts_changed_behind_its_back_at_its_next_pass()
    {
        var screen = OpenAfterFontBundle();
        var title = RepairStage.TextOf(screen, "Title");
        _stage.Step(13);                                      // just past a pass
        int tick = Qmx_UIAPI.m_iosGlobalWatcherTick;
        title.Content = "大厅";                               // not through the setter
        Assert.Equal("Latin", title.Font!.Name);
        while (Qmx_UIAPI.m_iosGlobalWatcherTick == tick)
            _stage.Step();
        Assert.Equal("Fangzheng", title.Font!.Name);

        // Passes come every 0.25 s of real time: at the first frame of 0.02 s that reaches it, the 13th.
        var ticks = new List<int>();
        for (int frame = 0; frame < 52; frame++)
        {
            int before = Qmx_UIAPI.m_iosGlobalWatcherTick;
            _stage.Step();
            if (Qmx_UIAPI.m_iosGlobalWatcherTick != before)
                ticks.Add(frame);
        }
        // The count starts right after a pass, so 52 frames hold 4 × 13: passes fall on frames 12,
        // 25, 38 and 51.
        Assert.Equal(4, ticks.Count);
        // Twelve frames make 0.24 s and thirteen 0.26 s. An even gap shows that each interval
        // starts at the previous pass; a fixed 0.25 s grid would give a gap of 12 now and then.
        Assert.All(ticks.Zip(ticks.Skip(1), (a, b) => b - a), gap => Assert.Equal(13, gap));
    }

    [Fact]
    public void A_new_script_host_entry_gets_the_watcher_again()
    {
        _stage.Step(30);
        Assert.True(Qmx_UIAPI.m_iosGlobalWatcherTick > 0);
        SceneObject.DestroyImmediate(_stage.Host);          // the entry goes with its scene
        // The counter is static and outlives the host, so a value that stands still for 30 frames,
        // more than two intervals, shows that the routine ended with its host.
        int tick = Qmx_UIAPI.m_iosGlobalWatcherTick;
        _stage.Step(30);
        Assert.Equal(tick, Qmx_UIAPI.m_iosGlobalWatcherTick);
        // The new host must be in place before Qmx_Init, which starts the watcher on it.
        UIServices.Current.Routines.Host = _stage.Kit.Bundles.Main!.AddComponent<Qmx.TestSupport.BundleTestKit.RoutineHost>();
        Qmx_UIAPI.Qmx_Init();                                // the new entry initialises the UI API
        _stage.Step(30);
        Assert.True(Qmx_UIAPI.m_iosGlobalWatcherTick > tick);
    }

    [Theory]
    [InlineData("iPhone OS 17.2.1", 17, 2, 1)]
    [InlineData("iOS 26_3_2 (build)", 26, 3, 2)]
    [InlineData("iPadOS 18", 18, -1, -1)]
    [InlineData("OS .5", -1, -1, -1)]
    [InlineData("Linux 6.1.0 #1 SMP", -1, -1, -1)]
    [InlineData("iPhone OS 9.3.5.1", 9, 3, 5)]
    public void Versions_are_read_after_OS(string os, int major, int minor, int patch)
    {
        Assert.Equal(major >= 0, Qmx_UIAPI.Qmx_ParseIOSVersion(os, out int a, out int b, out int c));
        Assert.Equal((major, minor, patch), (a, b, c));
        Assert.Equal(major, Qmx_UIAPI.Qmx_ParseIOSMajorVersion(os));
    }

    [Theory]
    [InlineData(26, 3, 1, false, true)]
    [InlineData(26, 3, 2, false, false)]
    [InlineData(26, 4, -1, false, false)]
    [InlineData(26, -1, -1, false, true)]
    [InlineData(25, 9, 9, false, true)]
    [InlineData(-1, -1, -1, false, true)]
    [InlineData(27, 0, 0, false, false)]
    [InlineData(27, 0, 0, true, true)]
    public void The_best_fit_gate_is_on_up_to_26_3_1_or_when_forced(int major, int minor, int patch, bool force, bool on)
    {
        // The gate is asked before the version fields are overwritten, so an evaluation on first
        // asking cannot replace the values of the case.
        Qmx_UIAPI.Qmx_ShouldFixIOSLegacyText();
        (Qmx_UIAPI.m_cachedIOSMajorVersion, Qmx_UIAPI.m_cachedIOSMinorVersion, Qmx_UIAPI.m_cachedIOSPatchVersion) = (major, minor, patch);
        Qmx_UIAPI.m_forceIOSTextFitAdjust = force;
        Assert.Equal(on, Qmx_UIAPI.Qmx_ShouldEnableIOSBestFitAdjustByVersion());
        // Forcing opens best fit for any version tried here, but the single-line compensation
        // still needs a major version below 27: a forced 27.0.0 has the first and not the second.
        // An unknown version, -1, passes both.
        Assert.Equal(on && !force || (force && major < 27), Qmx_UIAPI.Qmx_ShouldEnableIOSWrapSingleLineCompensation());
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("Arial", true)]
    [InlineData("ArialMT", true)]
    [InlineData("PingFang SC", true)]
    [InlineData("STHeitiSC-Light", true)]
    [InlineData("Fangzheng", false)]
    [InlineData("arial", false)]
    public void Fonts_that_lose_glyphs_are_replaced(string? name, bool replaced)
    {
        // A text without a font counts as needing replacement. Names are compared with case, so
        // "arial" is kept while "Arial" is replaced.
        var font = name is null ? null : new Qmx.Engine.Assets.Font(name);
        Assert.Equal(replaced, Qmx_UIAPI.Qmx_ShouldReplaceLegacyTextFont(font));
        Assert.Equal(name is "Fangzheng", Qmx_UIAPI.Qmx_IsIOSBundledFontName(name));
    }
}
