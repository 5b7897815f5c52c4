using System.Net;
using System.Text;

namespace Qmx.Client.Tests;

/// <summary>The embedded demo server carries the voice service the shipped settings point at.</summary>
public sealed class DemoVoiceTests
{
    [Fact]
    public async Task The_demo_server_runs_the_voice_service_with_the_settings_key()
    {
        var shipped = ServiceSettings.Load(Path.Combine(AppContext.BaseDirectory, ClientApp.SettingsFileName));
        using var server = DemoServer.Start(shipped.DemoVoiceService());
        Assert.NotNull(server.VoiceUrl);
        var voice = shipped.Voice(() => server.VoiceUrl);
        Assert.Equal(server.VoiceUrl, voice.ResolveServiceUrl()!.ToString());

        using var http = new HttpClient();
        string address = $"{server.VoiceUrl}voice/files?app={voice.AppId}&user=1001";
        var buffer = Shell.Services.VoiceAuthBuffer.Create(voice.AppId, null, "1001", voice.AuthKey, DateTimeOffset.UtcNow.AddMinutes(5));
        using var good = new HttpRequestMessage(HttpMethod.Post, address) { Content = new ByteArrayContent([1, 2, 3]) };
        good.Headers.Add(Shell.Services.VoiceRoomProtocol.AuthHeader, Encoding.UTF8.GetString(buffer));
        using var stored = await http.SendAsync(good);
        Assert.Equal(HttpStatusCode.OK, stored.StatusCode);

        using var bad = new HttpRequestMessage(HttpMethod.Post, address) { Content = new ByteArrayContent([1, 2, 3]) };
        using var refused = await http.SendAsync(bad);
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
    }

    [Fact]
    public void Without_voice_settings_the_demo_server_runs_no_voice_service()
    {
        using var server = DemoServer.Start(voice: null);
        Assert.Null(server.VoiceUrl);
    }
}
