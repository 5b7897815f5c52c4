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
/// <code>{ "client": { "server": "", "width": 1280, "height": 720, "targetFps": 60, "calmFps": 12, "vsync": false,
///   "debugConsole": false, "logLevel": "info", "runInBackground": true, "legacyTextRepair": false, "luaCompat": "5.4",
///   "testServers": [ "127.0.0.1:7001", "127.0.0.1:7002", "127.0.0.1:7003" ],
///   "socket": { "jsonCallback": "OnRemotePackage", "schemaCallback": "OnRemotePBPackage" } } }</code>
/// </remarks>
public sealed record ClientSettings
{
    public const string SectionName = "client";

    /// <summary>HOST:PORT of the game server; empty plays against the embedded demo server.</summary>
    public string Server { get; private set; } = "";
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public int TargetFps { get; private set; } = 60;

    /// <summary>Frames per second of a window nobody has touched for a moment; 0 keeps the full rate always.</summary>
    public int CalmFps { get; private set; } = 12;
    public bool VSync { get; private set; }
    public bool DebugConsole { get; private set; }
    public string LogLevel { get; private set; } = "info";

    /// <summary>Keep running (and dispatching socket traffic) while the window is not focused.</summary>
    public bool RunInBackground { get; private set; } = true;

    /// <summary>Opens the legacy text repair (fonts with the missing glyphs, best fit for clipped texts), for content whose fonts lack glyphs.</summary>
    public bool LegacyTextRepair { get; private set; }

    /// <summary>"5.1": the scripts also get what Lua 5.1 and 5.2 content expects (unpack, loadstring, bit, bit32, ...); "5.4": Lua 5.4 alone.</summary>
    public string LuaCompat { get; private set; } = "5.4";

    public bool Lua51Compatibility => LuaCompat == "5.1";

    private const string LuaCompatRange = "luaCompat: give \"5.4\" or \"5.1\" (\"5.1\" adds what Lua 5.1 and 5.2 content expects)";

    /// <summary>The code the network shield's start answers with (0: started).</summary>
    public int ShieldStartCode { get; private set; }

    /// <summary>The addresses the test-server chooser of the screens lists, in order.</summary>
    public string[] TestServers { get; private set; } = [.. ReDropdown.DefaultTestServers];

    /// <summary>The script functions the socket hands JSON and schema packets to (empty: such packets are not delivered).</summary>
    public string JsonCallback { get; private set; } = Qmx.Shell.Net.Qmx_SocketManager.HallPackageFunName;
    public string SchemaCallback { get; private set; } = Qmx.Shell.Net.Qmx_SocketManager.HallPBPackageFunName;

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
            if (root?[SectionName] is not { } section)
                return new ClientSettings();
            var settings = Read(section.AsObject());
            settings.CheckRanges();
            ReDropdown.CheckTestServers(settings.TestServers);
            return settings;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            string message = string.Join(" ", e.Message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            throw new InvalidDataException($"{path}: bad client settings: {message}", e);
        }
    }

    // Read by hand: the serializer's first use costs a tenth of a second of every start. Names are
    // matched ignoring case and unknown members are left alone, as a serializer would.
    private static ClientSettings Read(JsonObject section)
    {
        var settings = new ClientSettings();
        foreach (var (name, value) in section)
        {
            switch (name.ToLowerInvariant())
            {
                case "server": settings.Server = Text(name, value); break;
                case "width": settings.Width = Value<int>(name, value); break;
                case "height": settings.Height = Value<int>(name, value); break;
                case "targetfps": settings.TargetFps = Value<int>(name, value); break;
                case "calmfps": settings.CalmFps = Value<int>(name, value); break;
                case "vsync": settings.VSync = Value<bool>(name, value); break;
                case "debugconsole": settings.DebugConsole = Value<bool>(name, value); break;
                case "loglevel": settings.LogLevel = Text(name, value); break;
                case "runinbackground": settings.RunInBackground = Value<bool>(name, value); break;
                case "legacytextrepair": settings.LegacyTextRepair = Value<bool>(name, value); break;
                case "luacompat":
                    settings.LuaCompat = value is JsonValue compat && compat.TryGetValue(out string? version) ? version : throw new FormatException(LuaCompatRange);
                    break;
                case "shieldstartcode": settings.ShieldStartCode = Value<int>(name, value); break;
                case "testservers":
                    settings.TestServers = value is JsonArray list
                        ? list.Select(item => Text(name, item)).ToArray()
                        : throw new FormatException($"{name}: give a list of HOST:PORT texts");
                    break;
                case "socket":
                    foreach (var (member, text) in value as JsonObject ?? throw new FormatException($"{name}: give an object with jsonCallback and schemaCallback"))
                    {
                        if (member.Equals("jsonCallback", StringComparison.OrdinalIgnoreCase)) settings.JsonCallback = FunctionName(member, text);
                        else if (member.Equals("schemaCallback", StringComparison.OrdinalIgnoreCase)) settings.SchemaCallback = FunctionName(member, text);
                    }
                    break;
            }
        }
        return settings;
    }

    // The same ranges as the command line's; a value outside them is refused, never quietly changed.
    private void CheckRanges()
    {
        if (Server.Length > 0 && !ValueRanges.TrySplitAddress(Server, out _, out _))
            throw new FormatException($"server: '{Server}' is not HOST:PORT (or leave it empty for the embedded demo server)");
        if (!ValueRanges.IsWidth(Width))
            throw new FormatException($"width: give {ValueRanges.Range(ValueRanges.MinWidth, ValueRanges.MaxSide)}");
        if (!ValueRanges.IsHeight(Height))
            throw new FormatException($"height: give {ValueRanges.Range(ValueRanges.MinHeight, ValueRanges.MaxSide)}");
        if (TargetFps is < ValueRanges.MinFps or > ValueRanges.MaxFps)
            throw new FormatException($"targetFps: give {ValueRanges.Range(ValueRanges.MinFps, ValueRanges.MaxFps)}");
        if (CalmFps < 0 || CalmFps > TargetFps)
            throw new FormatException($"calmFps: give {ValueRanges.Range(0, TargetFps)} (0: always the full rate)");
        if (LuaCompat is not ("5.4" or "5.1"))
            throw new FormatException(LuaCompatRange);
        if (!ValueRanges.IsLogLevel(LogLevel))
            throw new FormatException($"logLevel: give one of {string.Join(", ", ValueRanges.LogLevels)}");
    }

    private static string FunctionName(string name, JsonNode? value)
    {
        string text = Text(name, value);
        return text.Length == 0 || System.Text.RegularExpressions.Regex.IsMatch(text, "^[A-Za-z_][A-Za-z0-9_]*$")
            ? text
            : throw new FormatException($"{name}: give the name of a global script function (letters, digits, _), or \"\" for none");
    }

    private static string Text(string name, JsonNode? value) =>
        value is JsonValue v && v.TryGetValue(out string? text) ? text : throw new FormatException($"{name}: give a text");

    private static T Value<T>(string name, JsonNode? value) =>
        value is JsonValue v && v.TryGetValue(out T? result) ? result : throw new FormatException($"{name}: give a {(typeof(T) == typeof(bool) ? "true or false" : "whole number")}");
}
