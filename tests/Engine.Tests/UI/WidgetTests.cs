/*
 * Drives sliders, toggles, input fields, dropdowns and buttons on the canvas that UiTest builds,
 * then checks their public state. A test places a node by its centre in screen pixels, adds the
 * widget and steps the world, so that layout and scripted input take effect before it asserts.
 * Click steps two frames by itself, while Press, Release, Type and Key need a Frames call after
 * them. Values set directly in code, such as a slider's Value, are checked without a frame in
 * between.
 */
using System.Numerics;
using Qmx.Engine.Input;
using Qmx.Engine.UI;

namespace Qmx.Engine.Tests.UI;

public class WidgetTests : UiTest
{
    /// <summary>
    /// The slider is 200 wide and centred at x = 640, so it runs from x = 540 to x = 740. The drag
    /// test's pointer positions depend on these numbers.
    /// </summary>
    private Slider MakeSlider(out RectTransform fill)
    {
        var obj = Node("slider", new Vector2(640, 360), new Vector2(200, 20));
        obj.AddComponent<Image>();
        var area = SceneObject.CreateUI("Fill Area", obj.Transform).RectTransform!;
        // Anchors from zero to one with no extra size stretch the area over the whole slider, so a
        // fraction of the area is the same fraction of the slider's width.
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.SizeDelta = Vector2.Zero;
        fill = SceneObject.CreateUI("Fill", area).RectTransform!;
        fill.SizeDelta = Vector2.Zero;
        var slider = obj.AddComponent<Slider>();
        slider.FillRect = fill;
        return slider;
    }

    [Fact]
    public void A_slider_clamps_rounds_notifies_and_its_event_can_be_swapped()
    {
        var slider = MakeSlider(out var fill);
        slider.MaxValue = 100;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = 40;
        slider.Value = 140;
        // 140 is clamped to MaxValue before the listener hears of it, so the second notice is 100
        // and the fill reaches 100 / 100 = 1.
        Assert.Equal([40f, 100f], seen);
        Assert.Equal(1f, fill.AnchorMax.X);

        slider.WholeNumbers = true;
        // 12.6 rounds to 13 and the fill to 13 / 100 = 0.13. This is the third notice in seen,
        // which the counts below rely on.
        slider.Value = 12.6f;
        Assert.Equal(13, slider.Value);
        Assert.Equal(0.13f, fill.AnchorMax.X, 4);

        // Keeps the event object with its listener, so that it can be put back later.
        var detached = slider.OnValueChanged;
        slider.OnValueChanged = new UIEvent<float>();
        slider.Value = 50;
        Assert.Equal(3, seen.Count);   // the old event no longer hears
        slider.OnValueChanged = detached;
        // The listening event is attached again here, so a count that stays at 3 is due to the
        // silent setter alone.
        slider.SetValueWithoutNotify(60);
        Assert.Equal(3, seen.Count);
        slider.Value = 70;
        Assert.Equal(70, seen[^1]);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer()
    {
        var slider = MakeSlider(out _);
        Frames(1);
        var input = World.ScriptedInput;
        input.Press(590, 360);   // a quarter along
        Frames(1);
        Assert.Equal(0.25f, slider.Value, 3);
        // Pressing again without a Release moves the held pointer, which makes this one drag.
        input.Press(700, 360);
        Frames(1);
        input.Press(740, 360);   // the right end
        Frames(1);
        input.Release();
        Frames(1);
        Assert.Equal(1f, slider.Value, 3);
    }

    [Fact]
    public void Toggles_in_a_group_turn_each_other_off()
    {
        var group = Root.AddComponent<ToggleGroup>();
        // The toggles are 50 wide and centred at x = 100, 200 and 300, so a click hits just one.
        // ToArray matters: Select is lazy, and each later enumeration would build new nodes.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var n = Node("t" + i, new Vector2(100 + i * 100, 100), new Vector2(50, 50));
            n.AddComponent<Image>();
            var t = n.AddComponent<Toggle>();
            t.Group = group;
            return t;
        }).ToArray();
        Frames(1);
        Click(100, 100);
        Assert.True(toggles[0].IsOn);
        Click(300, 100);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Click(300, 100);   // the one on cannot be switched off without AllowSwitchOff
        Assert.True(toggles[2].IsOn);
        group.AllowSwitchOff = true;
        Click(300, 100);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void An_input_field_shows_typed_markup_as_typed()
    {
        var obj = Node("field", new Vector2(640, 200), new Vector2(300, 40));
        obj.AddComponent<Image>();
        var shown = SceneObject.CreateUI("Text", obj.Transform).AddComponent<Qmx.Engine.UI.Text>();
        var field = obj.AddComponent<InputField>();
        field.TextComponent = shown;
        Frames(1);
        Click(640, 200);
        // Typing goes to the focused field, so the click has to come first.
        World.ScriptedInput.Type("<b>x</b>");
        Frames(1);
        Assert.Equal("<b>x</b>", field.Text);
        Assert.Equal("<b>x</b>", shown.Layout.Lines.Single().Text);   // not bold, not swallowed
        Assert.Null(shown.Layout.Lines.Single().Runs);
    }

    [Fact]
    public void An_input_field_takes_typing_keys_and_paste_while_focused_and_ends_on_deselect()
    {
        var obj = Node("field", new Vector2(640, 200), new Vector2(300, 40));
        obj.AddComponent<Image>();
        var shown = SceneObject.CreateUI("Text", obj.Transform).AddComponent<Qmx.Engine.UI.Text>();
        var field = obj.AddComponent<InputField>();
        field.TextComponent = shown;
        field.CharacterLimit = 8;
        var changes = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ended.Add);
        Frames(1);

        World.ScriptedInput.Type("abc");   // not focused: ignored
        Frames(1);
        Assert.Equal("", field.Text);

        Click(640, 200);
        Assert.True(field.IsFocused);
        Assert.Same(obj, Events.CurrentSelected);
        var input = World.ScriptedInput;
        input.Type("hello");
        Frames(1);
        // Backspace turns "hello" into "hell" and Home moves the caret to 0, so the ">" typed next
        // lands in front and leaves the caret at 1.
        input.Key(KeyCode.Backspace);
        input.Key(KeyCode.Home);
        Frames(1);
        input.Type(">");
        Frames(1);
        Assert.Equal(">hell", field.Text);
        Assert.Equal(1, field.CaretPosition);
        // ">hell" has 5 characters and the limit is 8, so the paste is cut to its first 3
        // characters instead of being refused.
        input.Clipboard = "WORLD!!";
        input.Key(KeyCode.End);
        input.Key(KeyCode.Paste);
        Frames(1);
        Assert.Equal(">hellWOR", field.Text);   // the limit holds
        Assert.Equal(">hellWOR", shown.Content);

        Click(100, 600);   // pressing elsewhere deselects
        Assert.False(field.IsFocused);
        Assert.Equal([">hellWOR"], ended);
        // Checks only that "hello" was among the notices, so the number of notices per typed
        // string stays open.
        Assert.Contains("hello", changes);
    }

    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12a3.4", "-1234")]
    [InlineData(InputContentType.DecimalNumber, "1.2.3x", "1.23")]
    [InlineData(InputContentType.Alphanumeric, "a-b_c 9", "abc9")]
    [InlineData(InputContentType.Password, "s3cret", "s3cret")]
    public void Content_types_filter_what_is_typed(InputContentType type, string typed, string kept)
    {
        // Needs no click or frame: ActivateInputField readies the field from code and Insert runs
        // the string through the content filter. Unfit characters are dropped one by one, so
        // "1.2.3x" loses its second dot and its letter and becomes "1.23".
        var field = Node("f", new Vector2(10, 10), new Vector2(10, 10)).AddComponent<InputField>();
        field.ContentType = type;
        field.ActivateInputField();
        field.Insert(typed);
        Assert.Equal(kept, field.Text);
        // Only DisplayText is masked, with one asterisk for each of the six characters; Text keeps
        // what was typed.
        if (type == InputContentType.Password) Assert.Equal("******", field.DisplayText);
    }

    [Fact]
    public void A_dropdown_shows_the_selected_option_in_its_caption()
    {
        var obj = Node("dd", new Vector2(640, 360), new Vector2(200, 40));
        obj.AddComponent<Image>();
        var caption = SceneObject.CreateUI("Label", obj.Transform).AddComponent<Qmx.Engine.UI.Text>();
        var dd = obj.AddComponent<Dropdown>();
        dd.CaptionText = caption;
        dd.AddOptions(["one", "two", "three"]);
        var picked = new List<int>();
        dd.OnValueChanged.AddListener(picked.Add);
        Assert.Equal("one", caption.Content);
        Frames(1);
        Click(640, 360);
        Assert.True(dd.IsExpanded);
        dd.Select(2);
        Assert.False(dd.IsExpanded);
        Assert.Equal("three", caption.Content);
        // Index 9 is past the last option, so Value stays at 2, and as nothing changes the
        // listener is not called again.
        dd.Value = 9;
        Assert.Equal([2], picked);
        Assert.Equal(2, dd.Value);
    }

    [Fact]
    public void Selectables_tint_their_graphic_and_canvas_groups_can_make_them_not_interactable()
    {
        var obj = Node("b", new Vector2(640, 360), new Vector2(100, 40));
        var image = obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        // The group sits on the canvas root, so it reaches the button as a descendant.
        var group = Root.AddComponent<CanvasGroup>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frames(1);
        World.ScriptedInput.Press(640, 360);
        Frames(1);
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(button.Colors.Pressed, image.Tint);
        World.ScriptedInput.Release();
        Frames(1);
        Assert.Equal(1, clicks);

        group.Interactable = false;
        Click(640, 360);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);

        group.Interactable = true;
        Frames(1);
        Assert.Equal(button.Colors.Highlighted, image.Tint);   // the mouse still hovers it
        group.Alpha = 0.5f;
        image.Color = new Color(1, 1, 1, 0.8f);
        // The group's alpha multiplies the image's own: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, image.DrawColor.A, 4);
    }
}
