using System.Text.Json;
using System.Text.Json.Nodes;
using Qmx.Engine;

namespace Qmx.Shell.Services;

/// <summary>
/// The install-attribution layer of the desktop. The install's attribution is what the first
/// launch of this data folder was started with, or with the clipboard allowed, a "qmx-hall://"
/// link on the clipboard (kept in <see cref="InstallFile"/> so later runs answer the same); a
/// wake-up is a launch by a "qmx-hall://" link. Registrations, effect points
/// and shares are written to the log and, one JSON object a line, to <see cref="ReportFile"/>.
/// Answers are handed to the main thread, as an outside SDK's would be.
/// </summary>
public sealed class AttributionService
{
    public const string InstallFile = "attribution-install.json";
    public const string ReportFile = "attribution-reports.jsonl";
    public const string LogTag = "Attribution:";

    private readonly string _dataFolder;
    private readonly LaunchAttribution _launch;
    private readonly LaunchAttribution _wakeup;
    private LaunchAttribution? _install;

    /// <param name="dataFolder">The persistent data folder.</param>
    /// <param name="startupCommand">The "--startup-cmd" text of this launch, if any.</param>
    /// <param name="launchLink">The "qmx-hall://" link this launch was given, if any.</param>
    public AttributionService(string dataFolder, string? startupCommand, string? launchLink)
    {
        _dataFolder = dataFolder ?? throw new ArgumentNullException(nameof(dataFolder));
        // The desktop's launcher hands a link over either way: as the argument, or as the start-up command.
        string? link = LaunchAttribution.IsLink(launchLink) ? launchLink : LaunchAttribution.IsLink(startupCommand) ? startupCommand : null;
        _wakeup = link is null ? LaunchAttribution.None : LaunchAttribution.Parse(link);
        _launch = !string.IsNullOrEmpty(startupCommand) ? LaunchAttribution.Parse(startupCommand) : _wakeup;
    }

    /// <summary>
    /// The service the scripts of the current world reach through the attribution API; none until
    /// one is made for the world (<see cref="Start"/>, from its configuration). Each world has its own.
    /// </summary>
    public static AttributionService? Instance
    {
        get => WorldServices.Current.Get<AttributionService>();
        set => WorldServices.Current.Set(value);
    }

    /// <summary>Makes the service of <paramref name="world"/> over its persistent data folder and registers it there.</summary>
    /// <param name="startupCommand">The "--startup-cmd" text of this launch, if any.</param>
    /// <param name="launchLink">The "qmx-hall://" link this launch was given, if any.</param>
    public static AttributionService Start(World world, string? startupCommand, string? launchLink)
    {
        ArgumentNullException.ThrowIfNull(world);
        var service = new AttributionService(world.Device.PersistentDataPath, startupCommand, launchLink);
        world.Services.Set(service);
        return service;
    }

    public bool ClipBoardEnabled { get; set; }
    public bool SerialEnabled { get; set; }
    public bool Initialized { get; private set; }
    public string Channel { get; private set; } = "";

    /// <summary>Whether this launch came through a link.</summary>
    public bool WokenByLink => !_wakeup.IsEmpty;

    public void Init()
    {
        Initialized = true;
        Log.Info($"{LogTag} Init clipboard={ClipBoardEnabled} serial={SerialEnabled}");
    }

    public void SetChannel(string? channelCode)
    {
        Channel = channelCode ?? "";
        Log.Info($"{LogTag} SetChannel {Channel}");
    }

    /// <summary>This install's identifier: the device's own, with the SDK's prefix.</summary>
    public string GetOpid() => "qmx-" + (World.Current?.Device.DeviceUniqueIdentifier ?? "");

    /// <summary>The install's attribution (channel, bind data), answered on the main thread; never needs a retry here.</summary>
    public void GetInstall(int waitSeconds, Action<string, string, bool> answer)
    {
        var install = Install();
        Post(() => answer(install.ChannelCode, install.BindData, false));
    }

    /// <summary>The link this launch came by; with <paramref name="always"/> an empty answer is given too.</summary>
    public void RegisterWakeup(bool always, Action<string, string> answer)
    {
        if (_wakeup.IsEmpty && !always)
            return;
        var wakeup = _wakeup;
        Post(() => answer(wakeup.ChannelCode, wakeup.BindData));
    }

    public void ReportRegister() => Record("register", []);

    public void ReportEffectPoint(string? pointId, long pointValue, IReadOnlyDictionary<string, string>? extras) =>
        Record("effect", new() { ["pointId"] = pointId ?? "", ["pointValue"] = pointValue, ["extras"] = extras ?? new Dictionary<string, string>() });

    public void ReportShare(string? shareCode, string? sharePlatform, Action<bool> answer)
    {
        Record("share", new() { ["shareCode"] = shareCode ?? "", ["sharePlatform"] = sharePlatform ?? "" });
        Post(() => answer(false));
    }

    // The first launch's attribution, kept for the life of the data folder.
    private LaunchAttribution Install()
    {
        if (_install is not null)
            return _install;
        string path = Path.Combine(_dataFolder, InstallFile);
        try
        {
            if (File.Exists(path))
            {
                if (JsonNode.Parse(File.ReadAllText(path)) is JsonObject saved)
                    return _install = new LaunchAttribution(Text(saved, "channelCode"), Text(saved, "bindData"));
            }
            var first = FirstLaunch();
            Directory.CreateDirectory(_dataFolder);
            string temp = path + ".part";
            File.WriteAllText(temp, new JsonObject { ["channelCode"] = first.ChannelCode, ["bindData"] = first.BindData }.ToJsonString());
            File.Move(temp, path, overwrite: true);
            return _install = first;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"{LogTag} cannot keep the install attribution in {path}: {e.Message}");
        }
        return _install = _launch;
    }

    // A first launch with nothing on its command line may still come from an invite: a player who
    // copied a room link and then started the client. Read only when the scripts allowed it.
    private LaunchAttribution FirstLaunch()
    {
        if (!_launch.IsEmpty || !ClipBoardEnabled)
            return _launch;
        string copied;
        try
        {
            copied = (Qmx.Shell.Platform.NativeActivity.Current.GetClipboardContent() ?? "").Trim();
        }
        catch (Exception e)
        {
            Log.Warning($"{LogTag} cannot read the clipboard: {e.Message}");
            return _launch;
        }
        return LaunchAttribution.IsLink(copied) ? LaunchAttribution.Parse(copied) : _launch;
    }

    private static string Text(JsonObject o, string name) =>
        o[name] is JsonValue v && v.TryGetValue<string>(out var text) ? text : "";

    // A report field as JSON, without the serializer (the native build has no reflection for it).
    private static JsonNode? Value(object? v) => v switch
    {
        null => null,
        string s => s,
        bool b => b,
        int i => i,
        long l => l,
        float f => f,
        double d => d,
        IEnumerable<KeyValuePair<string, string>> pairs => new JsonObject(pairs.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture),
    };

    private void Record(string kind, Dictionary<string, object> fields)
    {
        var entry = new JsonObject { ["time"] = DateTime.UtcNow.ToString("O"), ["kind"] = kind, ["channel"] = Channel };
        foreach (var (k, v) in fields)
            entry[k] = Value(v);
        string line = entry.ToJsonString();
        Log.Info($"{LogTag} report {line}");
        try
        {
            Directory.CreateDirectory(_dataFolder);
            File.AppendAllText(Path.Combine(_dataFolder, ReportFile), line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{LogTag} cannot record the {kind} report: {e.Message}");
        }
    }

    private static void Post(Action answer)
    {
        var world = World.Current ?? throw new InvalidOperationException("attribution answer without a running world");
        world.MainThread.Post(answer);
    }
}
