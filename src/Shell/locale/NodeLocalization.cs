using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Locale;

/// <summary>Localizing a node by key from outside its components.</summary>
public static class NodeLocalization
{
    /// <summary>
    /// Through the node's <see cref="LanguageText"/> when it has one, else, once the scripts run, through
    /// the script callback "LocalizeText". Before that a node without the component is left as it is.
    /// </summary>
    public static void SetLanguageText(Transform? t, string key, string[]? ps)
    {
        if (!SceneObject.IsAlive(t))
            return;
        if (t!.GetComponent<Text>() is { } text)
            LegacyTextRepair.Apply(text, "SetLanguageText");
        if (t.GetComponent<LanguageText>() is { } language)
        {
            language.setText(key, ps);
            return;
        }
        if (ScriptCallbacks.StartFlag)
            LanguageText.CallLocalizeText(t, key, ps);
    }
}
