/*
 * Runs the iOS text repair of Qmx_UIAPI on a small screen of five texts and reads back what it
 * logged and what it kept in its static maps. Qmx_SetOption turns the kinds of log line on, mostly
 * after the screen is open so that opening it adds nothing to the counts. Tests set the static
 * counters straight to their limits instead of writing lines until they get there. Whether the
 * gate is open is fixed when the stage is built, so Stage comes before the other calls in the
 * tests that need one.
 */
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Locale.TextRepair;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.UI;

/// <summary>The repair's logs (limits, focus paths, de-duplication, diagnostics), its caches, and the closed gate.</summary>
public sealed class LegacyTextLogTests : IDisposable
{
    /// <summary>
    /// A and B are plain texts, Notice has a name that counts as a focus path, Ghost has an alpha
    /// of zero for the diagnostics to find, and Wide puts ten letters of size 30 into a box 60 wide
    /// for the fitting.
    /// </summary>
    private const string Screen = """
        { "name": "Screen", "rect": { "sizeDelta": [1280, 720] },
          "children": [
            { "name": "A", "rect": { "sizeDelta": [400, 60] }, "components": [ { "type": "Text", "font": "hall/fonts/Latin", "content": "one", "fontSize": 20 } ] },
            { "name": "B", "rect": { "sizeDelta": [400, 60] }, "components": [ { "type": "Text", "font": "hall/fonts/Latin", "content": "two", "fontSize": 20 } ] },
            { "name": "Notice", "rect": { "sizeDelta": [400, 60] }, "components": [ { "type": "Text", "font": "hall/fonts/Latin", "content": "three", "fontSize": 20 } ] },
            { "name": "Ghost", "rect": { "sizeDelta": [400, 60] }, "components": [ { "type": "Text", "font": "hall/fonts/Latin", "content": "four", "fontSize": 20, "color": [1, 1, 1, 0] } ] },
            { "name": "Wide", "rect": { "sizeDelta": [60, 60] },
              "components": [ { "type": "Text", "font": "hall/fonts/Latin", "content": "aaaaaaaaaa", "fontSize": 30, "horizontalOverflow": "Overflow" } ] } ] }
        """;

    private RepairStage? _stage;

    /// <summary>
    /// The first call builds the stage and settles the gate; later calls return the same stage and
    /// ignore their argument.
    /// </summary>
    private RepairStage Stage(bool openGate = true) => _stage ??= new RepairStage(Screen, openGate: openGate);

    public void Dispose() => _stage?.Dispose();

    [Fact]
    public void With_the_gate_closed_nothing_is_repaired_and_only_the_gate_lines_are_written()
    {
        var stage = Stage(openGate: false);
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_FIX_LOG", 1);
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_DIAG", 1);
        var screen = stage.Open();
        var wide = RepairStage.TextOf(screen, "Wide");
        Qmx_UIAPI.Qmx_SetText(RepairStage.TextOf(screen, "A").Transform, "你好");
        Qmx_UIAPI.Qmx_AdjustIOSLegacyTextFit(wide, "test");
        // Gives a watcher a second in which to act, so that the absences checked below mean
        // something.
        stage.Wait(1);

        Assert.Equal("Latin", RepairStage.TextOf(screen, "A").Font!.Name);
        Assert.False(wide.ResizeTextForBestFit);
        Assert.DoesNotContain(stage.Logs.Messages, m => m.StartsWith("[IOS_TEXT_", StringComparison.Ordinal));
        Assert.False(Qmx_UIAPI.m_iosGlobalWatcherStarted);
        Assert.False(Qmx_UIAPI.m_iosFontBundleLoadTried);
        Assert.Empty(Qmx_UIAPI.m_iosTextStateHashMap);
        // Building the stage wrote this one line; the two log options set above did not cause
        // another check.
        Assert.Single(stage.Lines("[IOS_FIX_HIT] ShouldFixCheck"));
        Assert.Contains("shouldFix=False", stage.Lines("[IOS_FIX_HIT] ShouldFixCheck").Single());
        // Changing the enable option makes the gate be checked, and logged, again.
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_FIX_ENABLE", 1);
        Assert.Equal(2, stage.Lines("[IOS_FIX_HIT] ShouldFixCheck").Count());
    }

    [Fact]
    public void The_open_gate_says_so_and_the_watcher_announces_itself()
    {
        var stage = Stage();
        Assert.Contains("shouldFix=True", stage.Lines("[IOS_FIX_HIT] ShouldFixCheck").Single());
        // The watcher was started while the stage was being built, before any log option was on.
        Assert.True(Qmx_UIAPI.m_iosGlobalWatcherStarted);
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_FIX_LOG", 1);
        Assert.Empty(stage.Lines("[IOS_TEXT_WATCH] started")); // it was already running
    }

    [Fact]
    public void After_the_fix_limit_only_focus_paths_are_logged_and_clip_lines_go_on_to_theirs()
    {
        var stage = Stage();
        // Lets the font bundle finish loading first, so that its arrival can't fall among the
        // lines counted below.
        stage.Kit.Bundles.StepUntil(() => !Qmx_UIAPI.m_iosFontBundleLoadRequested, 0.02);
        var screen = stage.Open();
        stage.Step();
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_FIX_LOG", 1);
        // Leaves exactly one place below the fix limit.
        Qmx_UIAPI.m_iosTextFixLogCount = Qmx_UIAPI.IOS_TEXT_FIX_LOG_LIMIT - 1;
        foreach (var name in new[] { "A", "B", "Notice" })
            Qmx_UIAPI.Qmx_ApplyIOSLegacyTextFix(RepairStage.TextOf(screen, name), "Limit");
        var fixes = stage.Lines("[IOS_TEXT_FIX] source=Limit,").ToArray();
        // A's clip line (written before its fix line) took the last place: only Notice, a focus path, gets its fix line.
        Assert.Contains("path=main/Canvas/Screen/Notice,", Assert.Single(fixes));
        var clips = stage.Lines("[IOS_TEXT_CLIP] source=Limit.Init").ToArray();
        Assert.Equal(3, clips.Length);                     // below the clip limit of 240 they all go on
        // From limit - 1 to limit + 2 is three steps, yet three clip lines and one fix line were
        // found, so a line can be let through without being counted.
        Assert.Equal(Qmx_UIAPI.IOS_TEXT_FIX_LOG_LIMIT + 2, Qmx_UIAPI.m_iosTextFixLogCount);

        // Clip lines share the fix counter but have a higher limit; with the count at that limit,
        // A, which is no focus path, loses its clip line too.
        Qmx_UIAPI.m_iosTextFixLogCount = Qmx_UIAPI.IOS_TEXT_CLIP_LOG_LIMIT;
        Qmx_UIAPI.Qmx_ApplyIOSLegacyTextFix(RepairStage.TextOf(screen, "A"), "Full");
        Assert.Empty(stage.Lines("[IOS_TEXT_CLIP] source=Full"));
    }

    /// <summary>
    /// A gap of 0.3 s falls inside the hold-back interval, so the repeat is dropped; 0.7 s is past
    /// it, so both lines are written.
    /// </summary>
    [Theory]
    [InlineData(0.3, 1)]
    [InlineData(0.7, 2)]
    public void Identical_skip_traces_are_written_once_per_interval(double gap, int lines)
    {
        var stage = Stage();
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_FIX_LOG", 1);
        Qmx_UIAPI.Qmx_LogIOSTrace("ApplySkip", "T", "main/Canvas/Shop", "reason=no_text");
        stage.Wait(gap);
        Qmx_UIAPI.Qmx_LogIOSTrace("ApplySkip", "T", "main/Canvas/Shop", "reason=no_text");
        Qmx_UIAPI.Qmx_LogIOSTrace("ApplyRoot", "T", "main/Canvas/Shop", "x");   // not a noisy event: never held back
        Qmx_UIAPI.Qmx_LogIOSTrace("ApplyRoot", "T", "main/Canvas/Shop", "x");
        Assert.Equal(lines, stage.Lines("[IOS_TEXT_TRACE] event=ApplySkip, source=T, path=main/Canvas/Shop, detail=reason=no_text").Count());
        Assert.Equal(2, stage.Lines("[IOS_TEXT_TRACE] event=ApplyRoot").Count());
    }

    [Fact]
    public void A_focus_path_gets_its_skip_traces_every_fifth_of_a_second_and_past_the_trace_limit()
    {
        var stage = Stage();
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_FIX_LOG", 1);
        // With the count at the limit, the ordinary Shop path gets nothing, and what is written
        // below passes only because its path has focus.
        Qmx_UIAPI.m_iosTextTraceLogCount = Qmx_UIAPI.IOS_TEXT_TRACE_LOG_LIMIT;
        Qmx_UIAPI.Qmx_LogIOSTrace("ApplyRoot", "T", "main/Canvas/Shop", "x");
        Assert.Empty(stage.Lines("[IOS_TEXT_TRACE]"));
        for (int i = 0; i < 2; i++)
        {
            Qmx_UIAPI.Qmx_LogIOSTrace("ScheduleSkip", "T", "main/Canvas/UserLogin", "reason=cooldown");
            // 0.3 s is longer than a focus path's interval of a fifth of a second, so both lines
            // appear; the same gap leaves an ordinary path with one.
            stage.Wait(0.3);
        }
        Assert.Equal(2, stage.Lines("[IOS_TEXT_TRACE] event=ScheduleSkip").Count());
        // An empty path is written as null and a null detail as a dash. Focus on all paths is
        // needed because the trace count is still at its limit.
        Assert.Contains("path=null, detail=-", Trace(stage, () => Qmx_UIAPI.Qmx_LogIOSTrace("Notice", "T", "", null), focusAll: true));
    }

    /// <summary>
    /// Gives all paths focus for the one write only, since the flag is static and would otherwise
    /// change later traces, and returns the newest trace line.
    /// </summary>
    private static string Trace(RepairStage stage, Action write, bool focusAll)
    {
        Qmx_UIAPI.m_iosTextFocusAllPath = focusAll;
        write();
        Qmx_UIAPI.m_iosTextFocusAllPath = false;
        return stage.Lines("[IOS_TEXT_TRACE]").Last();
    }

    /// <summary>
    /// Semicolon, bar and comma part the list and blanks around names are trimmed. A name matches
    /// anywhere in the path, so Shop finds uiShop and Mail finds MailBox. A list of nothing but
    /// separators matches no path, rather than counting as an empty name found in all of them. A
    /// star, or "all" in any case, gives focus to every path.
    /// </summary>
    [Theory]
    [InlineData("Shop; Bag| Mail", "main/Canvas/uiShop/Item", true)]
    [InlineData("Shop; Bag| Mail", "main/Canvas/Bag", true)]
    [InlineData("Shop; Bag| Mail", "main/Canvas/MailBox", true)]
    [InlineData("Shop; Bag| Mail", "main/Canvas/Hall", false)]
    [InlineData(" ; ,", "main/Canvas/Hall", false)]
    [InlineData("*", "main/Canvas/Hall", true)]
    [InlineData("aLl", "main/Canvas/Hall", true)]
    public void The_focus_list_names_path_fragments(string list, string path, bool focus)
    {
        Stage(openGate: false);
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_DIAG_FOCUS", list);
        Assert.Equal(focus, Qmx_UIAPI.Qmx_IsIOSFocusLogPath(path));
        Assert.Equal(focus, Qmx_UIAPI.Qmx_IsIOSDiagFocusPath(path));
        // PhoneLogin has focus whatever the list says, even when no entry names it.
        Assert.True(Qmx_UIAPI.Qmx_IsIOSFocusLogPath("main/Canvas/PhoneLogin/Tip"));
        // An empty path may have focus only through the flag for all paths, which the last two
        // cases set.
        Assert.False(Qmx_UIAPI.Qmx_IsIOSFocusLogPath("") && !Qmx_UIAPI.m_iosTextFocusAllPath);
    }

    [Fact]
    public void Diagnostics_name_what_makes_a_text_unreadable_and_stop_at_their_limit()
    {
        var stage = Stage();
        stage.Kit.Bundles.StepUntil(() => !Qmx_UIAPI.m_iosFontBundleLoadRequested, 0.02);
        var screen = stage.Open();
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_DIAG", 1);
        var ghost = RepairStage.TextOf(screen, "Ghost");
        // The line break and the length are there for the text sample at the end of the diagnostic
        // line.
        ghost.Content = "line one\nline two and a good deal more text than fits in a sample";
        Qmx_UIAPI.Qmx_ApplyIOSLegacyTextFix(ghost, "Diag");
        Qmx_UIAPI.Qmx_ApplyIOSLegacyTextFix(RepairStage.TextOf(screen, "A"), "Diag");   // nothing wrong with it: no line
        var diag = stage.Lines("[IOS_TEXT_DIAG] source=Diag,").ToArray();
        Assert.True(diag.Length == 1, string.Join("\n", diag));
        var line = diag[0];
        Assert.Contains("path=main/Canvas/Screen/Ghost, issue=text_alpha_zero|overflow_wrap_clip, active=True", line); // three wrapped lines in a rectangle for two
        // The break is written out before the cut and so counts as two characters: 8 for "line
        // one", 2 for the break and 38 more make 48, which ends the sample at "tha". Cutting first
        // would have left "than".
        Assert.EndsWith("text=line one\\nline two and a good deal more text tha...", line);

        Qmx_UIAPI.m_iosTextDiagLogCount = Qmx_UIAPI.IOS_TEXT_DIAG_LOG_LIMIT;
        Qmx_UIAPI.Qmx_ApplyIOSLegacyTextFix(ghost, "Late");
        Assert.Empty(stage.Lines("[IOS_TEXT_DIAG] source=Late,"));
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_DIAG_FOCUS", "Ghost");                      // resets the count as well
        // The option has just reset the count, so it is put back at the limit; the line below can
        // then pass only because Ghost is now a focus path.
        Qmx_UIAPI.m_iosTextDiagLogCount = Qmx_UIAPI.IOS_TEXT_DIAG_LOG_LIMIT;
        Qmx_UIAPI.Qmx_ApplyIOSLegacyTextFix(ghost, "Focused");
        Assert.Single(stage.Lines("[IOS_TEXT_DIAG] source=Focused,"));
    }

    [Fact]
    public void Samples_write_line_breaks_out_and_cut_long_texts()
    {
        Assert.Equal("", Qmx_UIAPI.Qmx_GetIOSLogTextSample(null, 48));
        Assert.Equal("a\\nb\\rc", Qmx_UIAPI.Qmx_GetIOSLogTextSample("a\nb\rc", 48));
        Assert.Equal(new string('x', 48) + "...", Qmx_UIAPI.Qmx_GetIOSLogTextSample(new string('x', 60), 48));
        // A text of exactly the maximum length stays whole; only a longer one is cut, and the dots
        // come on top of the 48 characters.
        Assert.Equal(new string('x', 48), Qmx_UIAPI.Qmx_GetIOSLogTextSample(new string('x', 48), 48));
    }

    [Fact]
    public void Paths_name_at_most_forty_ancestors_and_canvas_groups_multiply_up_to_one_that_ignores_its_parents()
    {
        var stage = Stage(openGate: false);
        var node = new SceneObject("n0").Transform;
        // Makes a chain of 46 nodes, n0 to n45. The path holds the node itself and 40 ancestors,
        // 41 names in all, so it begins at n5 and the five topmost are left out.
        for (int i = 1; i <= 45; i++)
            node = new SceneObject("n" + i, node).Transform;
        var path = Qmx_UIAPI.Qmx_GetTransformPath(node).Split('/');
        Assert.Equal(41, path.Length);
        Assert.Equal(("n5", "n45"), (path[0], path[^1]));
        Assert.Equal("null", Qmx_UIAPI.Qmx_GetTransformPath(null));

        var top = SceneObject.CreateUI("Top");
        top.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var mid = SceneObject.CreateUI("Mid", top.Transform);
        var group = mid.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var leaf = SceneObject.CreateUI("Leaf", mid.Transform);
        // Both groups count: 0.5 times 0.5 gives 0.25.
        Assert.Equal(0.25f, Qmx_UIAPI.Qmx_CalcCanvasGroupAlpha(leaf.Transform), 4);
        group.IgnoreParentGroups = true;
        // The walk takes in Mid's own 0.5 and stops there, so Top no longer counts.
        Assert.Equal(0.5f, Qmx_UIAPI.Qmx_CalcCanvasGroupAlpha(leaf.Transform), 4);
        group.Enabled = false;
        // The same 0.5 now comes from Top: a disabled group adds neither its alpha nor its order
        // to ignore the parents.
        Assert.Equal(0.5f, Qmx_UIAPI.Qmx_CalcCanvasGroupAlpha(leaf.Transform), 4);
        _ = stage;
    }

    [Fact]
    public void Trimming_drops_the_entries_of_texts_gone_from_the_canvas_and_keeps_forced_sizing()
    {
        var stage = Stage();
        var screen = stage.Open();
        var wide = RepairStage.TextOf(screen, "Wide");
        Qmx_UIAPI.Qmx_AdjustIOSLegacyTextFit(wide, "test");
        Assert.True(Qmx_UIAPI.m_iosBestFitStateMap[wide.InstanceId].forcedByFix);
        // Fills the maps past the soft limit, with negative ids that belong to no text on the
        // canvas, so that the trim has something to drop.
        for (int i = 0; i < Qmx_UIAPI.IOS_TEXT_STATE_CACHE_SOFT_LIMIT + 10; i++)
        {
            Qmx_UIAPI.m_iosTextStateHashMap[-1 - i] = i;
            Qmx_UIAPI.m_iosBestFitStateMap[-1 - i] = new IOSBestFitOriginalState(false, 10, 40, true, 0);
            Qmx_UIAPI.m_iosDeferredRootScheduleMap[-1 - i] = 0;
        }
        Qmx_UIAPI.Qmx_TrimIOSWatchCache();
        // Only positive ids are left, so all the made-up entries are gone, while the next check
        // shows that a text still on the canvas kept its own.
        Assert.All(Qmx_UIAPI.m_iosTextStateHashMap.Keys, id => Assert.True(id > 0));
        Assert.True(Qmx_UIAPI.m_iosTextStateHashMap.ContainsKey(wide.InstanceId));
        Assert.Empty(Qmx_UIAPI.m_iosDeferredRootScheduleMap);
        // The sizing state of Wide must outlive the trim, since it records that the fix forced the
        // sizing and what the text had before.
        Assert.True(Qmx_UIAPI.m_iosBestFitStateMap.ContainsKey(wide.InstanceId));
        Assert.DoesNotContain(-1, Qmx_UIAPI.m_iosBestFitStateMap.Keys);
    }
}
