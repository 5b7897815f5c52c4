/*
 * Drives card dragging with scripted pointer input and checks both the picture on screen and the
 * calls made to Lua. Screen writes the layout as JSON, the constructor opens it in a
 * ComponentStage, and RecordingLua keeps each call as a line of name and arguments. Input takes
 * effect only when the stage steps, so each press, move or release is followed by one. Drag_Poker
 * keeps its drag count in a static that its cards share, so the tests also check when it returns
 * to zero.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Cards;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.Components;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Cards;

/// <summary>Cards dragged aside and a hand dragged across to select a run, through the event system with real Lua.</summary>
public sealed class HandTests : IDisposable
{
    // Six cards 100 apart, each with a face whose first three children are its marks; one more loose card.
    private static string Screen()
    {
        // Card centres run from -250 to 250 in steps of 100 and cards are 90 wide, which leaves
        // gaps of 10. Card 4 alone has a face not tagged "poker", for the click test. The marks
        // take no raycasts, so the pointer meets the face beneath them, and the fourth mark shows
        // where the tinting stops.
        var cards = string.Join(",\n", Enumerable.Range(0, 6).Select(i => $$"""
            { "name": "p{{i}}", "tag": "poker", "rect": { "anchoredPosition": [{{-250 + i * 100}}, 0], "sizeDelta": [90, 130] },
              "components": [ { "type": "DragMe2", "fun2": "OnRange", "colorArray": [200, 120, 40] } ],
              "children": [ { "name": "Face", "tag": "{{(i == 4 ? "Untagged" : "poker")}}", "rect": { "sizeDelta": [90, 130] }, "components": [ { "type": "Image" } ],
                "children": [
                  { "name": "A", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "Image", "raycastTarget": false } ] },
                  { "name": "B", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "Image", "raycastTarget": false } ] },
                  { "name": "C", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "Image", "raycastTarget": false } ] },
                  { "name": "D", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "Image", "raycastTarget": false } ] } ] } ] }
            """));
        // The two loose cards differ in place and in "fun", and that function name decides after
        // how many drags the call is made.
        return $$"""
            { "name": "Hand", "rect": { "sizeDelta": [1280, 720] },
              "children": [
                { "name": "Row", "rect": { "anchoredPosition": [0, -200], "sizeDelta": [700, 200] }, "children": [ {{cards}} ] },
                { "name": "Table", "rect": { "anchoredPosition": [0, 150], "sizeDelta": [1000, 300] },
                  "children": [
                    { "name": "Loose", "rect": { "anchoredPosition": [-300, 0], "sizeDelta": [90, 130] },
                      "components": [ { "type": "Image" }, { "type": "Drag_Poker", "fun": "close_chuopai_sg" } ] },
                    { "name": "Other", "rect": { "anchoredPosition": [300, 0], "sizeDelta": [90, 130] },
                      "components": [ { "type": "Image" }, { "type": "Drag_Poker", "fun": "OnFourDrags" } ] } ] } ] }
            """;
    }

    private readonly ComponentStage _stage = new(kit => kit.Write("hall/ui/Hand.json", Screen()));
    /// <summary>
    /// The names are the Lua functions whose calls are recorded. "click_poker_PDK" does not appear
    /// in the layout: the component calls it by itself.
    /// </summary>
    private readonly RecordingLua _lua = new("OnRange", "click_poker_PDK", "close_chuopai_sg", "OnFourDrags");
    private readonly Transform _hand;

    public HandTests()
    {
        _hand = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Hand");
        // One frame passes before any position is read, so that the new screen is in place.
        _stage.Step();
    }

    public void Dispose()
    {
        _lua.Dispose();
        _stage.Dispose();
    }

    /// <summary>
    /// The centre in screen pixels, which is what the scripted pointer takes.
    /// </summary>
    private Vector2 CardAt(int i) => ComponentStage.Center(_hand.Find($"Row/p{i}")!);

    /// <summary>
    /// An empty part gives the face itself; "/C" gives the mark of that name below it.
    /// </summary>
    private Color ColourOf(int card, string part = "") => _hand.Find($"Row/p{card}/Face{part}")!.SceneObject.GetComponent<Image>()!.Color;

    /// <summary>
    /// The layout's colour numbers run from 0 to 255 and Image colours from 0 to 1, so 200, 120 and
    /// 40 become about 0.78, 0.47 and 0.16.
    /// </summary>
    private static readonly Color Tint = new(200 / 255f, 120 / 255f, 40 / 255f, 1);

    [Fact]
    public void Dragging_from_card_five_back_to_card_two_tints_the_run_and_reports_it_at_the_end()
    {
        var input = _stage.World.ScriptedInput;
        var from = CardAt(5);
        input.Press(from.X, from.Y);
        _stage.Step();
        foreach (int i in new[] { 5, 4, 3, 2 })
        {
            // A further press at a new point moves the held pointer. The first move goes 15 to the
            // left, still on card 5, whose half width is 45, so the drag starts there before it
            // reaches card 4.
            var at = CardAt(i) + new Vector2(i == 5 ? -15 : 0, 0);
            input.Press(at.X, at.Y);
            _stage.Step();
        }
        foreach (int i in Enumerable.Range(0, 6))
        {
            // Card 4 lies inside the run and is tinted like the rest, although its face is not
            // tagged "poker".
            var expected = i is >= 2 and <= 5 ? Tint : Color.White;
            Assert.Equal(expected, ColourOf(i));
            Assert.Equal(expected, ColourOf(i, "/C"));   // the first three marks too
            Assert.Equal(Color.White, ColourOf(i, "/D"));  // but not the fourth
        }
        input.Release();
        _stage.Step();
        // One call comes at the release, with the start card first and the end card second, so a
        // drag to the left gives 5 then 2. The colour follows as decimals.
        Assert.Equal(["OnRange|5|2|200.0|120.0|40.0"], _lua.Calls);
        // The tint is only a sign of the running drag and is gone after the release.
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal(Color.White, ColourOf(i)));
    }

    [Fact]
    public void A_drag_that_ends_on_its_own_card_over_something_not_tagged_poker_is_a_click()
    {
        var input = _stage.World.ScriptedInput;
        // Card 4 is chosen for its untagged face. The moves of 20 and 25 pixels stay within its
        // half width of 45, so the drag ends where it began.
        var from = CardAt(4);
        input.Press(from.X, from.Y);
        _stage.Step();
        input.Press(from.X + 20, from.Y);
        _stage.Step();
        input.Press(from.X + 25, from.Y + 5);
        _stage.Step();
        input.Release();
        _stage.Step();
        // A click passes just the card's number and does not call the "OnRange" function from the
        // layout.
        Assert.Equal(["click_poker_PDK|4"], _lua.Calls);

        // The same on a card whose face is tagged "poker" reports a range of one.
        from = CardAt(1);
        input.Press(from.X, from.Y);
        _stage.Step();
        input.Press(from.X + 20, from.Y);
        _stage.Step();
        input.Release();
        _stage.Step();
        // Card 1 is both start and end of the range. Only the last call is read, since the click
        // from the first half is still in the list.
        Assert.Equal("OnRange|1|1|200.0|120.0|40.0", _lua.Calls[^1]);
    }

    [Fact]
    public void Two_long_drags_call_the_squeeze_closer_once_and_start_the_count_again()
    {
        var loose = (RectTransform)_hand.Find("Table/Loose")!;
        var from = ComponentStage.Center(loose);
        _stage.Drag(from, from + new Vector2(50, 50), from + new Vector2(100, 100));
        // The pointer moved by 100 on both axes and the card by the same amount, so nothing extra
        // is added to a long diagonal drag.
        Assert.Equal(new Vector2(from.X + 100, from.Y + 100), ComponentStage.Center(loose));  // the card follows the pointer
        Assert.Equal(1, Drag_Poker.n);
        Assert.Empty(_lua.Calls);
        // The card has moved, so its centre must be read again or the second press would miss it.
        from = ComponentStage.Center(loose);
        _stage.Drag(from, from + new Vector2(-50, -50), from + new Vector2(-100, -100));
        // This function is called on the second counted drag, where "OnFourDrags" below waits for
        // the fourth.
        Assert.Equal(["close_chuopai_sg"], _lua.Calls);
        Assert.Equal(0, Drag_Poker.n);
    }

    [Fact]
    public void Every_fourth_counted_drag_calls_the_function_and_a_drag_short_on_one_axis_pushes_the_card_on_and_counts()
    {
        var other = (RectTransform)_hand.Find("Table/Other")!;
        for (int i = 1; i <= 4; i++)
        {
            var at = ComponentStage.Center(other);
            // Each drag moves 60 left and 60 down from wherever the card now lies, and each of
            // them counts.
            _stage.Drag(at, at + new Vector2(-30, -30), at + new Vector2(-60, -60));
            // The list stays empty for three drags and gets its one entry on the fourth.
            Assert.Equal(i == 4 ? ["OnFourDrags"] : [], _lua.Calls);
        }
        // The count must be back at zero here, because the other card's drag below adds to the
        // same static.
        Assert.Equal(0, Drag_Poker.n);

        var loose = (RectTransform)_hand.Find("Table/Loose")!;
        var from = ComponentStage.Center(loose);
        _stage.Drag(from, from + new Vector2(50, 5), from + new Vector2(100, 10));
        // The drag covers 100 across but only 10 up. The card follows the pointer and is then
        // pushed 300 further on both axes, ending 400 and 310 from its start, and the drag still
        // counts as one.
        Assert.Equal(new Vector2(from.X + 100 + 300, from.Y + 10 + 300), ComponentStage.Center(loose));
        Assert.Equal(1, Drag_Poker.n);
    }
}
