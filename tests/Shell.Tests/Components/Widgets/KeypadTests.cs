/*
 * Checks the InputNumber keypad by clicking its keys through the stage and reading the six slot
 * labels, the digit count and the script calls. Open must run first, as it sets the screen that
 * Press, Shown and Keypad use. A digit goes into the next free slot, and the one that fills the
 * sixth hands the whole number to the function named in FunName. Tests that look at the call
 * create their script recorder or Lua host before opening the screen.
 */
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.Bundles;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Components.Widgets;

/// <summary>The six-slot number keypad, pressed through the event system.</summary>
public sealed class KeypadTests : IDisposable
{
    // Twelve keys in rows of four (by position: 1..9, clear, 0, delete) and six slots below them.
    private static string Screen(string funName)
    {
        // Integer division gives the row and the remainder the column: K6 is in row 1, column 2,
        // at (50, 150). With 100 between centres and keys 80 wide, no two overlap.
        var keys = string.Join(",\n", Enumerable.Range(0, 12).Select(i =>
            $$"""{ "name": "K{{i}}", "rect": { "anchoredPosition": [{{-150 + i % 4 * 100}}, {{250 - i / 4 * 100}}], "sizeDelta": [80, 80] }, "components": [ { "type": "Image" }, { "type": "Button" } ] }"""));
        // Each label starts with the text x, so a keypad that failed to hide its slots at the
        // start would show up in Shown.
        var slots = string.Join(",\n", Enumerable.Range(0, 6).Select(i =>
            $$"""{ "name": "S{{i}}", "rect": { "anchoredPosition": [{{-250 + i * 100}}, -200], "sizeDelta": [80, 80] }, "children": [ { "name": "Text", "rect": { "sizeDelta": [80, 80] }, "components": [ { "type": "Text", "content": "x" } ] } ] }"""));
        return $$"""
            { "name": "Keypad", "rect": { "sizeDelta": [1280, 720] },
              "components": [ { "type": "InputNumber", "inputNode": "Keys", "displayNode": "Slots", "FunName": "{{funName}}" } ],
              "children": [
                { "name": "Keys", "rect": { "sizeDelta": [600, 400] }, "children": [ {{keys}} ] },
                { "name": "Slots", "rect": { "sizeDelta": [600, 100] }, "children": [ {{slots}} ] },
                { "name": "Plain", "rect": { "anchoredPosition": [500, 300], "sizeDelta": [10, 10] } } ] }
            """;
    }

    /// <summary>
    /// Silent is the same screen with an empty FunName. The replaced text includes its quotes, so
    /// it matches the root's name and nothing else.
    /// </summary>
    private readonly ComponentStage _stage = new(kit => kit
        .Write("hall/ui/Keypad.json", Screen("OnNumber"))
        .Write("hall/ui/Silent.json", Screen("").Replace("\"Keypad\"", "\"Silent\"")));
    private Transform _screen = null!;

    public void Dispose() => _stage.Dispose();

    private Transform Open(string name = "Keypad")
    {
        _screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/" + name);
        _stage.Step();
        return _screen;
    }

    /// <summary>
    /// Takes key positions, not digits: 0 to 8 enter 1 to 9, 9 clears, 10 enters 0 and 11 deletes.
    /// </summary>
    private void Press(params int[] keys)
    {
        foreach (int k in keys)
            _stage.Click(_screen.Find("Keys/K" + k)!);
    }

    /// <summary>What each slot shows: its digit, or "" while its text is hidden.</summary>
    private string[] Shown => Enumerable.Range(0, 6).Select(i =>
    {
        var label = _screen.Find($"Slots/S{i}/Text")!.SceneObject;
        // A hidden label counts as empty whatever text it still holds, so deleting may leave the
        // old digit in it.
        return label.ActiveSelf ? label.GetComponent<Text>()!.Content : "";
    }).ToArray();

    private InputNumber Keypad => _screen.SceneObject.GetComponent<InputNumber>()!;

    [Theory]
    [InlineData(new int[0], new[] { "", "", "", "", "", "" }, 0)]                      // the slots start hidden
    [InlineData(new[] { 0, 10, 2 }, new[] { "1", "0", "3", "", "", "" }, 3)]
    [InlineData(new[] { 0, 10, 2, 11 }, new[] { "1", "0", "", "", "", "" }, 2)]       // delete takes the last digit
    [InlineData(new[] { 11, 11, 4 }, new[] { "5", "", "", "", "", "" }, 1)]           // delete on empty does nothing
    [InlineData(new[] { 3, 4, 9 }, new[] { "", "", "", "", "", "" }, 0)]              // clear
    [InlineData(new[] { 8, 7, 6, 5, 4, 3, 2, 1 }, new[] { "9", "8", "7", "6", "5", "4" }, 6)] // extra digits are ignored
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 11, 8 }, new[] { "1", "2", "3", "4", "5", "9" }, 6)]
    public void Keys_fill_and_empty_the_slots_in_order(int[] keys, string[] shown, int count)
    {
        // Two of the cases fill all six slots and so trigger the script call; the recorder is
        // there to take it.
        using var scripts = new RecordingScripts();
        Open();
        Press(keys);
        Assert.Equal(shown, Shown);
        Assert.Equal(count, Keypad.inputCount);
    }

    [Fact]
    public void The_digit_that_fills_the_last_slot_hands_the_whole_number_to_the_script_once()
    {
        using var lua = new RecordingLua();
        // math.type tells an integer from a float, so the checks below also fix the number type
        // that Lua receives.
        lua.Host.DoString("""
            got = {}
            function OnNumber(n) got[#got + 1] = math.type(n) .. ":" .. tostring(n) end
            """);
        Open();
        Press(0, 1, 2, 3, 4);
        // Five digits are one short of full, so nothing may have been reported yet.
        Assert.Equal(0, lua.Host.Evaluate<int>("return #got"));
        Press(5);
        Press(6, 7);                  // full: ignored, no second call
        Assert.Equal("integer:123456", lua.Host.Evaluate<string>("return table.concat(got, ',')"));
        // Delete turns 123456 into 12345, and key 10 then adds a 0, giving 123450. Becoming full
        // again counts as a new entry.
        Press(11, 10);                // shortened and filled again: a new number
        Assert.Equal("integer:123456,integer:123450", lua.Host.Evaluate<string>("return table.concat(got, ',')"));
    }

    [Fact]
    public void A_number_with_leading_zeros_keeps_only_its_value()
    {
        using var scripts = new RecordingScripts();
        Open();
        Press(10, 10, 0, 10, 10, 1);  // 0 0 1 0 0 2
        var call = Assert.Single(scripts.Calls);
        // The digits 001002 arrive as the long 1002, so a script cannot tell how many zeros were
        // typed in front.
        Assert.Equal(("OnNumber", (object?)1002L), (call.Name, call.Args.Single()));
    }

    [Fact]
    public void Without_a_function_name_a_full_entry_calls_nothing()
    {
        using var scripts = new RecordingScripts();
        Open("Silent");
        Press(0, 1, 2, 3, 4, 5);
        Assert.Equal(["1", "2", "3", "4", "5", "6"], Shown);
        Assert.Empty(scripts.Calls);
    }

    [Fact]
    public void Qmx_ClearInput_empties_the_keypad_and_ignores_nodes_without_one()
    {
        using var scripts = new RecordingScripts();
        Open();
        Press(0, 1, 2, 3, 4, 5);
        Assert.Single(scripts.Calls);
        // Neither null nor a node without a keypad may throw or touch the open keypad, whose count
        // stays at 6.
        Qmx_UIAPI.Qmx_ClearInput(null);
        Qmx_UIAPI.Qmx_ClearInput(_screen.Find("Plain"));
        Assert.Equal(6, Keypad.inputCount);

        Qmx_UIAPI.Qmx_ClearInput(_screen);
        Assert.Equal(["", "", "", "", "", ""], Shown);
        Assert.Equal(0, Keypad.inputCount);
        Press(6, 6, 6, 6, 6, 6);      // the slots take digits again from the first
        Assert.Equal(["7", "7", "7", "7", "7", "7"], Shown);
        // Calls[0] is the 123456 from before the clearing, so the new number is the second call.
        Assert.Equal(777777L, scripts.Calls[1].Args[0]);
    }

    [Fact]
    public void Qmx_ClearInput_reaches_the_keypad_from_Lua()
    {
        using var lua = new RecordingLua("OnNumber");
        Open();
        Press(0, 1);
        // Hands the screen's Transform to Lua as a global, so the script can pass it back to the
        // API as an argument.
        lua.Host.SetGlobal("keypad", _screen);
        lua.Host.DoString("Qmx_UIAPI.Qmx_ClearInput(keypad); Qmx_UIAPI.Qmx_ClearInput(nil)");
        Assert.Equal(0, Keypad.inputCount);
        Assert.All(Shown, s => Assert.Equal("", s));
    }
}
