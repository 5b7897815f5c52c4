/*
 * Clicks through a screen of differently wired buttons and checks what reaches the script side,
 * what is heard and what is shown or hidden. The constructor saves the effect volume, opens the
 * screen and steps a frame; a test then clicks nodes by path and compares the calls kept by
 * RecordingScripts and the click volumes kept by the stage with what it expects. Nodes listed as
 * parameters become arguments according to the components they carry. The recorder replaces a
 * static target, so it must be disposed to put the earlier one back.
 */
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.Game;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.Bundles;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Components;

/// <summary>Buttons wired to script functions in a template, clicked through the event system.</summary>
public sealed class ClickHandlerTests : IDisposable
{
    // Parameter nodes: a toggle group of three tabs, a plain node with toggled children (a mask),
    // a named rectangle, a text and a stepper.
    private const string Screen = """
        { "name": "Buttons", "rect": { "sizeDelta": [1280, 720] },
          "children": [
            { "name": "Silent", "rect": { "anchoredPosition": [-500, 300], "sizeDelta": [60, 40] },
              "components": [ { "type": "Image" }, { "type": "OnClickFun", "FunName": "0" } ] },
            { "name": "Plain", "rect": { "anchoredPosition": [-400, 300], "sizeDelta": [60, 40] },
              "components": [ { "type": "Image" }, { "type": "OnClickFun", "FunName": "OnPlain" } ] },
            { "name": "Empty", "rect": { "anchoredPosition": [-300, 300], "sizeDelta": [60, 40] },
              "components": [ { "type": "Image" }, { "type": "OnClickFun", "FunName": "" } ] },
            { "name": "WithParams", "rect": { "anchoredPosition": [-200, 300], "sizeDelta": [60, 40] },
              "components": [ { "type": "Image" },
                { "type": "OnClickFun", "FunName": "OnParams", "ParamS": [ "Tabs", "Mask", "Named", "Label", "Stepper" ] } ] },
            { "name": "Module", "rect": { "anchoredPosition": [-100, 300], "sizeDelta": [60, 40] },
              "components": [ { "type": "Image" },
                { "type": "OnClickFunEx", "InModule": "Tabs", "FunName": "onTab", "ParamS": [ "Tabs", "Mask", "Named" ] } ] },
            { "name": "ModuleWithout", "rect": { "anchoredPosition": [0, 300], "sizeDelta": [60, 40] },
              "components": [ { "type": "Image" }, { "type": "OnClickFunEx", "FunName": "onTab" } ] },
            { "name": "Tabs", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "ToggleGroup", "allowSwitchOff": true } ],
              "children": [
                { "name": "Caption", "rect": { "sizeDelta": [10, 10] } },
                { "name": "T0", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "Toggle" } ] },
                { "name": "T1", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "Toggle" } ] },
                { "name": "T2", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "Toggle" } ] } ] },
            { "name": "Mask", "transform": { },
              "children": [
                { "name": "M0", "transform": { }, "components": [ { "type": "Toggle", "isOn": true } ] },
                { "name": "M1", "transform": { }, "components": [ { "type": "Toggle" } ] },
                { "name": "M2", "transform": { }, "components": [ { "type": "Toggle", "isOn": true } ] } ] },
            { "name": "Named", "rect": { "sizeDelta": [10, 10] } },
            { "name": "Label", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "Text", "content": "hello" } ] },
            { "name": "Stepper", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "Text" }, { "type": "ValueList", "values": [ 10, 20, 50 ] } ] },
            { "name": "Row", "rect": { "anchoredPosition": [0, 200], "sizeDelta": [300, 40] },
              "children": [
                { "name": "B0", "rect": { "anchoredPosition": [-100, 0], "sizeDelta": [40, 40] }, "components": [ { "type": "Image" }, { "type": "OnClickInt", "fun": "OnSeat", "n": 7 } ] },
                { "name": "B1", "rect": { "anchoredPosition": [0, 0], "sizeDelta": [40, 40] }, "components": [ { "type": "Image" }, { "type": "OnClickInt", "fun": "OnSeat", "n": 7, "buttonMusic": "commonogg/own" } ] },
                { "name": "B2", "rect": { "anchoredPosition": [100, 0], "sizeDelta": [40, 40] }, "components": [ { "type": "Image" }, { "type": "OnClickInt", "fun": "OnSeat", "n": 7, "usedChildIndex": true } ] } ] },
            { "name": "Pair", "rect": { "anchoredPosition": [200, 200], "sizeDelta": [40, 40] },
              "components": [ { "type": "Image" }, { "type": "OnClickTrans", "fun": "OnPair", "t1": "Named", "t2": "Label" } ] },
            { "name": "One", "rect": { "anchoredPosition": [300, 200], "sizeDelta": [40, 40] },
              "components": [ { "type": "Image" }, { "type": "OnClickTrans", "fun": "OnPair", "t1": "Named" } ] },
            { "name": "Hold", "rect": { "anchoredPosition": [400, 200], "sizeDelta": [40, 40] },
              "components": [ { "type": "Image" }, { "type": "OnDownUp", "DownName": "OnHoldDown", "UpName": "OnHoldUp" } ] },
            { "name": "Deep", "rect": { "anchoredPosition": [0, 0], "sizeDelta": [200, 200] }, "children": [
              { "name": "L2", "rect": { "sizeDelta": [200, 200] }, "children": [
                { "name": "L3", "rect": { "sizeDelta": [200, 200] }, "children": [
                  { "name": "L4", "rect": { "sizeDelta": [200, 200] }, "children": [
                    { "name": "Hide", "rect": { "anchoredPosition": [-50, 0], "sizeDelta": [40, 40] }, "components": [ { "type": "Image" }, { "type": "HideSelf" } ] },
                    { "name": "Keep", "rect": { "anchoredPosition": [50, 0], "sizeDelta": [40, 40] }, "components": [ { "type": "Image" }, { "type": "CloseSelf", "isDestroy": false } ] } ] } ] } ] } ] },
            { "name": "Effect", "rect": { "anchoredPosition": [500, 200], "sizeDelta": [40, 40] },
              "components": [ { "type": "Image" }, { "type": "OnClickButtonEffect" } ] },
            { "name": "Show", "rect": { "anchoredPosition": [-500, -300], "sizeDelta": [40, 40] },
              "components": [ { "type": "Image" }, { "type": "OnClickEnable", "enableList": [ "PanelA" ], "disanableList": [ "PanelB" ] } ] },
            { "name": "PanelA", "active": false, "rect": { "sizeDelta": [10, 10] } },
            { "name": "PanelB", "rect": { "sizeDelta": [10, 10] } } ] }
        """;

    /// <summary>
    /// Its button sits two levels below the top, against five for the deep buttons of the main
    /// screen, so finding the root cannot depend on a set depth.
    /// </summary>
    private const string Closable = """
        { "name": "Closable", "rect": { "sizeDelta": [400, 400] },
          "children": [ { "name": "Inner", "rect": { "sizeDelta": [400, 400] }, "children": [
            { "name": "Close", "rect": { "sizeDelta": [40, 40] }, "components": [ { "type": "Image" }, { "type": "CloseSelf" } ] } ] } ] }
        """;

    private readonly ComponentStage _stage = new(kit => kit.Write("hall/ui/Buttons.json", Screen).Write("hall/ui/Closable.json", Closable));
    private readonly RecordingScripts _scripts = new();
    private readonly Transform _screen;

    public ClickHandlerTests()
    {
        // A percentage: the tests expect to hear 40 back as volume 0.4.
        Qmx_GameAPI.Qmx_SaveInt("s_effect", 40);
        _screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Buttons");
        _stage.Step();
    }

    public void Dispose()
    {
        _scripts.Dispose();
        _stage.Dispose();
    }

    /// <summary>
    /// Throws with the path, so a mistyped node name does not surface as a null further on.
    /// </summary>
    private Transform Node(string path) => _screen.Find(path) ?? throw new InvalidOperationException(path);
    private void Click(string path) => _stage.Click(Node(path));
    /// <summary>
    /// A fresh snapshot on each read, so it has to be read again after a click.
    /// </summary>
    private (string Name, object?[] Args)[] Calls => _scripts.Calls.ToArray();

    /// <summary>
    /// With null, i == on is false for each toggle and all three go off, which the group permits
    /// because the template sets allowSwitchOff.
    /// </summary>
    private void SetTab(int? on)
    {
        for (int i = 0; i < 3; i++)
            Node("Tabs/T" + i).SceneObject.GetComponent<Toggle>()!.IsOn = i == on;
    }

    /// <summary>
    /// The name "0" is a reserved value for sound only: the button clicks, but no script function
    /// is called.
    /// </summary>
    [Fact]
    public void FunName_0_without_parameters_clicks_at_the_effect_volume_and_calls_nothing()
    {
        Click("Silent");
        Assert.Empty(Calls);
        Assert.Equal([0.4f], _stage.ClickVolumes);
    }

    /// <summary>
    /// Unlike "0", an empty name suppresses the sound as well. The volumes are checked before the
    /// second click, so the single sound found at the end belongs to Plain.
    /// </summary>
    [Fact]
    public void An_empty_name_does_nothing_at_all_and_a_plain_name_is_called_without_arguments()
    {
        Click("Empty");
        Assert.Empty(_stage.ClickVolumes);
        Click("Plain");
        var call = Assert.Single(Calls);
        Assert.Equal(("OnPlain", 0), (call.Name, call.Args.Length));
        Assert.Single(_stage.ClickVolumes);
    }

    /// <summary>
    /// The two handlers number the same toggles differently. With T1 on, OnClickFun counts toggles
    /// and passes 1, while OnClickFunEx counts children, Caption included, and passes 2. With none
    /// on, the first passes 2, the same as if T2 were chosen, and the second passes -1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2)]    // second toggle on: position 1 among toggles, child index 2 (a caption comes first)
    [InlineData(0, 0, 1)]
    [InlineData(null, 2, -1)] // none on: the last toggle's position; the module handler says -1
    public void A_toggle_group_gives_the_chosen_position_or_child_index(int? on, int position, int childIndex)
    {
        SetTab(on);
        Click("WithParams");
        Click("Module");
        Assert.Equal(position, Calls[0].Args[0]);
        // The converted parameters start at index 2 here, after the module and the function name.
        Assert.Equal(childIndex, Calls[1].Args[2]);
    }

    /// <summary>
    /// Each node gives one argument. T1 gives 1; M0 and M2 are on, so the mask is 1 + 4 = 5; the
    /// bare rectangle gives its name, the text its content and the stepper its current value.
    /// </summary>
    [Fact]
    public void Parameters_follow_the_node_kinds_in_order()
    {
        SetTab(1);
        // Moves the stepper from 10 to 20, so the test can tell the current value from the first
        // one.
        Node("Stepper").SceneObject.GetComponent<ValueList>()!.AddValue();
        Click("WithParams");
        var call = Assert.Single(Calls);
        Assert.Equal("OnParams", call.Name);
        Assert.Equal([1, 5, "Named", "hello", 20], call.Args);
    }

    /// <summary>
    /// The script function called is UIOnClick, not the one the button names; module and wanted
    /// function travel as its first two arguments and the converted parameters follow. The Tabs
    /// node appears in both roles: as the module it is passed as the Transform itself, as a
    /// parameter it becomes a number.
    /// </summary>
    [Fact]
    public void The_module_handler_names_module_and_function_first_and_always_clicks()
    {
        SetTab(null);
        Click("Module");
        var call = Assert.Single(Calls);
        Assert.Equal("UIOnClick", call.Name);
        Assert.Same(Node("Tabs"), call.Args[0]);
        Assert.Equal(["onTab", -1, 5, "Named"], call.Args[1..]);

        Click("ModuleWithout");   // no module: sound only
        Assert.Single(Calls);
        // One sound from each button: the missing module stops the call but not the click.
        Assert.Equal(2, _stage.ClickVolumes.Length);
    }

    /// <summary>
    /// B2 does not pass its template number 7: with usedChildIndex its place in the row, 2, is
    /// passed and also written to n.
    /// </summary>
    [Fact]
    public void Row_buttons_pass_their_number_or_their_index_and_their_own_sound()
    {
        Click("Row/B0");
        Click("Row/B1");
        Click("Row/B2");
        Assert.Equal([7, 7, 2], Calls.Select(c => c.Args[0]));
        Assert.All(Calls, c => Assert.Equal("OnSeat", c.Name));
        Assert.Equal(2, _stage.ClickVolumes.Length);   // B1 plays its own clip instead
        Assert.Single(_stage.Audio.Voices, v => v.Clip.Name.Contains("own"));
        Assert.Equal(2, Node("Row/B2").SceneObject.GetComponent<OnClickInt>()!.n);
    }

    /// <summary>
    /// Without t2 the call has one argument, not a second one that is null. These buttons make no
    /// click sound.
    /// </summary>
    [Fact]
    public void Node_buttons_pass_one_or_two_nodes()
    {
        Click("Pair");
        Click("One");
        Assert.Equal([Node("Named"), Node("Label")], Calls[0].Args);
        Assert.Equal([Node("Named")], Calls[1].Args);
        Assert.Empty(_stage.ClickVolumes);
    }

    /// <summary>
    /// The first assertion stands between press and release, so a handler that reported both only
    /// on release would fail.
    /// </summary>
    [Fact]
    public void Hold_buttons_report_press_and_release()
    {
        var at = ComponentStage.Center(Node("Hold"));
        _stage.World.ScriptedInput.Press(at.X, at.Y);
        _stage.Step();
        Assert.Equal(["OnHoldDown"], Calls.Select(c => c.Name));
        _stage.World.ScriptedInput.Release();
        _stage.Step();
        Assert.Equal(["OnHoldDown", "OnHoldUp"], Calls.Select(c => c.Name));
    }

    /// <summary>
    /// L4, L3, L2, Deep and the screen are the five ancestors. The screen's own flag is the one
    /// that changes; Deep keeps ActiveSelf true although its parent is now inactive.
    /// </summary>
    [Fact]
    public void HideSelf_five_levels_down_hides_the_screen_top_node_silently()
    {
        Click("Deep/L2/L3/L4/Hide");
        Assert.False(_screen.SceneObject.ActiveSelf);
        Assert.True(Node("Deep").SceneObject.ActiveSelf);
        Assert.Same(_screen, Node("Deep/L2/L3/L4/Hide").SceneObject.GetComponent<HideSelf>()!.root);
        Assert.Empty(_stage.ClickVolumes);
    }

    /// <summary>
    /// With isDestroy false the screen stays alive and active and just the sound is heard. With the
    /// default setting the whole screen goes, not merely the Inner node that holds the button.
    /// </summary>
    [Fact]
    public void CloseSelf_without_destroy_only_clicks_and_with_destroy_removes_the_screen()
    {
        Click("Deep/L2/L3/L4/Keep");
        Assert.Single(_stage.ClickVolumes);
        Assert.True(SceneObject.IsAlive(_screen) && _screen.SceneObject.ActiveSelf);

        var closable = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Closable");
        _stage.Step();
        _stage.Click(closable.Find("Inner/Close")!);
        // One more frame, so that the removal has taken effect before IsAlive is asked.
        _stage.Step();
        Assert.False(SceneObject.IsAlive(closable));
    }

    [Fact]
    public void A_button_outside_any_screen_finds_no_root_and_does_nothing()
    {
        // Placed straight under "main", with no screen above it, so the search for a root ends in
        // null and the handler must cope with that. It is called directly here, not through
        // pointer input.
        var stray = SceneObject.CreateUI("Stray", _stage.World.Scene.Find("main")!.Transform);
        var hide = stray.AddComponent<HideSelf>();
        hide.OnPointerClick(new PointerEventData(null));
        Assert.True(stray.ActiveSelf);
        Assert.Null(hide.root);
    }

    /// <summary>
    /// The template starts with PanelA inactive and PanelB active, so both assertions need a real
    /// change.
    /// </summary>
    [Fact]
    public void OnClickEnable_shows_and_hides_its_lists()
    {
        Click("Show");
        Assert.True(Node("PanelA").SceneObject.ActiveSelf);
        Assert.False(Node("PanelB").SceneObject.ActiveSelf);
        Assert.Empty(_stage.ClickVolumes);   // no default sound
    }

    /// <summary>
    /// This button has no function name in the template; its sound still follows the saved volume,
    /// 40 / 100.
    /// </summary>
    [Fact]
    public void Effect_buttons_click_and_call_nobody()
    {
        Click("Effect");
        Assert.Empty(Calls);
        Assert.Equal([0.4f], _stage.ClickVolumes);
    }
}
