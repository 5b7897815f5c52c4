using System.Text.Json;
using System.Text.Json.Nodes;
using Qmx.Shell.Components;

namespace Qmx.Client;

/// <summary>
/// The "client" section of the settings file next to the executable ("qmx-settings.json"; its
/// "content" section holds the bundle cipher settings both the client and the Bundler read).
/// The command line overrides any of these.
/// </summary>
/// <remarks>
/// <code>{ "client": { "server": "", "width": 1280, "height": 720, "targetFps": 60, "vsync": false,
///   "debugConsole": false, "logLevel": "info", "runInBackground": true,
///   "testServers": [ "127.0.0.1:7001", "127.0.0.1:7002", "127.0.0.1:7003" ] } }</code>
/// </remarks>
public sealed record ClientSettings
{
    public const string SectionName = "client";

    /// <summary>HOST:PORT of the game server; empty plays against the embedded demo server.</summary>
    public string Server { get; init; } = "";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public int TargetFps { get; init; } = 60;
    public bool VSync { get; init; }
    public bool DebugConsole { get; init; }
    public string LogLevel { get; init; } = "info";

    /// <summary>Keep running (and dispatching socket traffic) while the window is not focused.</summary>
    public bool RunInBackground { get; init; } = true;

    /// <summary>The addresses the test-server chooser of the screens lists, in order.</summary>
    public string[] TestServers { get; init; } = [.. ReDropdown.DefaultTestServers];

    /// <summary>Reads the section; a missing file or section gives the defaults, a bad one an error naming the file.</summary>
    public static ClientSettings Load(string path)
    {
        if (!File.Exists(path))
            return new ClientSettings();
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            var section = root?[SectionName];
            if (section is null)
                return new ClientSettings();
            var settings = section.Deserialize<ClientSettings>(new JsonSerializerOptions { PropertyNameCaseInsensitive = true })
                ?? new ClientSettings();
            ReDropdown.CheckTestServers(settings.TestServers);
            return settings;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            throw new InvalidDataException($"{path}: bad client settings: {e.Message}", e);
        }
    }
}
