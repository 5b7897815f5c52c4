using Qmx.Engine;

namespace Qmx.Shell.Locale;

/// <summary>
/// The current language: a stored user choice, else a stored default, else the device's language.
/// The table of enabled languages comes from "locale/config/LanguageCodeConfig" and is read once,
/// on the first question, so the first read must come after the locale bundle is loaded. Each world
/// keeps its own language state.
/// </summary>
public static class LanguageManager
{
    public const string LanguageSettingKey = "LanguageSetting";
    public const string LanguageDefaultKey = "LanguageDefault";
    public const string CodeConfigPath = "locale/config/LanguageCodeConfig";

    private static World CurrentWorld => World.Current ?? throw new InvalidOperationException("the language manager needs a running world");

    /// <summary>What the language manager knows in one world.</summary>
    private sealed class LanguageState
    {
        public Dictionary<int, string>? m_LanguageCode;
        public int m_Language;
        public int m_defaultLanguage;
        public readonly List<IUpdatableLocalization> localizedComponents = [];
        public Action? OnLocalize;
    }

    private static LanguageState State => WorldServices.Current.GetOrAdd<LanguageState>();

    /// <summary>Raised by the game API's "Qmx_OnLocalize"; key-based components listen while enabled.</summary>
    public static event Action? OnLocalize
    {
        add => State.OnLocalize += value;
        remove => State.OnLocalize -= value;
    }

    public static int Language
    {
        get
        {
            EnsureInitialised();
            var state = State;
            return state.m_Language != 0 ? state.m_Language : state.m_defaultLanguage;
        }
        set
        {
            var state = State;
            state.m_Language = value;
            // A component may remove itself while refreshing; walk a snapshot.
            foreach (var component in state.localizedComponents.ToArray())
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
            var state = State;
            if (table.TryGetValue(state.m_Language, out var code))
                return code;
            if (table.TryGetValue(state.m_defaultLanguage, out code))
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
        State.m_defaultLanguage = value;
        var prefs = CurrentWorld.Prefs;
        prefs.SetInt(LanguageDefaultKey, value);
        prefs.SaveSoon();
    }

    public static void RegisterLocalizedComponent(IUpdatableLocalization component)
    {
        var components = State.localizedComponents;
        if (!components.Contains(component))
            components.Add(component);
    }

    public static void RemoveLocalizedComponent(IUpdatableLocalization component) =>
        State.localizedComponents.Remove(component);

    /// <summary>Calls every subscriber of <see cref="OnLocalize"/> once; nothing when there is none.</summary>
    public static void RaiseOnLocalize() => State.OnLocalize?.Invoke();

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
        var state = State;
        if (state.m_LanguageCode is not null)
            return state.m_LanguageCode;

        var table = new Dictionary<int, string>();
        state.m_LanguageCode = table;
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
        state.m_defaultLanguage = prefs.GetInt(LanguageDefaultKey, 0);
        state.m_Language = prefs.GetInt(LanguageSettingKey, 0);
        if (state.m_Language == 0)
        {
            string device = getSystemLanguageCode();
            if (device.Length > 0)
            {
                foreach (var (id, code) in table)
                {
                    if (code == device)
                    {
                        state.m_Language = id;
                        break;
                    }
                }
            }
        }
        return table;
    }
}
