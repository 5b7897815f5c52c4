/*
 * These tests load settings from JSON and check the voice and location objects derived from them.
 * Most go through the Load helper, which writes the text to a temporary file owned by the test
 * instance; one reads the file found beside the test binaries instead. They cover defaults, values
 * taken as given, and bad values, which must fail during loading and not at first use.
 */
using Qmx.Shell.Services;

namespace Qmx.Client.Tests;

/// <summary>The "voice" and "location" sections of the settings file.</summary>
public sealed class ServiceSettingsTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "qmx-services-" + Guid.NewGuid().ToString("N")[..12] + ".json");

    /// <summary>
    /// File.Delete does nothing when the file is absent, so a test that never calls Load can still
    /// be disposed.
    /// </summary>
    public void Dispose() => File.Delete(_path);

    private ServiceSettings Load(string json)
    {
        File.WriteAllText(_path, json);
        return ServiceSettings.Load(_path);
    }

    [Fact]
    public void The_shipped_file_names_the_voice_application_and_carries_no_key()
    {
        var shipped = ServiceSettings.Load(Path.Combine(AppContext.BaseDirectory, ClientApp.SettingsFileName));
        Assert.NotEqual(0, shipped.VoiceAppId);
        Assert.Equal("", shipped.VoiceAuthKey);
        Assert.False(shipped.VoiceClientTickets);
        // The key must also be empty in the object derived from the settings, not just in the
        // settings themselves.
        Assert.Equal("", shipped.Voice(null).AuthKey);
        Assert.True(shipped.DesktopLocationService);
        // The demo server's voice key is made afresh for each run and lives only in the server.
        var first = shipped.DemoVoiceService()!;
        var second = shipped.DemoVoiceService()!;
        Assert.Equal(VoiceServiceSettings.KeyLength, first.AuthKey.Length);
        Assert.NotEqual(first.AuthKey, second.AuthKey);
        Assert.Equal(shipped.VoiceAppId, first.AppId);
    }

    [Fact]
    public void Without_the_sections_voice_has_no_application_and_the_demo_runs_no_voice_service()
    {
        var none = Load("{ \"client\": {} }");
        Assert.Equal((0, ""), (none.VoiceAppId, none.VoiceAuthKey));
        Assert.Null(none.DemoVoiceService());
        // With no server configured, the address comes from the function passed in: no function,
        // or one returning null, gives no address, and a returned text becomes the address.
        Assert.Null(none.Voice(null).ResolveServiceUrl());
        Assert.Null(none.Voice(() => null).ResolveServiceUrl());
        Assert.Equal("http://127.0.0.1:5000/", none.Voice(() => "http://127.0.0.1:5000/").ResolveServiceUrl()!.ToString());
    }

    [Fact]
    public void A_voice_server_and_a_fixed_position_are_taken_as_given()
    {
        var settings = Load("""
            { "voice": { "server": "https://voice.example/", "appId": 42, "authKey": "abcdefghijklmnop", "clientTickets": true, "microphone": "hw:1" },
              "location": { "desktopService": false, "latitude": -33.8688, "longitude": 151.2093 } }
            """);
        // The function throws if called, so the test passes just when the configured server is
        // used without asking for another.
        var voice = settings.Voice(() => throw new InvalidOperationException("the demo server is not asked"));
        Assert.Equal("https://voice.example/", voice.ResolveServiceUrl()!.ToString());
        Assert.Equal((42, "abcdefghijklmnop"), (voice.AppId, voice.AuthKey));
        Assert.Equal("hw:1", Assert.IsType<AlsaCaptureSource>(voice.CaptureSource).Device);
        // Guards against the key leaking into logs through the object's text form.
        Assert.DoesNotContain("abcdefghijklmnop", voice.ToString());
        var location = settings.Location();
        Assert.False(location.UseDesktopService);
        // With the desktop service off, the fixed latitude and longitude must be the sole source
        // left.
        var source = Assert.Single(location.SourcesInOrder());
        Assert.IsType<SettingsPositionSource>(source);
    }

    /// <summary>
    /// The rows cover a 12-character key, where the accepted one above has 16, client tickets
    /// without a key, wrong types, an ftp address, and a latitude of 91, just past the pole.
    /// </summary>
    [Theory]
    [InlineData("""{ "voice": { "authKey": "short-secret" } }""")]
    [InlineData("""{ "voice": { "clientTickets": true } }""")]
    [InlineData("""{ "voice": { "clientTickets": "short-secret" } }""")]
    [InlineData("""{ "voice": { "server": "ftp://voice.example/" } }""")]
    [InlineData("""{ "voice": { "appId": "many" } }""")]
    [InlineData("""{ "location": { "latitude": 91 } }""")]
    [InlineData("""{ "location": { "longitude": "east" } }""")]
    public void A_bad_value_is_an_error_naming_the_file_but_never_the_key(string json)
    {
        var e = Assert.Throws<InvalidDataException>(() => Load(json));
        Assert.StartsWith(_path + ": bad voice or location settings:", e.Message);
        // This check bites on the two rows that contain the text, one as a key and one where a
        // boolean belongs.
        Assert.DoesNotContain("short-secret", e.Message);
    }
}
