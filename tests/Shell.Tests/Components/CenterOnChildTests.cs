/*
 * Drives a snapping wheel of ten items with pointer input and checks where it comes to rest. Each
 * test opens one of three screens, drags the wheel and lets go, then steps frames. The target and
 * the shown text are already set when the drag has been released; the content's position catches
 * up over the following frames. Two of the screens lack a part the picker needs and cover its
 * failure path.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Components;

/// <summary>A snapping picker dragged with scripted pointer input: where it glides to, what it shows, and how it fails.</summary>
public sealed class CenterOnChildTests : IDisposable
{
    // Ten items of 40 pixels under a vertical layout; the content starts at local y 0.
    private static readonly string Items = string.Join(", ", Enumerable.Range(0, 10).Select(i =>
        $$"""{ "name": "I{{i}}", "rect": { "sizeDelta": [200, 40] }, "children": [ { "name": "Text", "rect": { "sizeDelta": [200, 40] }, "components": [ { "type": "Text", "content": "item {{i}}" } ] } ] }"""));

    /// <summary>
    /// Builds a screen from JSON in which only doubled braces are filled in. scrollView follows the
    /// Image component directly, so a non-empty value must bring its own leading comma, while
    /// contentLayout stands alone in its list and must not.
    /// </summary>
    private static string Picker(string name, string scrollView, string contentLayout) => $$"""
        { "name": "{{name}}", "rect": { "sizeDelta": [1280, 720] },
          "children": [
            { "name": "Wheel", "rect": { "sizeDelta": [200, 120] },
              "components": [ { "type": "Image" } {{scrollView}},
                              { "type": "CenterOnChild", "minPos_Y": 0, "maxPos_Y": 200, "go": "Shown" } ],
              "children": [
                { "name": "Content", "rect": { "sizeDelta": [200, 40] }, "components": [ {{contentLayout}} ], "children": [ {{Items}} ] } ] },
            { "name": "Shown", "rect": { "anchoredPosition": [0, 250], "sizeDelta": [200, 40] }, "components": [ { "type": "Text", "content": "none" } ] } ] }
        """;

    // The scroll view would spring back and coast on its own; the picker must take both away.
    private const string ScrollView = """, { "type": "ScrollRect", "content": "Wheel/Content", "horizontal": false, "movementType": "Elastic", "inertia": true }""";
    private const string Layout = """{ "type": "VerticalLayoutGroup" }""";

    /// <summary>
    /// Declared before the stage because fields are initialized in order: errors logged while the
    /// stage starts are caught as well. Dispose goes the other way round.
    /// </summary>
    private readonly LogLines _log = new();
    private readonly ComponentStage _stage = new(kit => kit
        .Write("hall/ui/Picker.json", Picker("Picker", ScrollView, Layout))
        .Write("hall/ui/NoScroll.json", Picker("NoScroll", "", Layout))
        .Write("hall/ui/NoLayout.json", Picker("NoLayout", ScrollView, """{ "type": "Image" }""")));

    public void Dispose()
    {
        _stage.Dispose();
        _log.Dispose();
    }

    private (CenterOnChild Picker, Transform Content, Text Shown) Open(string screen = "Picker")
    {
        var root = Qmx_UIAPI.Qmx_CreateUI("hall/ui/" + screen);
        _stage.Step();
        var wheel = root.Find("Wheel")!;
        return (wheel.SceneObject.GetComponent<CenterOnChild>()!, wheel.Find("Content")!, root.Find("Shown")!.SceneObject.GetComponent<Text>()!);
    }

    /// <summary>Drags the wheel by <paramref name="dy"/> screen pixels and lets go.</summary>
    private void Flick(CenterOnChild picker, float dy)
    {
        // The second move is measured from the start, not from the first. For dy = 97 the pointer
        // goes to 20 and then to 97; for dy = 10 it goes to 20 and back to 10, so the drag still
        // amounts to dy.
        var from = ComponentStage.Center(picker.Transform);
        float first = Math.Sign(dy) * 20;
        _stage.Drag(from, from + new Vector2(0, first), from + new Vector2(0, dy));
    }

    /// <summary>
    /// The distance is brought to whole steps of 40 and kept between 0 and 200: 97 / 40 is 2.4,
    /// which gives two steps, so 80 and item 2.
    /// </summary>
    [Theory]
    [InlineData(97, 80, "item 2")]
    [InlineData(-30, 0, "item 0")]   // below the range: the bottom of it
    [InlineData(300, 200, "item 5")] // above the range: the top of it
    [InlineData(40, 40, "item 1")]   // already on a step
    public void A_released_drag_glides_to_a_whole_step_in_range_and_shows_that_item(float dy, float target, string shown)
    {
        var (picker, content, text) = Open();
        Flick(picker, dy);
        Assert.Equal(target, picker.endPos_Y);
        Assert.Equal(shown, text.Content);

        // Sixty frames at 30 % each shrink the gap to almost nothing, and the exact comparison
        // below requires the content to end on the step itself.
        _stage.Step(60);
        Assert.False(picker._centering);
        Assert.Equal(target, content.LocalPosition.Y);
        Assert.Equal(0, content.LocalPosition.X);
    }

    /// <summary>
    /// Two divisions are at work: perSize sets where the wheel stops, a constant 40 which item is
    /// shown. With perSize 20 a drag of 65 stops at 60, and 60 / 40 gives item 1; with a bottom of
    /// 40, (80 - 40) / 40 gives item 1 too.
    /// </summary>
    [Theory]
    [InlineData(40, 40, 97, 80, "item 1")]   // the shown item counts from the bottom of the range
    [InlineData(20, 0, 65, 60, "item 1")]    // steps of 20, but items are chosen in steps of 40
    [InlineData(40, 40, 10, 40, "item 0")]   // below a raised bottom
    public void The_shown_item_counts_forty_pixel_steps_from_the_bottom_of_the_range(int perSize, int min, float dy, float target, string shown)
    {
        var (picker, content, text) = Open();
        picker.perSize = perSize;
        picker.minPos_Y = min;
        Flick(picker, dy);
        Assert.Equal(target, picker.endPos_Y);
        Assert.Equal(shown, text.Content);
        _stage.Step(60);
        Assert.Equal(target, content.LocalPosition.Y);
    }

    [Fact]
    public void The_glide_closes_the_gap_by_the_speed_times_the_frame_time()
    {
        var (picker, content, _) = Open();
        Flick(picker, 97);
        float before = content.LocalPosition.Y;
        _stage.Step();   // 15 × 0.02: 30 % of the way each frame
        // From 97, for instance, one frame removes 0.3 × 17 = 5.1 and leaves 91.9.
        Assert.Equal(before + (80 - before) * 0.3f, content.LocalPosition.Y, 3);
        Assert.InRange(content.LocalPosition.Y, 80.01f, 96.99f);
    }

    [Fact]
    public void The_picker_frees_the_scroll_view_and_remembers_where_a_drag_began()
    {
        var (picker, content, _) = Open();
        var scroll = picker.SceneObject.GetComponent<ScrollRect>()!;
        Assert.Equal(MovementType.Unrestricted, scroll.MovementType);
        Flick(picker, 97);
        Assert.Equal(0, picker.startPos_Y);
        _stage.Step(60);
        Flick(picker, -30);
        Assert.Equal(80, picker.startPos_Y);
        _stage.Step(60);
        Assert.Equal(40, content.LocalPosition.Y);   // 80 − 30 = 50, down to the step 40
    }

    [Fact]
    public void A_new_drag_interrupts_a_glide_and_the_content_follows_the_pointer()
    {
        var (picker, content, text) = Open();
        Flick(picker, 97);
        _stage.Step(2);
        // Makes sure that a glide is still running, or the new press would interrupt nothing.
        Assert.True(picker._centering);

        var input = _stage.World.ScriptedInput;
        var from = ComponentStage.Center(picker.Transform);
        input.Press(from.X, from.Y);
        _stage.Step();
        input.Press(from.X, from.Y + 30);
        _stage.Step();
        Assert.False(picker._centering);
        // Read rather than computed, since it depends on how far the glide had got.
        float held = content.LocalPosition.Y;
        _stage.Step(10);   // held still: no glide pulls it anywhere
        Assert.Equal(held, content.LocalPosition.Y);
        input.Press(from.X, from.Y + 150);
        _stage.Step();
        Assert.Equal(held + 120, content.LocalPosition.Y, 3);
        input.Release();
        _stage.Step(60);
        // Whole steps by truncation: with held at 110, 230 / 40 gives 5 and the wheel rests at
        // 200, which is also the top of the range.
        float expected = 40 * (int)((held + 120) / 40);
        Assert.Equal(expected, content.LocalPosition.Y);
        Assert.Equal("item " + (int)expected / 40, text.Content);
    }

    [Theory]
    [InlineData("NoScroll", "has no scroll view")]
    [InlineData("NoLayout", "has no vertical layout group")]
    public void Without_a_scroll_view_or_a_vertical_layout_it_logs_and_leaves_the_view_alone(string screen, string error)
    {
        var (picker, content, text) = Open(screen);
        Assert.Contains(_log.At(LogLevel.Error), m => m.StartsWith("CenterOnChild:", StringComparison.Ordinal) && m.Contains(error));
        var scroll = picker.SceneObject.GetComponent<ScrollRect>();
        // Only NoLayout has a scroll view. Its template value must still stand, so a picker that
        // lacks the layout may not have changed the scroll view first.
        if (scroll is not null)
            Assert.Equal(MovementType.Elastic, scroll.MovementType);
        Flick(picker, 97);
        _stage.Step(60);
        Assert.False(picker._centering);
        Assert.Equal("none", text.Content);
        // 80 is where a working picker would have stopped after this drag.
        Assert.NotEqual(80, content.LocalPosition.Y);
    }
}
