/*
 * Checks how the "update" section of a JSON settings text becomes an UpgradeSettings value, and
 * which values are refused. FromJson is tested on its own and throws a FormatException whose
 * message starts with the offending member; Load reads a file and reports the same problem as an
 * InvalidDataException that also gives the path.
 */
using Qmx.Shell.Bundles;

namespace Qmx.Shell.Tests.Bundles;

/// <summary>The "update" section of the settings: what it takes, and what it refuses with a line naming the member.</summary>
public sealed class UpgradeSettingsTests
{
    /// <summary>
    /// A real key is needed because the reader checks its form; it is made once and shared by the
    /// tests of this class.
    /// </summary>
    private static readonly string PublicKey = GuideSignature.NewKeyPair().PublicKey;

    [Fact]
    public void A_full_section_is_read()
    {
        // The doubled dollar sign makes single braces plain JSON text, and only {{PublicKey}} is
        // filled in.
        var settings = UpgradeSettings.FromJson($$"""
            { "update": { "guideUrl": "https://updates.example.com/hall/upgrade-guide.xml", "publicKey": "{{PublicKey}}", "stallSeconds": 7.5, "attempts": 3 } }
            """);
        Assert.Equal("https://updates.example.com/hall/upgrade-guide.xml", settings.GuideUrl);
        Assert.Equal(PublicKey, settings.PublicKey);
        Assert.Equal(TimeSpan.FromSeconds(7.5), settings.StallTimeout);
        Assert.Equal(3, settings.Attempts);
    }

    [Fact]
    public void The_speed_floor_the_play_now_time_and_the_guide_cap_are_read_and_default_sensibly()
    {
        // The section has no guide address and no key, so these members can be set without
        // switching the update check on.
        var settings = UpgradeSettings.FromJson("""{ "update": { "minBytesPerSecond": 1000, "playNowSeconds": 12.5, "maxGuideMB": 2 } }""");
        Assert.Equal(1000, settings.MinBytesPerSecond);
        Assert.Equal(TimeSpan.FromSeconds(12.5), settings.PlayNowAfter);
        // The cap is given in units of 1,048,576 bytes, so 2 becomes 2,097,152.
        Assert.Equal(2L << 20, settings.MaxGuideBytes);
        // Without a setting the floor is 4,096 bytes a second and the guide cap is 16 MiB, or
        // 16,777,216 bytes.
        Assert.Equal((4096L, 16L << 20), (UpgradeSettings.Default.MinBytesPerSecond, UpgradeSettings.Default.MaxGuideBytes));
    }

    /// <summary>
    /// The cases are no section, an empty address and the three loopback spellings: IPv4, name and
    /// IPv6. Plain http is accepted for these.
    /// </summary>
    [Theory]
    [InlineData("""{ }""")]
    [InlineData("""{ "update": { "guideUrl": "" } }""")]
    [InlineData("""{ "update": { "guideUrl": "http://127.0.0.1:8080/upgrade-guide.xml" } }""")]
    [InlineData("""{ "update": { "guideUrl": "http://localhost:8080/upgrade-guide.xml" } }""")]
    [InlineData("""{ "update": { "guideUrl": "http://[::1]:8080/upgrade-guide.xml" } }""")]
    public void No_check_or_a_guide_on_this_machine_needs_no_key(string json)
    {
        var settings = UpgradeSettings.FromJson(json);
        Assert.Equal("", settings.PublicKey);
    }

    /// <summary>
    /// Most cases sit just outside a limit: 0 and 3601 for seconds, 21 for attempts, -1 for the
    /// speed floor. An address on the local network counts as another machine, and ftp is refused
    /// even on loopback, so being on this machine does not excuse the scheme.
    /// </summary>
    [Theory]
    [InlineData("""{ "update": { "guideUrl": "https://updates.example.com/upgrade-guide.xml" } }""", "publicKey: a guide from another machine must be signed")]
    [InlineData("""{ "update": { "guideUrl": "http://192.168.1.20/upgrade-guide.xml", "publicKey": "" } }""", "publicKey: a guide from another machine must be signed")]
    [InlineData("""{ "update": { "guideUrl": "ftp://127.0.0.1/upgrade-guide.xml" } }""", "guideUrl: \"ftp://127.0.0.1/upgrade-guide.xml\" is not an http or https address")]
    [InlineData("""{ "update": { "publicKey": "c2hvcnQ=" } }""", "publicKey: give the base64 text of a 32-byte Ed25519 public key")]
    [InlineData("""{ "update": { "stallSeconds": 0 } }""", "stallSeconds: 0 is not a number of seconds above 0 and at most 3600")]
    [InlineData("""{ "update": { "attempts": 21 } }""", "attempts: 21 is not between 1 and 20")]
    [InlineData("""{ "update": { "stallSeconds": 3601 } }""", "stallSeconds: 3601 is not a number of seconds above 0 and at most 3600")]
    [InlineData("""{ "update": { "minBytesPerSecond": -1 } }""", "minBytesPerSecond: -1 is not between 0 and 100000000")]
    [InlineData("""{ "update": { "playNowSeconds": 0 } }""", "playNowSeconds: 0 is not a number of seconds above 0 and at most 3600")]
    [InlineData("""{ "update": { "maxGuideMB": 0 } }""", "maxGuideMB: 0 is not between 1 and 1024")]
    public void A_bad_section_is_refused_with_a_line_naming_the_member(string json, string message)
    {
        var error = Assert.Throws<FormatException>(() => UpgradeSettings.FromJson(json));
        // Only the start is compared, which leaves the reader free to add detail after the reason.
        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public void A_file_with_a_bad_section_is_an_error_naming_the_file()
    {
        // The random part of the name keeps test runs at the same time from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), $"qmx-upgrade-settings-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, """{ "update": { "guideUrl": "https://updates.example.com/upgrade-guide.xml" } }""");
        try
        {
            // Load turns the FormatException of FromJson into an InvalidDataException, so callers
            // of the two must catch different types.
            var error = Assert.Throws<InvalidDataException>(() => UpgradeSettings.Load(path));
            Assert.StartsWith($"{path}: bad update settings: publicKey:", error.Message);
        }
        finally
        {
            // The file is removed even when an assertion above fails.
            File.Delete(path);
        }
    }
}
