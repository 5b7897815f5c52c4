using System.Text.Json;

namespace Qmx.Shell.Locale;

/// <summary>Reading the locale tables out of the loaded bundles.</summary>
internal static class LocaleText
{
    private static readonly JsonSerializerOptions Options = new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>The text of a localized text asset, or null when there is none.</summary>
    public static string? Load(string path) =>
        Qmx.Shell.Bundles.Qmx_ResTools_888.Qmx_LoadLocale_888<Qmx.Engine.Assets.TextAsset>(path, typeof(Qmx.Engine.Assets.TextAsset))?.Text;

    /// <summary>Parses a table; null when the text is not JSON of that shape.</summary>
    public static T? Parse<T>(string text) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
