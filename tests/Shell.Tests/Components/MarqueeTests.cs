/*
 * Tests the scrolling announcement strip PaoMaDeng, the hint screen that carries one, and
 * CanvasSet, which switches the canvas between hall and game resolution. Lines reach a strip
 * through the UI API and wait in two parallel lists, one for texts and one for repeat counts; the
 * strip takes its next text each time it restarts at the right. The marquee tests step frames
 * until such a restart and compare the texts in order. The canvas tests add their components to
 * the stage's own canvas and watch the calls made to the scripts.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.Bundles;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Components;

/// <summary>The announcement strip fed by the scripts, the hint screen it travels in, and the canvas resolution switch.</summary>
public sealed class MarqueeTests : IDisposable
{
    // A 400-pixel strip whose 100-pixel text moves 100 pixels per fixed step: it leaves the strip
    // after 6 steps the first time and 26 steps after each restart at 2000.
    private const string Notice = """
        { "name": "Notice", "rect": { "sizeDelta": [1280, 720] },
          "children": [
            { "name": "PaoMa", "rect": { "sizeDelta": [400, 40] },
              "components": [ { "type": "PaoMaDeng", "r": "PaoMa/Text", "speed": 5000 } ],
              "children": [ { "name": "Text", "rect": { "sizeDelta": [100, 40] }, "components": [ { "type": "Text", "content": "welcome" } ] } ] },
            { "name": "A", "active": false, "rect": { "sizeDelta": [10, 10] } },
            { "name": "B", "rect": { "sizeDelta": [10, 10] } } ] }
        """;

    /// <summary>
    /// The strip here has an empty "methodName", while the one in Notice leaves it out and so calls
    /// getPaoMaText. Its text is empty too, and its lines come from Qmx_SetPaoMaDeng.
    /// </summary>
    private const string Hint = """
        { "name": "Hint", "rect": { "sizeDelta": [400, 40] },
          "children": [ { "name": "PaoMa", "rect": { "sizeDelta": [400, 40] },
            "components": [ { "type": "PaoMaDeng", "r": "PaoMa/Text", "methodName": "" } ],
            "children": [ { "name": "Text", "rect": { "sizeDelta": [100, 40] }, "components": [ { "type": "Text" } ] } ] } ] }
        """;

    private readonly ComponentStage _stage = new(kit => kit.Write("hall/ui/Notice.json", Notice).Bundle("commonres").Write("commonres/Hint.json", Hint), "commonres");

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// No frame is run here, so a test can still define Lua functions or globals before the strip
    /// asks for its lines.
    /// </summary>
    private Transform Open() => Qmx_UIAPI.Qmx_CreateUI("hall/ui/Notice");

    /// <summary>Steps until the text restarts at the right of the strip; returns the text it restarts with.</summary>
    private string NextLine(PaoMaDeng marquee)
    {
        var moving = marquee.r!.Transform;
        // A pass takes at most 26 steps, so 100 is ample, and a strip that has stopped fails the
        // test instead of hanging it.
        for (int i = 0; i < 100; i++)
        {
            _stage.Step();
            // Exact comparison works because the restart assigns 2000 itself, and the text only
            // moves left from there. The content is read in that same frame, when it already holds
            // the new line.
            if (moving.LocalPosition.X == 2000)
                return marquee.r.Content;
        }
        throw new InvalidOperationException("the text never restarted");
    }

    [Fact]
    public void Lines_run_in_queue_order_each_as_often_as_asked_while_others_wait_then_the_standing_line()
    {
        using var lua = new RecordingLua();
        var screen = Open();
        // The global has to exist before the first frame, since getPaoMaText uses it when the
        // strip calls it there.
        lua.Host.SetGlobal("strip", screen.Find("PaoMa"));
        lua.Host.DoString("""
            function getPaoMaText()
              Qmx_UIAPI.Qmx_SetPaoMaDengForAll(strip, "A", 2)
              Qmx_UIAPI.Qmx_SetPaoMaDengForAll(strip, "B", 1)
            end
            """);
        _stage.Step();   // before its first frame the strip asks the scripts for lines
        var marquee = screen.Find("PaoMa")!.SceneObject.GetComponent<PaoMaDeng>()!;
        // The standing line is taken from the content the Text had in the template. It returns
        // whenever the queue is empty, which gives A twice, B once and then "welcome" at each
        // restart.
        Assert.Equal("welcome", marquee.publicityText);
        Assert.Equal(["A", "A", "B", "welcome", "welcome"], Enumerable.Range(0, 5).Select(_ => NextLine(marquee)));
    }

    [Fact]
    public void A_line_asked_three_times_with_nothing_after_it_runs_once()
    {
        using var scripts = new RecordingScripts();
        var screen = Open();
        _stage.Step();
        Assert.Equal("getPaoMaText", Assert.Single(scripts.Calls).Name);
        var marquee = screen.Find("PaoMa")!.SceneObject.GetComponent<PaoMaDeng>()!;
        // The count matters only while another line waits. With A alone in the queue its first run
        // is also its last, and the standing line follows in spite of the 3.
        Qmx_UIAPI.Qmx_SetPaoMaDengForAll(screen.Find("PaoMa"), "A", 3);
        Assert.Equal(["A", "welcome"], new[] { NextLine(marquee), NextLine(marquee) });
    }

    [Fact]
    public void A_count_of_1000_makes_the_standing_line_and_queues_nothing()
    {
        using var scripts = new RecordingScripts();
        var screen = Open();
        _stage.Step();
        var marquee = screen.Find("PaoMa")!.SceneObject.GetComponent<PaoMaDeng>()!;
        // A count of 1000 is a special value: the text replaces the standing line and does not
        // enter the queue, so "S" appears at the next restart.
        Qmx_UIAPI.Qmx_SetPaoMaDengForAll(screen.Find("PaoMa"), "S", 1000);
        Assert.Empty(marquee.textContent);
        Assert.Equal("S", NextLine(marquee));
    }

    [Fact]
    public void A_flood_of_announcements_keeps_the_newest_lines_and_says_so_once()
    {
        using var scripts = new RecordingScripts();
        var screen = Open();
        _stage.Step();
        var marquee = screen.Find("PaoMa")!.SceneObject.GetComponent<PaoMaDeng>()!;
        var warnings = new List<string>();
        // The subscription ends with the using block, after the last line has run, so the list
        // covers the whole flood and the playback. The lock keeps the list whole should messages
        // arrive from several threads.
        using (Log.Subscribe(e => { if (e.Level == LogLevel.Warning) lock (warnings) warnings.Add(e.Message); }))
        {
            for (int i = 1; i <= 100_000; i++)
                Qmx_UIAPI.Qmx_SetPaoMaDengForAll(screen.Find("PaoMa"), $"notice {i}", 1);
            // Texts and counts are matched by position, so the two lists must be trimmed together;
            // equal lengths check that.
            Assert.Equal(PaoMaDeng.MaxQueuedLines, marquee.textContent.Count);
            Assert.Equal(PaoMaDeng.MaxQueuedLines, marquee.textContentContent.Count);
            // The oldest went: the strip goes on with the newest lines, in order, then the standing line.
            int first = 100_000 - PaoMaDeng.MaxQueuedLines + 1;
            // With a limit of 50, first is 99,951: the strip shows "notice 99951" to "notice
            // 100000", once each, and the next restart brings back "welcome".
            Assert.Equal(Enumerable.Range(first, PaoMaDeng.MaxQueuedLines).Select(i => $"notice {i}").Append("welcome"),
                Enumerable.Range(0, PaoMaDeng.MaxQueuedLines + 1).Select(_ => NextLine(marquee)));
        }
        Assert.Single(warnings, w => w.StartsWith("PaoMaDeng: more than 50 announcements waiting", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hint_screen_goes_under_the_active_game_node_only()
    {
        using var scripts = new RecordingScripts();
        var screen = Open();
        _stage.Step();
        // The last argument is a comma-separated list of node paths. A is inactive and Missing
        // does not exist, so both are passed over and only B receives the hint.
        Qmx_UIAPI.Qmx_SetPaoMaDeng(2, "jackpot", "Notice/A,Notice/B,Notice/Missing");
        var hint = screen.Find("B/Hint");
        Assert.NotNull(hint);
        Assert.Null(screen.Find("A/Hint"));
        Assert.Equal(new Vector3(0, 290, 0), hint.LocalPosition);
        var marquee = hint.Find("PaoMa")!.SceneObject.GetComponent<PaoMaDeng>()!;
        // No frame has run since the call, so the line is still waiting in the queue together with
        // its count of 2.
        Assert.Equal(["jackpot"], marquee.textContent);
        Assert.Equal([2], marquee.textContentContent);
    }

    [Fact]
    public void Game_resolution_is_announced_once_per_switch_from_the_hall()
    {
        using var scripts = new RecordingScripts();
        var canvas = _stage.World.Scene.Find("main/Canvas")!;
        var scaler = canvas.AddComponent<CanvasScaler>();
        var set = canvas.AddComponent<CanvasSet>();
        set.ToGameScale();
        // The second call finds the canvas already in game resolution and must not announce again.
        // Going back to the hall below makes the next switch count, which brings the total to 2.
        set.ToGameScale();
        Assert.Equal(new Vector2(1540, 720), scaler.ReferenceResolution);
        Assert.Empty(scripts.Calls);   // one frame later
        _stage.Step(3);
        Assert.Equal(["game_show_callback"], scripts.Calls.Select(c => c.Name));

        set.ToHallScale();
        Assert.Equal(new Vector2(2640, 1200), scaler.ReferenceResolution);
        set.ToGameScale();
        _stage.Step(3);
        Assert.Equal(2, scripts.Calls.Count);
    }

    [Fact]
    public void Scripts_switch_the_canvas_and_its_mask_through_the_component()
    {
        using var lua = new RecordingLua("game_show_callback");
        var canvas = _stage.World.Scene.Find("main/Canvas")!;
        var scaler = canvas.AddComponent<CanvasScaler>();
        var set = canvas.AddComponent<CanvasSet>();
        set.mask = SceneObject.CreateUI("Mask", canvas.Transform);
        lua.Host.SetGlobal("canvasSet", set);
        // Lua sets a field and calls methods on the instance, and reaches the static offset1
        // through the type's name. gameScale has to be set before ToGameScale, which copies it to
        // the scaler in place of the default 1540 × 720.
        lua.Host.DoString("""
            canvasSet.gameScale = Vector2.New(1280, 720)
            canvasSet:MaskHide()
            canvasSet:ToGameScale()
            CanvasSet.offset1 = 0.5
            """);
        Assert.Equal(new Vector2(1280, 720), scaler.ReferenceResolution);
        Assert.False(set.mask.ActiveSelf);
        Assert.Equal(0.5f, CanvasSet.offset1);
        _stage.Step(3);
        Assert.Equal(["game_show_callback"], lua.Calls);
        lua.Host.DoString("canvasSet:ToHallScale(); canvasSet:MaskShow()");
        Assert.Equal(new Vector2(2640, 1200), scaler.ReferenceResolution);
        Assert.True(set.mask.ActiveSelf);
    }
}
