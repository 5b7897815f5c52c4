/*
 * Starts the demo server from a settings file, posts three-byte uploads to its voice service and
 * judges each ticket by the HTTP status that comes back. One ServiceSettings feeds both sides:
 * DemoVoiceService() sets up the server, Voice() gives what the client would use. UploadAsync
 * sends the request, with a ticket taken from the server's Hall or built by HandMade with a key
 * the test picks. The last test starts the server with no voice settings at all.
 */
using System.Net;
using System.Text;
using Qmx.Engine;

namespace Qmx.Client.Tests;

/// <summary>
/// The embedded demo server carries the voice service the shipped settings point at; its key
/// stays in the server, which hands out the tickets, unless a studio turns client tickets on.
/// </summary>
public sealed class DemoVoiceTests : IDisposable
{
    private const string ClientSideKey = "Ty7pQwLm2ZsVb9Hd";
    private readonly string _settingsPath = Path.Combine(Path.GetTempPath(), "qmx-demo-voice-" + Guid.NewGuid().ToString("N")[..12] + ".json");
    private readonly HttpClient _http = new();

    public void Dispose()
    {
        _http.Dispose();
        File.Delete(_settingsPath);
    }

    /// <summary>
    /// The path is joined straight onto VoiceUrl, so that address has to end in a slash. A null
    /// ticket leaves the header out altogether, rather than sending an empty one.
    /// </summary>
    private async Task<HttpStatusCode> UploadAsync(DemoServer server, int app, string user, string? ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"{server.VoiceUrl}voice/files?app={app}&user={user}") { Content = new ByteArrayContent([1, 2, 3]) };
        if (ticket is not null)
            request.Headers.Add(Shell.Services.VoiceRoomProtocol.AuthHeader, ticket);
        using var response = await _http.SendAsync(request);
        return response.StatusCode;
    }

    /// <summary>
    /// Signs as a client holding the key would; five minutes of validity keep expiry from being the
    /// reason for a refusal.
    /// </summary>
    private static string HandMade(int app, string user, string key) =>
        Encoding.UTF8.GetString(Shell.Services.VoiceAuthBuffer.Create(app, null, user, key, DateTimeOffset.UtcNow.AddMinutes(5)));

    [Fact]
    public async Task The_demo_server_runs_the_voice_service_and_admits_the_tickets_its_login_makes()
    {
        var shipped = ServiceSettings.Load(Path.Combine(AppContext.BaseDirectory, ClientApp.SettingsFileName));
        using var server = DemoServer.Start(shipped.DemoVoiceService());
        Assert.NotNull(server.VoiceUrl);
        var voice = shipped.Voice(() => server.VoiceUrl);
        Assert.Equal(server.VoiceUrl, voice.ResolveServiceUrl()!.ToString());
        Assert.Equal("", voice.AuthKey); // the client makes no tickets

        string ticket = server.Hall.VoiceTickets!.ForMessages("1001");
        Assert.Equal(HttpStatusCode.OK, await UploadAsync(server, voice.AppId, "1001", ticket));
        // The same ticket sent for user 1002 is refused, so a ticket is good only for the user it
        // was made for.
        Assert.Equal(HttpStatusCode.Unauthorized, await UploadAsync(server, voice.AppId, "1002", ticket));
        Assert.Equal(HttpStatusCode.Unauthorized, await UploadAsync(server, voice.AppId, "1001", null));
        Assert.Equal(HttpStatusCode.Unauthorized, await UploadAsync(server, voice.AppId, "1001", HandMade(voice.AppId, "1001", ClientSideKey)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_ticket_made_with_a_client_side_key_is_admitted_only_with_client_tickets_on(bool clientTickets)
    {
        File.WriteAllText(_settingsPath, $$"""
            { "voice": { "appId": 4242, "authKey": "{{ClientSideKey}}", "clientTickets": {{(clientTickets ? "true" : "false")}} } }
            """);
        var settings = ServiceSettings.Load(_settingsPath);
        var warnings = new List<string>();
        // The subscription lasts just for the Voice call, so the warning has to come from there
        // and not from Load. The lock covers a log callback arriving on another thread.
        using (Log.Subscribe(e => { if (e.Level == LogLevel.Warning) lock (warnings) warnings.Add(e.Message); }))
            Assert.Equal(clientTickets ? ClientSideKey : "", settings.Voice(null).AuthKey);
        lock (warnings)
            Assert.Contains(warnings, w => w.Contains(clientTickets ? "voice.clientTickets is on" : "voice.authKey is not used"));
        // The warnings may name the setting but not print the key itself.
        Assert.DoesNotContain(warnings, w => w.Contains(ClientSideKey));

        using var server = DemoServer.Start(settings.DemoVoiceService());
        Assert.Equal(clientTickets ? HttpStatusCode.OK : HttpStatusCode.Unauthorized,
            await UploadAsync(server, 4242, "1001", HandMade(4242, "1001", ClientSideKey)));
        // The login's tickets are admitted either way.
        Assert.Equal(HttpStatusCode.OK, await UploadAsync(server, 4242, "1001", server.Hall.VoiceTickets!.ForMessages("1001")));
    }

    [Fact]
    public void Without_voice_settings_the_demo_server_runs_no_voice_service()
    {
        using var server = DemoServer.Start(voice: null);
        Assert.Null(server.VoiceUrl);
        // With no service there is nothing to make tickets for, so the Hall's VoiceTickets is null
        // too.
        Assert.Null(server.Hall.VoiceTickets);
    }
}
