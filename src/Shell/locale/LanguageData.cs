using System.Globalization;
using Qmx.Engine;

namespace Qmx.Shell.Locale;

/// <summary>
/// The text table the shell itself uses before the scripts run (the loading screen), and text
/// formatting with numbered placeholders. Each world has its own table.
/// </summary>
public static class LanguageData
{
    // A world's table, as one of its services.
    private sealed class TextTable() : Dictionary<string, string>(StringComparer.Ordinal);

    // The table of the current world; null until the first load.
    private static Dictionary<string, string>? m_TextDictionary => WorldServices.Current.Get<TextTable>();

    public static bool LoadConfig(string path)
    {
        var table = WorldServices.Current.GetOrAdd<TextTable>();
        var text = LocaleText.Load(path);
        if (string.IsNullOrEmpty(text))
        {
            Log.Error(path + "配置文件缺失");
            return false;
        }
        var config = LocaleText.Parse<LanguageConfig>(text);
        if (config?.items is null)
            return true;
        foreach (var item in config.items)
        {
            if (item?.key is null)
                continue;
            table[item.key] = item.val ?? "";
        }
        return true;
    }

    public static bool LoadPreloadConfig() =>
        LoadConfig(string.Format(CultureInfo.InvariantCulture, "locale/config/preload_{0}_config", LanguageManager.LanguageCode));

    public static string Get(string key)
    {
        if (m_TextDictionary is not { } table)
            return "";
        if (table.TryGetValue(key, out var text))
        {
            if (text.Length == 0)
                Log.Error(string.Format(CultureInfo.InvariantCulture, "未配置key为{0} 语言为{1}文本", key, LanguageManager.Language));
            return text;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "未配置key为{0}的文本", key));
        return "";
    }

    public static string GetStr(string key, params string[]? ps)
    {
        string text = Get(key);
        if (ps is null || text.Length == 0)
            return text;
        for (int i = 0; i < ps.Length; i++)
        {
            string value = ps[i] ?? "";
            // An argument "key_title" is replaced by the text stored under "title".
            if (value.StartsWith("key_", StringComparison.Ordinal))
                value = Get(value[4..]);
            // Placeholders are filled in turn over the growing result, so "{0}" with the arguments
            // "{1}" and "x" ends as "x".
            text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", value, StringComparison.Ordinal);
        }
        return text;
    }
}
