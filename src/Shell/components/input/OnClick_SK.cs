/*
 * Start fills the input field from the stored preference, and a click saves the shown text there
 * before passing it to the script.
 */
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Game;

namespace Qmx.Shell.Components;

/// <summary>The test login button: remembers the typed account name and hands it to <see cref="fun"/>.</summary>
public sealed class OnClick_SK : Component, IPointerClickHandler
{
    public const string PreferenceKey = "test_login";
    public const string Prompt = "请输入你的测试号位的名字";

    public string fun = "";
    public Text? namer;

    protected override void Start()
    {
        // The field is sought on the parent of namer; if either is missing, nothing is filled in.
        if (namer?.Transform.Parent?.SceneObject.GetComponent<InputField>() is { } field)
            field.Text = StoredPreferences.LoadString(World.Prefs, PreferenceKey, Prompt);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        string text = namer?.Content ?? "";
        // An empty name leaves the stored one untouched and calls no script.
        if (text.Length == 0)
            return;
        StoredPreferences.SaveString(World.Prefs, PreferenceKey, text);
        ScriptCallbacks.Call(fun, text);
    }
}
