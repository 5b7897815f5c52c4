/*
 * Runs a marquee without a display and checks, frame by frame, where its line stands, what it says
 * and whether it is visible. The constructor opens the banner and steps one frame; a test then
 * sets the static text and calls SetPaoMa to start a run. The text, start, end and running flag
 * are static on PaoMa, while speed belongs to the component. Steps are 0.02 s unless a test passes
 * its own time, so the expected positions follow from speed × time.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Components;

/// <summary>The simple repeating marquee: one run of its line, the pause, and the next run with the scripts' new line.</summary>
public sealed class PaoMaTests : IDisposable
{
    // A 600-pixel line moving 1000 pixels per second from x 400: it has passed its end (−1000) after 1400 pixels.
    private const string Screen = """
        { "name": "Banner", "rect": { "sizeDelta": [1280, 720] },
          "children": [
            { "name": "Strip", "rect": { "sizeDelta": [800, 40] },
              "components": [ { "type": "PaoMa", "paoMaNode": "Strip/Hint/Line", "speed": 1000, "invoke": 2 } ],
              "children": [
                { "name": "Hint", "active": false, "rect": { "sizeDelta": [800, 40] },
                  "children": [ { "name": "Line", "rect": { "sizeDelta": [600, 40] }, "components": [ { "type": "Text", "content": "template" } ] } ] } ] } ] }
        """;

    private readonly ComponentStage _stage = new(kit => kit.Write("hall/ui/Banner.json", Screen));
    private readonly PaoMa _marquee;
    private readonly Transform _hint, _line;

    public PaoMaTests()
    {
        var strip = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Banner").Find("Strip")!;
        _stage.Step();
        _marquee = strip.SceneObject.GetComponent<PaoMa>()!;
        _hint = strip.Find("Hint")!;
        _line = _hint.Find("Line")!;
    }

    public void Dispose() => _stage.Dispose();

    private string Shown => _line.SceneObject.GetComponent<Text>()!.Content;

    [Fact]
    public void Idle_until_started_then_the_line_starts_at_its_start_with_its_end_past_its_width()
    {
        _stage.Step(10);
        Assert.Equal("template", Shown);
        Assert.False(_hint.SceneObject.ActiveSelf);

        PaoMa.txt = "Jackpot at table 7";
        _marquee.SetPaoMa();
        Assert.Equal("Jackpot at table 7", Shown);
        Assert.Equal(new Vector3(400, 0, 0), _line.LocalPosition);
        // The end is minus the line's width minus its start x, here −600 − 400 = −1000.
        Assert.Equal(-600 - 400, PaoMa.endPos.X);
        Assert.True(_hint.SceneObject.ActiveSelf);
        Assert.True(PaoMa.enb);
    }

    [Fact]
    public void The_line_moves_by_frame_time_and_speed_and_hides_once_past_its_end()
    {
        PaoMa.txt = "A";
        _marquee.SetPaoMa();
        _stage.Kit.Step(0.05);
        Assert.Equal(new Vector3(350, 0, 0), _line.LocalPosition);
        _marquee.SetPaoMa();   // back to the start
        _stage.Step(70);   // 20 pixels a frame: at exactly −1000, not yet past
        Assert.Equal(-1000, _line.LocalPosition.X, 3);
        Assert.True(PaoMa.enb);
        _stage.Step();
        Assert.False(PaoMa.enb);
        Assert.False(_hint.SceneObject.ActiveSelf);
        float stoppedAt = _line.LocalPosition.X;
        // These 0.4 s lie well inside the 2 s pause, so a new run cannot be what moves the line.
        _stage.Step(20);
        Assert.Equal(stoppedAt, _line.LocalPosition.X);
    }

    [Fact]
    public void After_its_pause_the_line_runs_again_with_the_current_text()
    {
        PaoMa.txt = "first";
        _marquee.SetPaoMa();
        // Step 70 brings the line to exactly −1000 and step 71 takes it past, which ends the run
        // and begins the pause.
        _stage.Step(71);
        Assert.False(PaoMa.enb);
        // Set during the pause, the text stays unseen until the next run begins and copies it to
        // the line.
        PaoMa.txt = "second";
        _stage.Step(95);   // 1.9 s of the 2 s pause
        Assert.False(PaoMa.enb);
        Assert.Equal("first", Shown);
        _stage.Step(10);
        Assert.True(PaoMa.enb);
        Assert.True(_hint.SceneObject.ActiveSelf);
        Assert.Equal("second", Shown);
        // The pause ends about 5 of these 10 frames in, so the new run has had time for at most 6
        // frames of 20 pixels.
        Assert.InRange(_line.LocalPosition.X, 400 - 20 * 6, 400);
    }

    [Fact]
    public void Scripts_set_the_line_and_start_the_marquee()
    {
        using var lua = new RecordingLua();
        lua.Host.SetGlobal("marquee", _marquee);
        lua.Host.DoString("""
            PaoMa.txt = "from the scripts"
            PaoMa.startPos = Vector3.New(500, 0, 0)
            marquee.speed = 500
            marquee:SetPaoMa()
            """);
        Assert.Equal("from the scripts", Shown);
        Assert.Equal(new Vector3(500, 0, 0), _line.LocalPosition);
        Assert.Equal(-1100, PaoMa.endPos.X);
        _stage.Step();
        Assert.Equal(490, _line.LocalPosition.X, 3);
    }
}
