/*
 * Exercises small screen components on one JSON screen that the UI API opens inside a headless
 * world. The constructor opens the screen and runs one frame, so each test starts after the
 * components have done their first-frame work. From there a test drives a node through scripted
 * pointer input, direct handler calls or property changes, steps the stage where frame work is
 * needed, and reads back node state, preferences or recorded Lua calls. DragMeMouse keeps its drag
 * state in a static member, so that value outlives a single screen.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.GameApi;
using Qmx.Shell.Tests.UI;

namespace Qmx.Shell.Tests.Components.Behaviours;

/// <summary>Helpers on screens made by the UI API from real bundles: drags reported to Lua, toggles, steppers, emoticons, card rows.</summary>
public sealed class ScreenHelperTests : IDisposable
{
    /// <summary>
    /// Some template values are set against the expected result on purpose. Goods starts hidden and
    /// Cards shown although the toggle of Tabs is on, so the right pages prove that shop applied
    /// the state itself. Hand covers the centre of Agree but has no Image or Text of its own;
    /// giving it one could let it take the clicks meant for Agree.
    /// </summary>
    private const string Screen = """
        { "name": "Table", "rect": { "sizeDelta": [1280, 720] },
          "children": [
            { "name": "Card", "rect": { "anchoredPosition": [-300, 0], "sizeDelta": [100, 140] },
              "components": [ { "type": "Image" }, { "type": "DragMeMouse", "fun": "OnDragCard", "curIndex": 7 } ] },
            { "name": "Chip", "rect": { "anchoredPosition": [300, 0], "sizeDelta": [100, 100] },
              "components": [ { "type": "Image" }, { "type": "DragMeMouse", "fun": "OnDragChip", "curIndex": 2 } ] },
            { "name": "Tabs", "rect": { "anchoredPosition": [0, 250], "sizeDelta": [100, 40] },
              "components": [ { "type": "Image" }, { "type": "Toggle", "isOn": true }, { "type": "shop", "btn": "Tabs", "a": "Tabs/Goods", "b": "Tabs/Cards" } ],
              "children": [ { "name": "Goods", "active": false }, { "name": "Cards" } ] },
            { "name": "Agree", "rect": { "anchoredPosition": [0, -250], "sizeDelta": [40, 40] },
              "components": [ { "type": "Image" }, { "type": "Toggle", "isOn": true }, { "type": "UserAgree" } ] },
            { "name": "Rule", "rect": { "anchoredPosition": [-200, -250], "sizeDelta": [40, 40] }, "components": [ { "type": "Image" }, { "type": "Toggle" } ] },
            { "name": "Bet", "rect": { "anchoredPosition": [-200, 200], "sizeDelta": [60, 30] }, "components": [ { "type": "Text" }, { "type": "ValueList", "values": [5, 10, 20] } ] },
            { "name": "Plus", "rect": { "anchoredPosition": [-100, 200], "sizeDelta": [40, 40] },
              "components": [ { "type": "Image" }, { "type": "AddValue", "isAdd": true, "curGo": "Rule", "obj": "Bet" } ] },
            { "name": "Minus", "rect": { "anchoredPosition": [-300, 200], "sizeDelta": [40, 40] },
              "components": [ { "type": "Image" }, { "type": "AddValue", "obj": "Bet" } ] },
            { "name": "Faces", "rect": { "anchoredPosition": [400, 250], "sizeDelta": [200, 40] }, "components": [ { "type": "DrawMM" } ],
              "children": [ { "name": "F0", "components": [ { "type": "Image" } ] }, { "name": "F1", "components": [ { "type": "Image" } ] },
                            { "name": "F2", "components": [ { "type": "Image" } ] }, { "name": "F3", "components": [ { "type": "Image" } ] } ] },
            { "name": "Hand", "rect": { "anchoredPosition": [0, -150], "sizeDelta": [900, 214] },
              "components": [ { "type": "GridLayoutGroup", "cellSize": [10, 10] }, { "type": "change_pai_interval" } ] } ] }
        """;

    /// <summary>
    /// The 24 × 8 picture is cut into three 8 × 8 sprites, and emotions.json lists them in the
    /// order DrawMM is expected to use. "commonres" has to be named again as the last argument,
    /// because the stage loads only its own two bundles and those passed there.
    /// </summary>
    private readonly ComponentStage _stage = new(kit =>
    {
        kit.Write("hall/ui/Table.json", Screen);
        kit.Write("hall/ui/zidGame.json", """{ "name": "zidGame", "rect": { "sizeDelta": [10, 10] } }""");
        kit.Bundle("commonres");
        kit.Write("commonres/faces.png", UIKit.Png(24, 8));
        kit.Write("commonres/faces.sheet.json", """{ "sprites": [ { "name": "em0", "rect": [0, 0, 8, 8] }, { "name": "em1", "rect": [8, 0, 8, 8] }, { "name": "em2", "rect": [16, 0, 8, 8] } ] }""");
        kit.Write("commonres/emotions.json", """{ "name": "emotions", "components": [ { "type": "ImageList", "items": [ "commonres/faces/em0", "commonres/faces/em1", "commonres/faces/em2" ] } ] }""");
    }, "commonres");

    private readonly Transform _screen;

    public ScreenHelperTests()
    {
        // xUnit makes a new instance of the class for each test, so toggles, values and
        // preferences changed by one test do not reach the next through the stage.
        _screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Table");
        _stage.Step();
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Paths are relative to the screen's root, as in "Tabs/Goods". A wrong path fails here with
    /// the path as its message instead of as a null reference later in a test.
    /// </summary>
    private Transform Node(string path) => _screen.Find(path) ?? throw new InvalidOperationException(path);

    [Fact]
    public void DragMeMouse_reports_start_position_state_and_index_to_Lua()
    {
        using var lua = new RecordingLua("OnDragCard");
        // This definition of OnDragCard keeps each report as one string without spaces,
        // "fromX,fromY>atX,atY:state:index", so that the joined list can be split again at the
        // spaces.
        lua.Host.DoString("""
            drags = {}
            function OnDragCard(from, at, state, index)
              drags[#drags + 1] = string.format("%d,%d>%d,%d:%d:%d", from.x, from.y, at.x, at.y, state, index)
            end
            """);
        var from = ComponentStage.Center(Node("Card"));
        // The first move of 30 pixels is enough to begin the drag and the second only continues
        // it. For a card centred at (340, 360), the start is (370, 360) and the end (400, 370), so
        // the records run "370,360>370,360:0:7", the same with state 1, then "370,360>400,370:1:7"
        // and finally "370,360>400,370:2:7".
        _stage.Drag(from, from + new Vector2(30, 0), from + new Vector2(60, 10));

        var calls = lua.Host.Evaluate<string>("return table.concat(drags, ' ')")!.Split(' ');
        var start = from + new Vector2(30, 0); // the drag begins where the pointer passed the threshold
        string P(Vector2 v) => $"{(int)v.X},{(int)v.Y}";
        Assert.Equal($"{P(start)}>{P(start)}:0:7", calls[0]);
        Assert.Equal($"{P(start)}>{P(start)}:1:7", calls[1]);
        Assert.Equal($"{P(start)}>{P(from + new Vector2(60, 10))}:1:7", calls[2]);
        // The end report is taken from the back of the list, which leaves open how many dragging
        // reports come before it.
        Assert.Equal($"{P(start)}>{P(from + new Vector2(60, 10))}:2:7", calls[^1]);
        Assert.Equal(DragMeMouse.End, DragMeMouse.dragState);
    }

    [Fact]
    public void The_drag_state_is_one_value_for_every_instance()
    {
        using var lua = new RecordingLua("OnDragCard", "OnDragChip");
        var card = Node("Card").SceneObject.GetComponent<DragMeMouse>()!;
        var chip = Node("Chip").SceneObject.GetComponent<DragMeMouse>()!;
        // The handlers are called directly with one shared event, so two drags can overlap without
        // any pointer input. Its position stays at (1, 2), which is why start and current position
        // are equal in each recorded call.
        var e = new PointerEventData(_stage.Events) { Position = new Vector2(1, 2) };
        card.OnBeginDrag(e);
        chip.OnBeginDrag(e);
        chip.OnDrag(e);
        Assert.Equal(DragMeMouse.Dragging, DragMeMouse.dragState);
        // Only the card's drag ends here; the chip has had no OnEndDrag. The state still reads End
        // for both, because the last handler to run sets the shared value.
        card.OnEndDrag(e);
        Assert.Equal(DragMeMouse.End, DragMeMouse.dragState);
        // A recorded call is the function's name and its arguments joined by "|". The last two are
        // the state and the component's own curIndex, so 7 marks the card and 2 the chip even
        // though the state is shared.
        Assert.Equal(["OnDragCard|Vector2(1.0, 2.0)|Vector2(1.0, 2.0)|0|7", "OnDragChip|Vector2(1.0, 2.0)|Vector2(1.0, 2.0)|0|2", "OnDragChip|Vector2(1.0, 2.0)|Vector2(1.0, 2.0)|1|2", "OnDragCard|Vector2(1.0, 2.0)|Vector2(1.0, 2.0)|2|7"], lua.Calls);
    }

    [Fact]
    public void shop_shows_one_page_per_state_of_its_toggle()
    {
        // An on toggle shows the page named by "a" and hides the one named by "b"; switching it
        // off below swaps them.
        Assert.True(Node("Tabs/Goods").SceneObject.ActiveSelf);
        Assert.False(Node("Tabs/Cards").SceneObject.ActiveSelf);
        Node("Tabs").SceneObject.GetComponent<Toggle>()!.IsOn = false;
        _stage.Step();
        Assert.False(Node("Tabs/Goods").SceneObject.ActiveSelf);
        Assert.True(Node("Tabs/Cards").SceneObject.ActiveSelf);
    }

    [Fact]
    public void UserAgree_stores_the_answer_from_the_first_frame_and_on_every_click()
    {
        var prefs = _stage.World.Prefs;
        // The fallback of -1 tells a missing key from a stored 0. Reading 1 before any click shows
        // that the toggle's starting state was already written, and each click then flips the
        // stored number.
        Assert.Equal(1, prefs.GetInt(UserAgree.PrefsKey, -1));
        _stage.Click(Node("Agree"));
        Assert.Equal(0, prefs.GetInt(UserAgree.PrefsKey, -1));
        _stage.Click(Node("Agree"));
        Assert.Equal(1, prefs.GetInt(UserAgree.PrefsKey, -1));
    }

    [Fact]
    public void AddValue_chooses_its_option_then_steps_the_values()
    {
        var values = Node("Bet").SceneObject.GetComponent<ValueList>()!;
        // One click does two things: it switches on the toggle of the node named by "curGo" and
        // moves the list named by "obj" one place up. The values go 5 to 10 here, then 20, and the
        // third click stays at 20 because the list does not wrap round. Minus has no "isAdd" and
        // steps back to 10.
        _stage.Click(Node("Plus"));
        Assert.True(Node("Rule").SceneObject.GetComponent<Toggle>()!.IsOn);
        Assert.Equal(10, values.GetValue());
        _stage.Click(Node("Plus"));
        _stage.Click(Node("Plus"));
        Assert.Equal(20, values.GetValue());
        _stage.Click(Node("Minus"));
        Assert.Equal(10, values.GetValue());
        Assert.Equal("10", Node("Bet").SceneObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void DrawMM_shows_each_emoticon_of_the_shared_list_on_its_child()
    {
        // There are four children but three sprites, so F3 checks that a child past the end of the
        // list is left without a sprite and causes no error.
        var sprites = Enumerable.Range(0, 4).Select(i => Node("Faces/F" + i).SceneObject.GetComponent<Image>()!.Sprite?.Name).ToArray();
        Assert.Equal(new string?[] { "em0", "em1", "em2", null }, sprites);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 15 cards keep the full width of 75 and the
    /// sixteenth brings it down to 42.
    /// </summary>
    [Theory]
    [InlineData(15, 75)]
    [InlineData(16, 42)]
    public void change_pai_interval_narrows_the_cards_past_its_count(int cards, float width)
    {
        var hand = Node("Hand");
        // The template asks for cells of 10 × 10, so 75 × 214 here shows that the component had
        // already replaced the size during the constructor's frame, while the hand was empty.
        Assert.Equal(new Vector2(75, 214), hand.SceneObject.GetComponent<GridLayoutGroup>()!.CellSize);
        for (int i = 0; i < cards; i++)
            SceneObject.CreateUI("c" + i, hand);
        // The cards are added after that first frame, so the component needs another one to count
        // the children and set the width. The height stays at 214 in both cases.
        _stage.Step();
        Assert.Equal(new Vector2(width, 214), hand.SceneObject.GetComponent<GridLayoutGroup>()!.CellSize);
    }

    [Fact]
    public void up_keeps_the_game_screen_shown()
    {
        var game = Qmx_UIAPI.Qmx_CreateUI("hall/ui/zidGame");
        game.SceneObject.SetActive(false);
        // The keeper is given no reference to the game screen and is not its parent, so the
        // component has to find that screen by itself, even while it is hidden.
        var keeper = SceneObject.CreateUI("Keeper", _screen);
        keeper.AddComponent<up>();
        _stage.Step();
        Assert.True(game.SceneObject.ActiveSelf);
    }
}
