using System.Numerics;
using Qmx.Engine;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.Bundles;

namespace Qmx.Shell.Tests.Components;

/// <summary>The load-more trigger of a grid list: when it asks the scripts for more rows, and when it keeps quiet.</summary>
public sealed class MulScrollViewTests : IDisposable
{
    // A 300-pixel-high view on a grid of 100 × 80 cells, 4 apart across and 20 apart down: one line is 100 pixels.
    private static string Grid(string name, int active, int inactive, string movement = "Vertical")
    {
        var cells = Enumerable.Range(0, active + inactive).Select(i =>
            $$"""{ "name": "Cell{{i}}", "active": {{(i < active ? "true" : "false")}}, "rect": { "sizeDelta": [100, 80] } }""");
        return $$"""
            { "name": "{{name}}", "rect": { "sizeDelta": [1280, 720] },
              "children": [
                { "name": "List", "rect": { "sizeDelta": [520, 300] },
                  "components": [ { "type": "MulScrollView", "fun": "OnMoreRooms", "_movement": "{{movement}}", "_content": "List/Content", "time": 1, "refreshCount": 5 } ],
                  "children": [
                    { "name": "Content", "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 0] },
                      "components": [ { "type": "GridLayoutGroup", "cellSize": [100, 80], "spacing": [4, 20] } ],
                      "children": [ {{string.Join(", ", cells)}} ] } ] } ] }
            """;
    }

    private readonly ComponentStage _stage = new(kit => kit
        .Write("hall/ui/Ten.json", Grid("Ten", 10, 0))
        .Write("hall/ui/Four.json", Grid("Four", 4, 6))
        .Write("hall/ui/Across.json", Grid("Across", 10, 0, "Horizontal")));
    private readonly RecordingScripts _scripts = new();

    public void Dispose()
    {
        _scripts.Dispose();
        _stage.Dispose();
    }

    private MulScrollView Open(string screen)
    {
        var root = Qmx_UIAPI.Qmx_CreateUI("hall/ui/" + screen);
        return root.Find("List")!.SceneObject.GetComponent<MulScrollView>()!;
    }

    /// <summary>Puts the content's local y (or x) at <paramref name="at"/>.</summary>
    private static void ScrollTo(MulScrollView view, float at)
    {
        var content = view._content!;
        var p = content.LocalPosition;
        content.LocalPosition = view._movement == Arrangement.Vertical ? p with { Y = at } : p with { X = at };
    }

    /// <summary>The frames (from 1) on which the trigger asked for more rows.</summary>
    private List<int> RequestFrames(int frames)
    {
        var at = new List<int>();
        for (int frame = 1; frame <= frames; frame++)
        {
            int before = _scripts.Calls.Count;
            _stage.Step();
            if (_scripts.Calls.Count > before)
                at.Add(frame);
        }
        return at;
    }

    [Theory]
    [InlineData("Ten", 20)]
    [InlineData("Across", 4)]
    public void The_grid_gives_the_cell_geometry_before_the_first_frame(string screen, float gap)
    {
        var view = Open(screen);
        Assert.Equal((5f, 500f, 100f), (view.cellPadiding, view.cellWidth, view.cellHeight));
        _stage.Step();
        Assert.Equal((gap, 100f, 80f), (view.cellPadiding, view.cellWidth, view.cellHeight));
        Assert.Equal(10, view.viewCount);
    }

    [Fact]
    public void Past_the_end_it_asks_only_after_fifty_frames_and_then_every_fifty_frames()
    {
        var view = Open("Ten");
        ScrollTo(view, 900);   // (300 + 900) / 100 = 12 lines: more than 10 items + 1
        var frames = RequestFrames(160);
        Assert.All(_scripts.Calls, c => Assert.Equal(("OnMoreRooms", 0), (c.Name, c.Args.Length)));
        Assert.Equal(3, frames.Count);
        Assert.InRange(frames[0], 50, 51);   // 50 steps of 0.02 reach 1; asking needs more than 1
        Assert.All(frames.Zip(frames.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 50, 51));
        Assert.InRange(view.timer, 0, view.time);   // each request starts the wait over
    }

    [Fact]
    public void Short_of_the_end_it_keeps_quiet_and_asks_as_soon_as_the_end_is_passed()
    {
        var view = Open("Ten");
        ScrollTo(view, 800);   // exactly 11 lines: not more than 10 + 1
        Assert.Empty(RequestFrames(120));
        ScrollTo(view, 801);
        Assert.Equal([1], RequestFrames(1));   // the timer has long been ready
    }

    [Fact]
    public void Fewer_active_items_than_the_refresh_count_never_ask()
    {
        var view = Open("Four");   // four active cells and six hidden ones
        ScrollTo(view, 5000);
        Assert.Empty(RequestFrames(120));
        Assert.Equal(4, view.viewCount);
        view._content!.GetChild(4).SceneObject.SetActive(true);
        Assert.Single(RequestFrames(1));
    }

    [Fact]
    public void Across_the_position_is_measured_along_x()
    {
        var view = Open("Across");
        _stage.Step();
        // (520 + x) / (100 + 4) lines: 11 lines at x = 624, just past them at 625.
        ScrollTo(view, 624);
        Assert.Empty(RequestFrames(60));
        ScrollTo(view, 625);
        Assert.Single(RequestFrames(1));
    }

    [Theory]
    [InlineData("Vertical", 7, 200, -100)]
    [InlineData("Horizontal", 7, 100, -200)]
    public void Grid_cells_are_placed_by_line_and_column(string movement, int index, float x, float y)
    {
        var view = Open("Ten");
        _stage.Step();
        view._movement = Enum.Parse<Arrangement>(movement);
        view.cellPadiding = 20;
        view.maxPerLine = 5;
        Assert.Equal(new Vector3(x, y, 0), view.GetPosition(index));
    }
}
