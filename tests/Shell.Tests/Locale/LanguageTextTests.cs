/*
 * Covers LanguageText and its two sources of text. Until ScriptCallbacks.StartFlag is raised, a
 * key is looked up in the table LanguageData has preloaded; afterwards key and parameters go to
 * the Lua function LocalizeText, which is then responsible for the text. A stub of that function
 * records its calls, and the tests compare the record with the content of the widgets.
 */
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Locale;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.Locale;

/// <summary>Texts by key: the shell's own table before the scripts run, the scripts' "LocalizeText" after.</summary>
public sealed class LanguageTextTests : IDisposable
{
    private const string Screen = """
        { "name": "Screen", "rect": { "sizeDelta": [800, 600] },
          "children": [
            { "name": "Tip", "components": [ { "type": "Text", "content": "-" }, { "type": "LanguageText", "key": "hi", "param": ["Ann", "key_gold"] } ] },
            { "name": "Plain", "components": [ { "type": "Text", "content": "as built" } ] } ] }
        """;

    private readonly LocalizedHall _hall = new(Screen);
    private readonly LuaHost _lua = new(new LuaHostOptions());

    /// <summary>
    /// The stub notes node, key and parameters but sets no text, so any change in a widget's
    /// content must come from the shell.
    /// </summary>
    public LanguageTextTests() => _lua.DoString("""
        calls = {}
        function LocalizeText(t, key, ...)
          calls[#calls + 1] = t.SceneObject.Name .. "|" .. key .. "|" .. table.concat({ ... }, ",")
        end
        """, "test");

    /// <summary>
    /// The flag is static: left raised, it would start the next test in script mode.
    /// </summary>
    public void Dispose()
    {
        _lua.Dispose(); // also lowers the started flag
        _hall.Dispose();
    }

    /// <summary>
    /// Dropping empty entries turns "no calls" into an empty array instead of one empty string.
    /// Names, keys and parameters must not contain a semicolon.
    /// </summary>
    private string[] Calls() => _lua.Evaluate<string>("return table.concat(calls, ';')")!.Split(';', StringSplitOptions.RemoveEmptyEntries);
    private Transform Node(string name) => _hall.Node(name).Transform;
    private string TextOf(string name) => _hall.Node(name).GetComponent<Text>()!.Content;

    [Fact]
    public void Before_the_scripts_start_keys_show_the_shell_table_and_no_script_is_called()
    {
        Assert.Equal("你好 Ann，你有 金币", TextOf("Tip"));

        Qmx_UIAPI.Qmx_SetLanguageText(Node("Tip"), "100002", null);
        Assert.Equal("正在加载", TextOf("Tip"));
        // Plain has no LanguageText, so before the scripts start the call changes nothing.
        Qmx_UIAPI.Qmx_SetLanguageText(Node("Plain"), "100002", null);
        Assert.Equal("as built", TextOf("Plain"));
        Assert.Empty(Calls());
    }

    [Fact]
    public void A_key_without_text_leaves_the_widget_as_it_was()
    {
        // LanguageData.Get returns an empty string for this key, which must not blank the widget.
        Qmx_UIAPI.Qmx_SetLanguageText(Node("Tip"), "nope", null);
        Assert.Equal("你好 Ann，你有 金币", TextOf("Tip"));
    }

    [Fact]
    public void Once_the_scripts_run_the_component_hands_its_key_to_them_once()
    {
        ScriptCallbacks.StartFlag = true;
        Qmx_UIAPI.Qmx_SetLanguageText(Node("Tip"), "gold", ["x", "y"]);
        Assert.Equal(["Tip|gold|x,y"], Calls());
        Assert.Equal("你好 Ann，你有 金币", TextOf("Tip")); // the script sets the text, not the shell

        // The component repeats the key and parameters it was last given, not the "hi" from the
        // template.
        LanguageManager.RaiseOnLocalize();
        Assert.Equal(["Tip|gold|x,y", "Tip|gold|x,y"], Calls());
    }

    [Fact]
    public void Once_the_scripts_run_a_node_without_the_component_goes_to_them_too()
    {
        ScriptCallbacks.StartFlag = true;
        // Null parameters reach the script as none, hence nothing after the last bar.
        Qmx_UIAPI.Qmx_SetLanguageText(Node("Plain"), "100002", null);
        Qmx_UIAPI.Qmx_SetLanguageText(Node("Plain"), "hi", ["Ann"]);
        Assert.Equal(["Plain|100002|", "Plain|hi|Ann"], Calls());
        Assert.Equal("as built", TextOf("Plain"));
    }

    [Fact]
    public void A_disabled_text_is_not_localized_until_enabled()
    {
        var tip = _hall.Node("Tip");
        tip.GetComponent<LanguageText>()!.Enabled = false;
        ScriptCallbacks.StartFlag = true;
        LanguageManager.RaiseOnLocalize();
        Assert.Empty(Calls());

        tip.GetComponent<LanguageText>()!.Enabled = true;
        // The script receives key_gold unresolved; only the shell's own table replaces it with 金币.
        Assert.Equal(["Tip|hi|Ann,key_gold"], Calls());
    }
}
