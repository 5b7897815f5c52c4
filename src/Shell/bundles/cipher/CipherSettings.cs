using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qmx.Shell.Bundles;

/// <summary>
/// The settings both the client and the Bundler read so that they agree on how bundles are
/// enciphered and named: the 32-bit cipher key, the salt of the short digest names and the
/// platform suffix. The defaults are the values the shipped content was built with.
/// </summary>
/// <remarks>
/// Settings file (JSON, "qmx-settings.json" next to the executable), section "content":
/// <code>{ "content": { "cipherKey": "0x5C71E0A9", "nameSalt": "mowqirn", "platformSuffix": "@android", "enciphered": true } }</code>
/// The key may be written as a decimal number or a "0x" hex text. Missing members keep their defaults.
/// </remarks>
public sealed record CipherSettings
{
    public const string DefaultFileName = "qmx-settings.json";
    public const string SectionName = "content";

    /// <summary>The cipher key value; its 4 little-endian bytes are the key bytes.</summary>
    public uint CipherKey { get; init; } = 0x5C71E0A9;

    /// <summary>Salt appended to a bundle's logical name before its short digest is taken.</summary>
    public string NameSalt { get; init; } = "mowqirn";

    /// <summary>Suffix of every bundle file and of the manifest bundle's name.</summary>
    public string PlatformSuffix { get; init; } = "@android";

    /// <summary>Whether bundles are enciphered and named by digest.</summary>
    public bool Enciphered { get; init; } = true;

    public static CipherSettings Default { get; } = new();

    /// <summary>
    /// Reads the "content" section of a settings file. A missing file gives the defaults;
    /// a file that is not valid JSON or holds a bad value is an error naming the file.
    /// </summary>
    public static CipherSettings Load(string path)
    {
        if (!File.Exists(path))
            return Default;
        try
        {
            return FromJson(File.ReadAllText(path));
        }
        catch (OverflowException e)
        {
            throw new InvalidDataException($"{path}: bad content settings: cipherKey: give a number from 0 to 4294967295 (decimal or 0x hex)", e);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            throw new InvalidDataException($"{path}: bad content settings: {OneLine(e.Message)}", e);
        }
    }

    private static string OneLine(string text) => string.Join(" ", text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    /// <summary>Settings next to the running executable (the client's and the Bundler's default).</summary>
    public static CipherSettings LoadBesideExecutable() =>
        Load(Path.Combine(AppContext.BaseDirectory, DefaultFileName));

    public static CipherSettings FromJson(string json)
    {
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (root is not JsonObject obj || obj[SectionName] is not JsonObject section)
            return Default;
        var result = Default;
        if (section["cipherKey"] is JsonNode key)
        {
            try
            {
                result = result with { CipherKey = ParseKey(key) };
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
            {
                throw new FormatException("cipherKey: give a number from 0 to 4294967295 (decimal or 0x hex)", e);
            }
        }
        if (section["nameSalt"] is JsonNode salt)
            result = result with { NameSalt = salt.GetValue<string>() };
        if (section["platformSuffix"] is JsonNode suffix)
            result = result with { PlatformSuffix = CheckSuffix(suffix.GetValue<string>()) };
        if (section["enciphered"] is JsonNode enc)
            result = result with { Enciphered = enc.GetValue<bool>() };
        return result;
    }

    /// <summary>Applies "key=value" overrides (command line): cipherKey, nameSalt, platformSuffix, enciphered.</summary>
    public CipherSettings WithOverride(string name, string value) => name switch
    {
        "cipherKey" => this with { CipherKey = ParseKey(value) },
        "nameSalt" => this with { NameSalt = value },
        "platformSuffix" => this with { PlatformSuffix = value },
        "enciphered" => this with { Enciphered = bool.Parse(value) },
        _ => throw new ArgumentException($"unknown content setting '{name}'", nameof(name)),
    };

    // The suffix ends every bundle's file name: a separator or a character no file name may hold
    // would put bundles somewhere else than the content folder.
    private static string CheckSuffix(string suffix) =>
        suffix.IndexOfAny(['/', '\\', '\0']) < 0 && suffix.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && suffix is not ("." or "..")
            ? suffix
            : throw new FormatException($"platformSuffix: '{suffix}' may not hold a path separator or a character file names cannot hold");

    private static uint ParseKey(JsonNode node) =>
        node.GetValueKind() == JsonValueKind.Number ? node.GetValue<uint>() : ParseKey(node.GetValue<string>());

    public static uint ParseKey(string text)
    {
        text = text.Trim();
        if (text.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
            return uint.Parse(text.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return uint.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }
}
