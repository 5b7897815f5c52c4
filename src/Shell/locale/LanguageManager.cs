using Qmx.Engine;

namespace Qmx.Shell.Locale;

/// <summary>
/// The current language: a stored user choice, else a stored default, else the device's language.
/// The table of enabled languages comes from "locale/config/LanguageCodeConfig" and is read once,
/// on the first question, so the first read must come after the locale bundle is loaded.
/// </summary>
public static class LanguageManager
{
    public const string LanguageSettingKey = "LanguageSetting";
    public const string LanguageDefaultKey = "LanguageDefault";
    public const string CodeConfigPath = "locale/config/LanguageCodeConfig";

    private static World CurrentWorld => World.Current ?? throw new InvalidOperationException("the language manager needs a running world");

    private static Dictionary<int, string>? m_LanguageCode;
    private static int m_Language;
    private static int m_defaultLanguage;
    private static readonly List<IUpdatableLocalization> localizedComponents = [];

    /// <summary>Raised by the game API's "Qmx_OnLocalize"; key-based components listen while enabled.</summary>
    public static event Action? OnLocalize;

    public static int Language
    {
        get
        {
            EnsureInitialised();
            return m_Language != 0 ? m_Language : m_defaultLanguage;
        }
        set
        {
            m_Language = value;
            // A component may remove itself while refreshing; walk a snapshot.
            foreach (var component in localizedComponents.ToArray())
                component.UpdateLocalization();
            var prefs = CurrentWorld.Prefs;
            prefs.SetInt(LanguageSettingKey, value);
            prefs.SaveSoon();
        }
    }

    public static string LanguageCode
    {
        get
        {
            var table = EnsureInitialised();
            if (table.TryGetValue(m_Language, out var code))
                return code;
            if (table.TryGetValue(m_defaultLanguage, out code))
                return code;
            return "";
        }
    }

    /// <summary>The enabled languages, number to code (empty when the configuration was missing).</summary>
    public static IReadOnlyDictionary<int, string> LanguageCodes => EnsureInitialised();

    public static void setDefaultLanguage(int value, bool useDefault)
    {
        if (useDefault)
            Language = value;
        m_defaultLanguage = value;
        var prefs = CurrentWorld.Prefs;
        prefs.SetInt(LanguageDefaultKey, value);
        prefs.SaveSoon();
    }

    public static void RegisterLocalizedComponent(IUpdatableLocalization component)
    {
        if (!localizedComponents.Contains(component))
            localizedComponents.Add(component);
    }

    public static void RemoveLocalizedComponent(IUpdatableLocalization component) =>
        localizedComponents.Remove(component);

    /// <summary>Calls every subscriber of <see cref="OnLocalize"/> once; nothing when there is none.</summary>
    public static void RaiseOnLocalize() => OnLocalize?.Invoke();

    /// <summary>"zh" for any Chinese device language, "en" for English, else empty.</summary>
    public static string getSystemLanguageCode()
    {
        string language = CurrentWorld.Device.SystemLanguage;
        if (language.StartsWith("zh", StringComparison.OrdinalIgnoreCase) || language.StartsWith("Chinese", StringComparison.OrdinalIgnoreCase))
            return "zh";
        if (language.StartsWith("en", StringComparison.OrdinalIgnoreCase))
            return "en";
        return "";
    }

    private static Dictionary<int, string> EnsureInitialised()
    {
        if (m_LanguageCode is not null)
            return m_LanguageCode;

        var table = new Dictionary<int, string>();
        m_LanguageCode = table;
        var text = LocaleText.Load(CodeConfigPath);
        if (!string.IsNullOrEmpty(text) && LocaleText.Parse<LanguageCodeConfig>(text)?.items is { } items)
        {
            foreach (var item in items)
            {
                // The first enabled occurrence of a number wins.
                if (item is { state: not 0, code: not null })
                    table.TryAdd(item.id, item.code);
            }
        }

        var prefs = CurrentWorld.Prefs;
        m_defaultLanguage = prefs.GetInt(LanguageDefaultKey, 0);
        m_Language = prefs.GetInt(LanguageSettingKey, 0);
        if (m_Language == 0)
        {
            string device = getSystemLanguageCode();
            if (device.Length > 0)
            {
                foreach (var (id, code) in table)
                {
                    if (code == device)
                    {
                        m_Language = id;
                        break;
                    }
                }
            }
        }
        return table;
    }

    /// <summary>Back to the state of process start.</summary>
    public static void Reset()
    {
        m_LanguageCode = null;
        m_Language = 0;
        m_defaultLanguage = 0;
        localizedComponents.Clear();
        OnLocalize = null;
    }
}
