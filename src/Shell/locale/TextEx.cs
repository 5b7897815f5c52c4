/*
 * Shows one of its own template texts in a Text widget: Start registers it with LanguageManager
 * and fills the text, UpdateLocalization picks the words again, and OnDestroy unregisters it.
 */
using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Locale;

/// <summary>A text with its words for each language in the template; language number 1 falls back to <see cref="ch"/>.</summary>
public sealed class TextEx : Component, IUpdatableLocalization
{
    public Text? uiText;
    public string ch = "";
    public string en = "";
    public string[]? languageArray;

    protected override void Start()
    {
        uiText ??= GetComponent<Text>();
        if (uiText is null)
            return;
        LanguageManager.RegisterLocalizedComponent(this);
        UpdateLocalization();
    }

    protected override void OnDestroy() => LanguageManager.RemoveLocalizedComponent(this);

    public void UpdateLocalization()
    {
        uiText ??= GetComponent<Text>();
        if (!SceneObject.IsAlive(uiText))
            return;
        LegacyTextRepair.Apply(uiText!, "TextEx.UpdateLocalization");
        int n = LanguageManager.Language;
        // Language numbers count from 1: 2 reads array[1], while 0, or 3 with two entries, takes
        // the else branch.
        if (n > 0 && languageArray is { } array && array.Length >= n)
        {
            // A null entry blanks the text; en and ch are not tried.
            uiText!.Content = array[n - 1] ?? "";
        }
        else
        {
            if (!string.IsNullOrEmpty(en))
                uiText!.Content = en;
            // Runs after en so that ch wins for language 1; with both empty the old text stays.
            if (n == 1 && !string.IsNullOrEmpty(ch))
                uiText!.Content = ch;
        }
        LegacyTextRepair.AdjustFit(uiText!, "TextEx.UpdateLocalization");
    }
}
