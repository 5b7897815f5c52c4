using System.Text.Json;

namespace Qmx.Shell.Locale;

/// <summary>Reading the locale tables out of the loaded bundles.</summary>
internal static class LocaleText
{
    /// <summary>The text of a localized text asset, or null when there is none.</summary>
    public static string? Load(string path) =>
        Qmx.Shell.Bundles.Qmx_ResTools_888.Qmx_LoadLocale_888<Qmx.Engine.Assets.TextAsset>(path, typeof(Qmx.Engine.Assets.TextAsset))?.Text;

    /// <summary>Parses a table; null when the text is not JSON of that shape.</summary>
    public static T? Parse<T>(string text) where T : class
    {
        try
        {
            var shape = (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>?)LocaleJson.Default.GetTypeInfo(typeof(T))
                ?? throw new InvalidOperationException($"no locale table reader for {typeof(T).Name}");
            return JsonSerializer.Deserialize(text, shape);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
