using Qmx.Shell.Locale;

namespace Qmx.Shell.ScriptApi.Game;

public static partial class Qmx_GameAPI
{
    public static void Qmx_SetLanguage(int value) => LanguageManager.Language = value;

    public static void Qmx_SetDefaultLanguage(int value, bool useDefault) => LanguageManager.setDefaultLanguage(value, useDefault);

    public static int Qmx_GetLanguage() => LanguageManager.Language;

    public static string Qmx_GetLanguageCode() => LanguageManager.LanguageCode;

    /// <summary>Tells the localized components that listen to re-read their texts; nothing when none listens.</summary>
    public static void Qmx_OnLocalize() => LanguageManager.RaiseOnLocalize();
}
