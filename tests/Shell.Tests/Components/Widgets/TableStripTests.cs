/*
 * Moves a wide strip under a scroll view and checks which direction callbacks TableShowMan sends
 * to the scripts. Most tests place the strip directly through Travel, one position per frame, and
 * read the recorded calls as Z for forward (towards smaller x) and F for backward. One test
 * performs a real drag instead. A report needs more than one spacing (juli) of travel from a base
 * position, or a change of direction, and it moves the base. The static Enb switch silences the
 * reports.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.Bundles;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Components.Widgets;

/// <summary>The sliding strip of table copies and the directions it reports to the scripts.</summary>
public sealed class TableStripTests : IDisposable
{
    // A view 2352 wide (the strip's left edge at -1176 from its centre) over a strip of 5000.
    private static string Screen(int juli) => $$"""
        { "name": "Tables", "rect": { "sizeDelta": [1280, 720] },
          "children": [
            { "name": "View", "rect": { "sizeDelta": [2352, 400] },
              "components": [ { "type": "Image" }, { "type": "ScrollRect", "content": "View/Viewport/Content", "viewport": "View/Viewport",
                              "vertical": false, "inertia": false, "movementType": "Unrestricted" } ],
              "children": [
                { "name": "Viewport", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                  "children": [
                    { "name": "Content", "rect": { "anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [0, 0.5], "sizeDelta": [5000, 400] },
                      "components": [ { "type": "TableShowMan", "rectTran": "View/Viewport/Content", "juli": {{juli}} } ] } ] } ] } ] }
        """;

    /// <summary>
    /// The two screens differ in spacing, 790 against 300, and in the name of the root node.
    /// </summary>
    private readonly ComponentStage _stage = new(kit => kit
        .Write("hall/ui/Tables.json", Screen(790))
        .Write("hall/ui/Short.json", Screen(300).Replace("\"Tables\"", "\"Short\"")));
    private Transform _screen = null!;

    public void Dispose() => _stage.Dispose();

    private RectTransform Strip => (RectTransform)_screen.Find("View/Viewport/Content")!;

    private void Open(string name = "Tables")
    {
        _screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/" + name);
        _stage.Step();
    }

    /// <summary>Puts the strip at each local x in turn, one frame each; returns "Z" and "F" for the reports made.</summary>
    private string[] Travel(RecordingScripts scripts, params float[] xs)
    {
        foreach (var x in xs)
        {
            // The position holds because the scroll view is unrestricted and has no inertia, so it
            // does not pull the strip back between frames.
            Strip.LocalPosition = new Vector3(x, 0, 0);
            _stage.Step();
        }
        // The list covers all calls since the recorder was created, not just those of this trip,
        // so a second Travel in one test also returns the earlier reports.
        return scripts.Calls.Select(c => c.Name switch
        {
            TableShowMan.ForwardCallback => "Z",
            TableShowMan.BackwardCallback => "F",
            _ => c.Name,
        }).ToArray();
    }

    /// <summary>
    /// From the base −1176 a forward report needs x below −1966: −1600 is too near, −2000 reports
    /// and becomes the new base, and the next one is due below −2790. Turning back to −1900 reports
    /// after just 100 pixels, but going on to −1800 adds nothing. The strip covers the view for x
    /// from −3824 to −1176; at −500 its left edge is inside the view, and at −4000 its right edge
    /// is at 1000, short of 1176.
    /// </summary>
    [Theory]
    [InlineData(new float[] { -1176, -1600 }, new string[0])]                    // less than one spacing forward
    [InlineData(new float[] { -1176, -1600, -2000, -2100 }, new[] { "Z" })]      // past one spacing: one report, re-based
    [InlineData(new float[] { -2000, -2400, -2700, -2800 }, new[] { "Z", "Z" })] // once per spacing of travel
    [InlineData(new float[] { -2000, -2000, -2000 }, new[] { "Z" })]             // at rest: nothing more
    [InlineData(new float[] { -2000, -1900, -1800 }, new[] { "Z", "F" })]        // turning back reports at once
    [InlineData(new float[] { -2000, -1900, -2100 }, new[] { "Z", "F", "Z" })]   // and turning forward again too
    [InlineData(new float[] { -500, -900 }, new string[0])]                      // pulled past the start: no report
    [InlineData(new float[] { -4000, -3900 }, new string[0])]                    // run out at the end: no report
    public void The_strip_reports_its_direction_of_travel(float[] xs, string[] reports)
    {
        using var scripts = new RecordingScripts();
        Open();
        // The strip hangs from the left edge of a view 2352 wide, and local x counts from the
        // centre, hence −2352 / 2.
        Assert.Equal(-1176, Strip.LocalPosition.X, 0.01f);
        Assert.Equal(reports, Travel(scripts, xs));
    }

    [Fact]
    public void The_spacing_comes_from_the_template()
    {
        using var scripts = new RecordingScripts();
        Open("Short");
        // 324 pixels of travel exceed the spacing of 300 here, but would stay silent with the
        // other screen's 790.
        Assert.Equal(["Z"], Travel(scripts, -1500));
    }

    [Fact]
    public void Moves_while_switched_off_are_not_reported_and_leave_the_strip_re_based()
    {
        using var scripts = new RecordingScripts();
        Open();
        TableShowMan.Enb = false;
        // −2000 would report if the switch were on, being 824 from the start.
        Assert.Empty(Travel(scripts, -2000, -2200));
        TableShowMan.Enb = true;
        // Measured from −1176 these positions would report at once; silence shows that the base
        // followed the strip to −2200 while it was switched off.
        Assert.Empty(Travel(scripts, -2200, -2300));   // measured from where the program left it
        // −3100 is 900 past that base, more than one spacing, and still short of the strip's end
        // at −3824.
        Assert.Equal(["Z"], Travel(scripts, -3100));
    }

    [Fact]
    public void A_drag_to_the_left_reports_forward_travel_and_the_scripts_can_stop_sideways_scrolling()
    {
        using var lua = new RecordingLua(TableShowMan.ForwardCallback, TableShowMan.BackwardCallback);
        Open();
        var from = new Vector2(1000, 360);
        // Eighteen moves of 50 pixels take the pointer from x 1000 to 100, still on the 1280-wide
        // screen. The strip travels 900, from −1176 to −2076, which passes the spacing of 790 once
        // and so gives one report.
        _stage.Drag(from, Enumerable.Range(1, 18).Select(i => from - new Vector2(50 * i, 0)).ToArray());
        Assert.Equal(-2076, Strip.LocalPosition.X, 0.5f);
        Assert.Equal([TableShowMan.ForwardCallback], lua.Calls);

        lua.Host.DoString("TableShowMan.ScrollRectEnb(false)");
        Assert.False(_screen.Find("View")!.SceneObject.GetComponent<ScrollRect>()!.Horizontal);
        // The same drag again, now with sideways scrolling off. The template has vertical
        // scrolling off already, so the strip must stay at −2076.
        _stage.Drag(from, Enumerable.Range(1, 18).Select(i => from - new Vector2(50 * i, 0)).ToArray());
        Assert.Equal(-2076, Strip.LocalPosition.X, 0.5f);

        lua.Host.DoString("TableShowMan.ScrollRectEnb(true)");
        Assert.True(_screen.Find("View")!.SceneObject.GetComponent<ScrollRect>()!.Horizontal);
    }

    [Fact]
    public void Scripts_see_the_switch_and_the_strip()
    {
        using var lua = new RecordingLua();
        Open();
        lua.Host.SetGlobal("watcher", Strip.SceneObject.GetComponent<TableShowMan>());
        lua.Host.DoString("TableShowMan.Enb = false");
        Assert.False(TableShowMan.Enb);
        // Reading the name through rectTran shows that Lua can follow the component's field to the
        // strip's own node.
        Assert.Equal("Content", lua.Host.Evaluate<string>("return watcher.rectTran.SceneObject.Name"));
    }
}
