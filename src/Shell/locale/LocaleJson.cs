using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qmx.Shell.Locale;

/// <summary>
/// Readers of the locale tables made at build time. The locale tables are the first JSON the boot
/// reads, and reflection-based reading cost a sixth of a second of every start.
/// </summary>
[JsonSourceGenerationOptions(
    AllowTrailingCommas = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(LanguageCodeConfig))]
[JsonSerializable(typeof(LanguageConfig))]
internal sealed partial class LocaleJson : JsonSerializerContext;
