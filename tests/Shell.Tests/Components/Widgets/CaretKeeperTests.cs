using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Components.Widgets;

/// <summary>A tap on an input field that already has focus keeps its caret and selection.</summary>
public sealed class CaretKeeperTests : IDisposable
{
    private const string Screen = """
        { "name": "Form", "rect": { "sizeDelta": [1280, 720] },
          "children": [
            { "name": "Field", "rect": { "sizeDelta": [400, 60] },
              "components": [ { "type": "Image" }, { "type": "InputField", "textComponent": "Field/Text", "caretWidth": 3 },
                              { "type": "ClickSelectInputField" } ],
              "children": [ { "name": "Text", "rect": { "sizeDelta": [400, 60] }, "components": [ { "type": "Text", "raycastTarget": false } ] } ] } ] }
        """;

    private readonly ComponentStage _stage = new(kit => kit.Write("hall/ui/Form.json", Screen));
    private readonly LogLines _log = new();
    private readonly Transform _screen;

    public CaretKeeperTests()
    {
        _screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Form");
        _stage.Step();
        Field.Text = "hello world";
    }

    public void Dispose()
    {
        _log.Dispose();
        _stage.Dispose();
    }

    private InputField Field => _screen.Find("Field")!.SceneObject.GetComponent<InputField>()!;

    private int SelectLines => _log.Messages.Count(m => m == "OnSelect:Field");

    /// <summary>Press and release on the field, then the frame of the release.</summary>
    private void Tap()
    {
        var at = ComponentStage.Center(_screen.Find("Field")!);
        _stage.World.ScriptedInput.Click(at.X, at.Y);
        _stage.Step(2);
    }

    [Theory]
    [InlineData(4, 4)]     // a caret
    [InlineData(2, 7)]     // a selection from 2 to 7
    [InlineData(9, 1)]     // made backwards
    public void A_second_tap_drops_the_focus_for_a_frame_and_comes_back_with_the_caret_where_it_was(int anchor, int focus)
    {
        Tap();                                                  // the first tap selects, and the click goes round once too
        _stage.Step();
        Assert.True(Field.IsFocused);
        Assert.Equal(2, SelectLines);
        Assert.Equal((0, 0), (Field.SelectionAnchorPosition, Field.CaretPosition)); // nothing recorded before: the caret starts at the beginning
        Field.SelectionAnchorPosition = anchor;
        Field.SelectionFocusPosition = focus;

        Tap();
        Assert.Null(_stage.Events.CurrentSelected);             // dropped, caret hidden
        Assert.False(Field.IsFocused);
        Assert.Equal(0, Field.CaretWidth);

        _stage.Step();                                          // taken back; restored at the end of the frame
        Assert.Same(Field.SceneObject, _stage.Events.CurrentSelected);
        Assert.True(Field.IsFocused);
        Assert.Equal(3, SelectLines);
        Assert.Equal((anchor, focus, focus), (Field.SelectionAnchorPosition, Field.SelectionFocusPosition, Field.CaretPosition));
        Assert.Equal(3, Field.CaretWidth);

        _stage.World.ScriptedInput.Type("!");                   // typing goes where the caret was kept
        _stage.Step();
        Assert.Equal(Math.Min(anchor, focus), Field.Text.IndexOf('!'));
    }

    [Fact]
    public void The_recorded_caret_selection_and_width_are_the_keepers_own_members()
    {
        var keeper = _screen.Find("Field")!.SceneObject.GetComponent<Qmx.Shell.Components.ClickSelectInputField>()!;
        Tap();
        _stage.Step();
        Assert.Equal(3, keeper.caretWidth);                     // taken before the first frame
        Field.SelectionAnchorPosition = 2;
        Field.SelectionFocusPosition = 7;
        Tap();
        Assert.Equal((7, 2, 7), (keeper.caretPosition, keeper.selectionAnchorPosition, keeper.selectionFocusPosition));
        Assert.Equal(3, keeper.caretWidth);
    }
}
