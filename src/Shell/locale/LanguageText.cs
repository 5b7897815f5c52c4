using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Locale;

/// <summary>
/// Keeps a text widget in the current language by key. Before the scripts run it shows the
/// shell's own text table; once they run it hands the key and its parameters to "LocalizeText".
/// </summary>
public sealed class LanguageText : LocalizedComponent
{
    public const string LocalizeTextCallback = "LocalizeText";

    public string key = "";
    public string[]? param;

    public void setText(string k, string[]? ps)
    {
        key = k ?? "";
        param = ps;
        Localize();
    }

    public override void Localize()
    {
        if (string.IsNullOrEmpty(key) || GetComponent<Text>() is not { } text)
            return;
        LegacyTextRepair.Apply(text, "LanguageText.Localize");
        if (ScriptCallbacks.StartFlag)
        {
            CallLocalizeText(Transform, key, param);
            return;
        }
        string value = LanguageData.GetStr(key, param);
        if (value.Length > 0)
            text.Content = value;
        LegacyTextRepair.AdjustFit(text, "LanguageText.PreLua");
    }

    /// <summary>"LocalizeText"(transform, key, parameters...): the scripts set the text themselves.</summary>
    internal static void CallLocalizeText(Transform t, string key, string[]? ps)
    {
        var args = new object?[2 + (ps?.Length ?? 0)];
        args[0] = t;
        args[1] = key;
        ps?.CopyTo(args, 2);
        ScriptCallbacks.Call(LocalizeTextCallback, args);
    }
}
