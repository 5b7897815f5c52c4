using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Qmx.Shell.Services;

namespace Qmx.Client;

/// <summary>
/// The "voice" and "location" sections of the settings file. The voice service's application id
/// lives only here (the code has no default for it). The key that signs voice tickets stays on
/// servers: the game server hands the client a ticket for the player it logged in. A studio that
/// must keep client-made tickets sets "clientTickets" with the 16-character "authKey", which is
/// warned about at start; the key is never logged or put in an error message.
/// </summary>
/// <remarks>
/// <code>{ "voice": { "server": "", "appId": 1400548270, "microphone": "default" },
///   "location": { "desktopService": true, "latitude": 39.9042, "longitude": 116.4074 } }</code>
/// An empty voice "server" uses the embedded demo server's voice service when the client plays
/// against the demo, and none otherwise. The demo server's voice key is made afresh each run and
/// never leaves it (with client tickets on, it is the settings' key).
/// </remarks>
public sealed record ServiceSettings
{
    public const string VoiceSection = "voice";
    public const string LocationSection = "location";

    /// <summary>Base address of the voice service ("http://host:port/"); empty: the demo server's, if any.</summary>
    public string VoiceServer { get; private set; } = "";
    public int VoiceAppId { get; private set; }
    public string VoiceAuthKey { get; private set; } = "";

    /// <summary>The client makes its own voice tickets with <see cref="VoiceAuthKey"/>: whoever reads the settings can speak as anyone.</summary>
    public bool VoiceClientTickets { get; private set; }

    /// <summary>The ALSA capture device voice messages and rooms record from.</summary>
    public string Microphone { get; private set; } = "default";

    public bool DesktopLocationService { get; private set; } = true;
    public double? Latitude { get; private set; }
    public double? Longitude { get; private set; }

    public override string ToString() => $"voice {VoiceServer} app {VoiceAppId}, microphone {Microphone}";

    /// <summary>Reads both sections; a missing file or section gives the defaults, a bad one an error naming the file.</summary>
    public static ServiceSettings Load(string path)
    {
        var settings = new ServiceSettings();
        if (!File.Exists(path))
            return settings;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (root?[VoiceSection] is JsonObject voice)
                settings.ReadVoice(voice);
            if (root?[LocationSection] is JsonObject location)
                settings.ReadLocation(location);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            throw new InvalidDataException($"{path}: bad voice or location settings: {e.Message}", e);
        }
        return settings;
    }

    private void ReadVoice(JsonObject section)
    {
        foreach (var (name, value) in section)
        {
            switch (name.ToLowerInvariant())
            {
                case "server":
                    VoiceServer = Text(name, value);
                    if (VoiceServer.Length > 0 && !(Uri.TryCreate(VoiceServer, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"))
                        throw new FormatException($"{name}: give an http:// or https:// address");
                    break;
                case "appid": VoiceAppId = Value<int>(name, value); break;
                case "authkey":
                    VoiceAuthKey = Text(name, value);
                    if (VoiceAuthKey.Length != 0 && VoiceAuthKey.Length != VoiceServiceSettings.KeyLength)
                        throw new FormatException($"{name}: the key has {VoiceServiceSettings.KeyLength} characters"); // never the key itself
                    break;
                case "clienttickets": VoiceClientTickets = Value<bool>(name, value); break;
                case "microphone": Microphone = Text(name, value); break;
            }
        }
        if (VoiceClientTickets && VoiceAuthKey.Length == 0)
            throw new FormatException($"clientTickets: give the {VoiceServiceSettings.KeyLength}-character authKey with it");
    }

    private void ReadLocation(JsonObject section)
    {
        foreach (var (name, value) in section)
        {
            switch (name.ToLowerInvariant())
            {
                case "desktopservice": DesktopLocationService = Value<bool>(name, value); break;
                case "latitude": Latitude = Degrees(name, value, 90); break;
                case "longitude": Longitude = Degrees(name, value, 180); break;
            }
        }
    }

    /// <summary>
    /// The voice service's own settings, for the embedded demo server: a key of its own made now,
    /// which signs the tickets the demo login hands out; with client tickets on, the settings' key,
    /// so that the client's own tickets are admitted too.
    /// </summary>
    public Qmx.GameServer.Voice.VoiceServiceOptions? DemoVoiceService() =>
        VoiceAppId == 0 ? null : new()
        {
            AppId = VoiceAppId,
            AuthKey = VoiceClientTickets ? VoiceAuthKey : Qmx.GameServer.Voice.VoiceTicket.NewKey(),
        };

    /// <summary>
    /// What the shell's voice engine uses. Without a server of the settings' own, the address of
    /// the demo server's voice service (asked only when voice chat starts), if one runs.
    /// </summary>
    public VoiceServiceSettings Voice(Func<string?>? demoVoiceServer)
    {
        if (VoiceClientTickets)
            Qmx.Engine.Log.Warning("Client: voice.clientTickets is on: this client makes its own voice tickets with the key in its settings, so whoever reads them can speak as any player; leave tickets to the game server");
        else if (VoiceAuthKey.Length > 0)
            Qmx.Engine.Log.Warning("Client: voice.authKey is not used without voice.clientTickets: the game server makes the voice tickets");
        return new VoiceServiceSettings
        {
            ServiceUrl = VoiceServer.Length > 0 ? new Uri(VoiceServer) : null,
            ServiceUrlOnceStarted = VoiceServer.Length > 0 || demoVoiceServer is null
                ? null
                : () => demoVoiceServer() is { Length: > 0 } demo ? new Uri(demo) : null,
            AppId = VoiceAppId,
            AuthKey = VoiceClientTickets ? VoiceAuthKey : "",
            CaptureSource = new AlsaCaptureSource(Microphone),
        };
    }

    public LocationSettings Location() => new()
    {
        UseDesktopService = DesktopLocationService,
        Latitude = Latitude,
        Longitude = Longitude,
    };

    private static double? Degrees(string name, JsonNode? value, double limit)
    {
        if (value is null)
            return null;
        double degrees = Value<double>(name, value);
        return double.IsFinite(degrees) && Math.Abs(degrees) <= limit
            ? degrees
            : throw new FormatException($"{name}: give degrees from -{limit.ToString(CultureInfo.InvariantCulture)} to {limit.ToString(CultureInfo.InvariantCulture)}");
    }

    private static string Text(string name, JsonNode? value) =>
        value is JsonValue v && v.TryGetValue(out string? text) ? text : throw new FormatException($"{name}: give a text");

    private static T Value<T>(string name, JsonNode? value) =>
        value is JsonValue v && v.TryGetValue(out T? result) ? result : throw new FormatException($"{name}: give a {(typeof(T) == typeof(bool) ? "true or false" : "number")}");
}
