/*
 * Checks what the input components of a table screen pass on to scripts: drags, slider moves,
 * stepped values, periodic calls and clicks. The constructor creates the screen and steps one
 * frame; each test then opens its own recorder before acting, a RecordingScripts to capture names
 * and arguments, or a RecordingLua where a real Lua function must be bound. Drag calls carry a
 * number, a phase (0 begin, 1 move, 2 end) and two coordinates, whose meaning differs between
 * OnDragInt and OnDragIntEx.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.Bundles;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Components;

/// <summary>Drags, sliders, steppers, per-frame calls and buttons bound from real Lua.</summary>
public sealed class InputHandlerTests : IDisposable
{
    /// <summary>
    /// The three cards cover the ways to number a drag: C0 has a fixed n of 9, while C1 and C2 use
    /// their place among Hand's children, 1 and 2. Bet asks for valueIndex 2, which its test shows
    /// is not where it starts.
    /// </summary>
    private const string Screen = """
        { "name": "Table", "rect": { "sizeDelta": [1280, 720] },
          "children": [
            { "name": "Hand", "rect": { "anchoredPosition": [0, -200], "sizeDelta": [300, 100] },
              "children": [
                { "name": "C0", "rect": { "anchoredPosition": [-100, 0], "sizeDelta": [60, 80] }, "components": [ { "type": "Image" }, { "type": "OnDragInt", "fun": "OnCard", "n": 9 } ] },
                { "name": "C1", "rect": { "anchoredPosition": [0, 0], "sizeDelta": [60, 80] }, "components": [ { "type": "Image" }, { "type": "OnDragInt", "fun": "OnCard", "usedChildIndex": true } ] },
                { "name": "C2", "rect": { "anchoredPosition": [100, 0], "sizeDelta": [60, 80] }, "components": [ { "type": "Image" }, { "type": "OnDragIntEx", "fun": "OnChip", "usedChildIndex": true } ] } ] },
            { "name": "Volume", "rect": { "anchoredPosition": [0, 200], "sizeDelta": [200, 20] },
              "components": [ { "type": "Image" }, { "type": "Slider", "maxValue": 100, "value": 50 }, { "type": "OnSliderChange", "fun": "OnVolume" } ] },
            { "name": "Bet", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "Text" }, { "type": "ValueList", "values": [ 5, 10, 20 ], "valueIndex": 2 } ] },
            { "name": "Lua", "rect": { "anchoredPosition": [400, 200], "sizeDelta": [60, 40] }, "components": [ { "type": "Image" } ] } ] }
        """;

    private readonly ComponentStage _stage = new(kit => kit.Write("hall/ui/Table.json", Screen));
    private readonly Transform _screen;

    public InputHandlerTests()
    {
        _screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Table");
        _stage.Step();
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// A wrong path fails here with the path in the message instead of as a null reference later.
    /// </summary>
    private Transform Node(string path) => _screen.Find(path) ?? throw new InvalidOperationException(path);

    [Fact]
    public void OnDragInt_reports_its_position_then_offsets_from_the_drag_start()
    {
        using var scripts = new RecordingScripts();
        var from = ComponentStage.Center(Node("Hand/C0"));
        // The position is taken before the drag, because the begin call is compared with where the
        // card stood then.
        var world = Node("Hand/C0").Position;
        _stage.Drag(from, from + new Vector2(20, 0), from + new Vector2(40, 10));

        var calls = scripts.Calls.Where(c => c.Name == "OnCard").Select(c => c.Args).ToArray();
        Assert.Equal([9, 0, world.X, world.Y], calls[0]);
        var start = from + new Vector2(20, 0);   // the drag begins where the pointer passed the threshold
        Assert.Equal([9, 1, 0f, 0f], calls[1]);   // the first drag event comes with the begin
        Assert.Equal([9, 1, 40f - 20f, 10f], calls[2]);
        Assert.Equal(9, calls[^1][0]);
        Assert.Equal(2, calls[^1][1]);
        // The end offset is also measured from the drag start, not from the press: (40, 10) − (20,
        // 0) = (20, 10).
        Assert.Equal(new Vector2(40, 10) - (start - from), new Vector2((float)calls[^1][2]!, (float)calls[^1][3]!));
    }

    [Fact]
    public void The_child_index_replaces_the_number_when_asked()
    {
        using var scripts = new RecordingScripts();
        var from = ComponentStage.Center(Node("Hand/C1"));
        _stage.Drag(from, from + new Vector2(0, 30));
        Assert.All(scripts.Calls, c => Assert.Equal(1, c.Args[0]));
        // Distinct keeps the order of first appearance, so this checks that begin, move and end
        // come in that order however many moves there are.
        Assert.Equal([0, 1, 2], scripts.Calls.Select(c => (int)c.Args[1]!).Distinct());
    }

    [Fact]
    public void OnDragIntEx_reports_pointer_positions_and_ends_when_the_pointer_leaves_the_screen()
    {
        using var scripts = new RecordingScripts();
        var from = ComponentStage.Center(Node("Hand/C2"));
        var begin = from + new Vector2(20, 0);
        // The screen is 1280 wide, so 900 is still on it while 1300 and 1400 are past its right
        // edge.
        _stage.Drag(from, begin, new Vector2(900, from.Y), new Vector2(1300, from.Y), new Vector2(1400, from.Y));

        var calls = scripts.Calls.Select(c => c.Args).ToArray();
        // Unlike OnDragInt, the begin call carries the pointer position rather than the object's,
        // and the moves carry absolute positions; only the ends are offsets.
        Assert.Equal([2, 0, begin.X, begin.Y], calls[0]);
        Assert.Equal([2, 1, begin.X, begin.Y], calls[1]);   // the first drag event comes with the begin
        Assert.Equal([2, 1, 900f, from.Y], calls[2]);
        // Every event off the right edge is an end with the offset from the start; so is the release.
        Assert.Equal([2, 2, 1300f - begin.X, 0f], calls[3]);
        Assert.Equal([2, 2, 1400f - begin.X, 0f], calls[4]);
        // One drag can therefore send phase 2 several times, and a script that listens has to cope
        // with the repeats.
        Assert.All(calls[3..], c => Assert.Equal(2, c[1]));
    }

    [Fact]
    public void OnSliderChange_tells_the_player_moves_but_not_the_program_sets()
    {
        using var scripts = new RecordingScripts();
        var slider = Node("Volume").SceneObject.GetComponent<Slider>()!;
        // The script API changes the value from 50 to 80 without a callback, whereas assigning
        // Value directly, as below, raises one.
        Qmx_UIAPI.Qmx_SliderValue(Node("Volume"), 80);
        Assert.Equal(80, slider.Value);
        Assert.Empty(scripts.Calls);

        slider.Value = 30;   // as a drag of the handle sets it
        var call = Assert.Single(scripts.Calls);
        Assert.Equal(("OnVolume", 30f), (call.Name, call.Args[0]));
    }

    [Fact]
    public void ValueList_starts_at_the_first_value_and_stops_at_both_ends()
    {
        var bet = Node("Bet").SceneObject.GetComponent<ValueList>()!;
        var text = Node("Bet").SceneObject.GetComponent<Text>()!;
        Assert.Equal((5, "5"), (bet.GetValue(), text.Content));
        // At the first value a step down changes nothing; from 5, three steps up give 10, 20 and
        // 20 again, with the text following the value.
        bet.SubValue();
        Assert.Equal(5, bet.GetValue());
        bet.AddValue(); bet.AddValue(); bet.AddValue();
        Assert.Equal((20, "20"), (bet.GetValue(), text.Content));
    }

    /// <summary>
    /// The text "null" in v means a call without arguments; other text, such as "tick", is passed
    /// as the single argument.
    /// </summary>
    [Theory]
    [InlineData("null", new string[0])]
    [InlineData("tick", new[] { "tick" })]
    public void DoLuaFunUpdate_calls_every_tenth_frame(string v, string[] args)
    {
        using var scripts = new RecordingScripts();
        // The component is added after the constructor's frame, so its count starts with frame 1
        // of the loop.
        var ticker = Node("Bet").SceneObject.AddComponent<DoLuaFunUpdate>();
        ticker.funName = "OnTick";
        ticker.v = v;
        var frames = new List<int>();
        for (int frame = 1; frame <= 35; frame++)
        {
            // Comparing the count before and after one step ties a call to its frame. The 35
            // frames cover three full periods and stop short of a fourth.
            int before = scripts.Calls.Count;
            _stage.Step();
            if (scripts.Calls.Count > before)
                frames.Add(frame);
        }
        Assert.Equal([10, 20, 30], frames);
        Assert.All(scripts.Calls, c => Assert.Equal(args, c.Args.Cast<string>()));
    }

    [Fact]
    public void Qmx_SetOnClick_binds_a_Lua_function_and_rebinding_replaces_it()
    {
        using var lua = new RecordingLua();
        lua.Host.SetGlobal("button", Node("Lua"));
        lua.Host.DoString("""
            clicks = {}
            Qmx_UIAPI.Qmx_SetOnClick(button, function() clicks[#clicks + 1] = "first" end)
            """);
        _stage.Click(Node("Lua"));
        lua.Host.DoString("""Qmx_UIAPI.Qmx_SetOnClick(button, function() clicks[#clicks + 1] = "second" end)""");
        _stage.Click(Node("Lua"));
        // One click after each binding gives exactly two entries; had the first function stayed
        // bound, the second click would have added "first" again.
        Assert.Equal("first,second", lua.Host.Evaluate<string>("return table.concat(clicks, ',')"));
        // Binding again leaves a single OnClickLua on the node instead of adding another.
        Assert.Single(Node("Lua").SceneObject.GetComponents<OnClickLua>());
    }
}
