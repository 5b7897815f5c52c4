using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Qmx.Engine;

namespace Qmx.Shell.Bundles;

/// <summary>
/// How the client updates its content: where the upgrade guide is, the public key its signature
/// must verify with, and how patient downloads are. Read from the "update" section of the settings
/// file next to the executable.
/// </summary>
/// <remarks>
/// <code>{ "update": { "guideUrl": "http://127.0.0.1:8080/upgrade-guide.xml", "publicKey": "base64 of 32 bytes", "stallSeconds": 20, "attempts": 4,
///   "minBytesPerSecond": 4096, "playNowSeconds": 30, "maxGuideMB": 16 } }</code>
/// No guide address means no update check. With a public key, a guide without a good signature
/// ("GUIDE.sig" beside it) is refused; without one, only a guide on this machine (loopback) is
/// taken, unsigned.
/// </remarks>
public sealed record UpgradeSettings
{
    public const string SectionName = "update";

    /// <summary>The address of the upgrade guide; empty: no update check.</summary>
    public string GuideUrl { get; init; } = "";

    /// <summary>The Ed25519 public key (base64 of its 32 bytes) guides are signed for; empty: unsigned guides are taken from loopback only.</summary>
    public string PublicKey { get; init; } = "";

    /// <summary>A download that receives nothing for this long fails (and is tried again).</summary>
    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Attempts per download; transient failures are retried with a growing delay.</summary>
    public int Attempts { get; init; } = 4;

    /// <summary>A download slower than this over <see cref="StallTimeout"/> counts as stalled; 0 takes any speed.</summary>
    public long MinBytesPerSecond { get; init; } = 4096;

    /// <summary>After this long an update still on its way lets the player start on the installed content ("Play now").</summary>
    public TimeSpan PlayNowAfter { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The largest upgrade guide taken; a bigger one is refused before it is read.</summary>
    public long MaxGuideBytes { get; init; } = 16L << 20;

    public static UpgradeSettings Default { get; } = new();

    /// <summary>The settings in force in the current world (from its configuration).</summary>
    public static UpgradeSettings Current
    {
        get => WorldServices.Current.Get<UpgradeSettings>() ?? Default;
        set => WorldServices.Current.Set(value);
    }

    /// <summary>Reads the "update" section; a missing file or section gives the defaults, a bad value is an error naming the file.</summary>
    public static UpgradeSettings Load(string path)
    {
        if (!File.Exists(path))
            return Default;
        try
        {
            return FromJson(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            throw new InvalidDataException($"{path}: bad update settings: {e.Message}", e);
        }
    }

    public static UpgradeSettings FromJson(string json)
    {
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (root is not JsonObject obj || obj[SectionName] is not JsonObject section)
            return Default;
        var result = Default;
        if (section["guideUrl"] is JsonNode url)
        {
            string text = url.GetValue<string>();
            if (text.Length > 0 && !(Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)))
                throw new FormatException($"guideUrl: \"{text}\" is not an http or https address");
            result = result with { GuideUrl = text };
        }
        if (section["publicKey"] is JsonNode key)
        {
            string text = key.GetValue<string>();
            if (text.Length > 0 && GuideSignature.ParsePublicKey(text) is null)
                throw new FormatException("publicKey: give the base64 text of a 32-byte Ed25519 public key");
            result = result with { PublicKey = text };
        }
        if (section["stallSeconds"] is JsonNode stall)
        {
            double seconds = stall.GetValue<double>();
            if (!(seconds is > 0 and <= 3600))
                throw new FormatException($"stallSeconds: {seconds.ToString(CultureInfo.InvariantCulture)} is not a number of seconds above 0 and at most 3600");
            result = result with { StallTimeout = TimeSpan.FromSeconds(seconds) };
        }
        if (section["attempts"] is JsonNode attempts)
        {
            int n = attempts.GetValue<int>();
            if (n is < 1 or > 20)
                throw new FormatException($"attempts: {n} is not between 1 and 20");
            result = result with { Attempts = n };
        }
        if (section["minBytesPerSecond"] is JsonNode floor)
        {
            long n = floor.GetValue<long>();
            if (n is < 0 or > 100_000_000)
                throw new FormatException($"minBytesPerSecond: {n} is not between 0 and 100000000");
            result = result with { MinBytesPerSecond = n };
        }
        if (section["playNowSeconds"] is JsonNode playNow)
        {
            double seconds = playNow.GetValue<double>();
            if (!(seconds is > 0 and <= 3600))
                throw new FormatException($"playNowSeconds: {seconds.ToString(CultureInfo.InvariantCulture)} is not a number of seconds above 0 and at most 3600");
            result = result with { PlayNowAfter = TimeSpan.FromSeconds(seconds) };
        }
        if (section["maxGuideMB"] is JsonNode maxGuide)
        {
            int mb = maxGuide.GetValue<int>();
            if (mb is < 1 or > 1024)
                throw new FormatException($"maxGuideMB: {mb} is not between 1 and 1024");
            result = result with { MaxGuideBytes = (long)mb << 20 };
        }
        // Updates carry scripts: only a guide served from this machine (a studio's own test round)
        // may come unsigned.
        if (result.GuideUrl.Length > 0 && result.PublicKey.Length == 0 && !new Uri(result.GuideUrl).IsLoopback)
            throw new FormatException("publicKey: a guide from another machine must be signed; give the public key the Bundler's keygen printed");
        return result;
    }
}
