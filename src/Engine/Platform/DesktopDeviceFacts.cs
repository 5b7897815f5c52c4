using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Qmx.Engine.Platform;

/// <summary>
/// Device facts of a desktop machine. The device identifier is a random one made once and kept in
/// the persistent data directory; the language comes from the user interface culture; a network
/// interface that is up (other than loopback) counts as local area network, none as unreachable.
/// </summary>
public sealed class DesktopDeviceFacts : IDeviceFacts
{
    private const string DeviceIdFile = "device-id";
    /// <summary>
    /// Null until the identifier is first read, then fixed for the life of this object, even when
    /// it could not be written to disk.
    /// </summary>
    private string? _deviceId;

    public DesktopDeviceFacts(string? persistentDataPath = null, string? applicationFolder = null)
    {
        PersistentDataPath = Path.GetFullPath(persistentDataPath ?? DefaultDataDirectory());
        try
        {
            Directory.CreateDirectory(PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be made is one that cannot be written: the caller finds out and says so once.
        }
        DataPath = Path.GetFullPath(applicationFolder ?? AppContext.BaseDirectory).TrimEnd(Path.DirectorySeparatorChar);
        PackagePath = DesktopFolders.ContentFolder(DataPath);
    }

    /// <summary>This machine's per-user data folder (see <see cref="DesktopFolders.DataFolder()"/>).</summary>
    public static string DefaultDataDirectory() => DesktopFolders.DataFolder();

    public string PersistentDataPath { get; }
    public string PackagePath { get; }
    public string DataPath { get; }

    public string DeviceUniqueIdentifier => _deviceId ??= LoadOrMakeDeviceId();

    /// <summary>
    /// Set when the data folder may not be written (read-only, or held by another client): a new
    /// identifier is then made for this run and kept in memory, and a stored one is still read.
    /// </summary>
    public bool KeepIdentifierInMemory { get; set; }

    public string DeviceName => Environment.MachineName;
    public string DeviceModel => $"Desktop {RuntimeInformation.OSArchitecture}";
    public string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>
    /// The informational version loses its build suffix, so "1.4.2+abc" gives "1.4.2". Without that
    /// attribute the first three parts of the assembly version serve, and "1.0.0" is the last
    /// resort.
    /// </summary>
    public string AppVersion { get; set; } =
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "1.0.0";

    public string SystemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float Dpi { get; set; } = 96;

    public float BatteryLevel => ReadBattery() ?? 1f;

    public NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>
    /// The override is checked first, so while it is set the network interfaces are not listed at
    /// all.
    /// </summary>
    public NetworkReachability Reachability => ReachabilityOverride ?? Detect();

    /// <summary>"zh" for any Chinese culture, "en" for any English one, else the two-letter code.</summary>
    public static string LanguageOf(CultureInfo culture)
    {
        // Climbs from the specific culture to its parents and stops at the invariant culture,
        // whose name is empty. For "fr-FR" it tries "fr-FR" and "fr", finds neither language, and
        // the code below returns "fr".
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
            if (c.TwoLetterISOLanguageName is "zh" or "en") return c.TwoLetterISOLanguageName;
        var two = culture.TwoLetterISOLanguageName;
        // The invariant culture reports "iv", which is no real language, so it becomes "en".
        return string.IsNullOrEmpty(two) || two == "iv" ? "en" : two;
    }

    private static NetworkReachability Detect()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                if (ni.OperationalStatus == OperationalStatus.Up && ni.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        catch (NetworkInformationException e)
        {
            Log.Warning($"Device: cannot list network interfaces ({e.Message})");
        }
        // Reached when no interface qualifies and also when listing them failed.
        return NetworkReachability.NotReachable;
    }

    private string LoadOrMakeDeviceId()
    {
        var file = Path.Combine(PersistentDataPath, DeviceIdFile);
        try
        {
            if (File.Exists(file))
            {
                var id = File.ReadAllText(file).Trim();
                if (id.Length == 32 && id.All(char.IsAsciiHexDigit)) return id;
                Log.Warning($"Device: the identifier in {file} is damaged; making a new one");
            }
            var made = Guid.NewGuid().ToString("N");
            if (KeepIdentifierInMemory)
                return made;
            var temp = file + ".tmp";
            File.WriteAllText(temp, made);
            FileReplace.Move(temp, file);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Device: cannot keep the identifier in {file} ({e.Message}); using one for this run only");
            return Guid.NewGuid().ToString("N");
        }
    }

    private static float? ReadBattery() =>
        System.OperatingSystem.IsLinux() ? BatteryLevelFrom("/sys/class/power_supply") : null;

    /// <summary>
    /// The level of the machine's own batteries in a power-supply folder (Linux's
    /// /sys/class/power_supply): the mean capacity of the entries of type "Battery", leaving out
    /// those of scope "Device" (a mouse's or a headset's); null when there is none.
    /// </summary>
    public static float? BatteryLevelFrom(string powerSupplyFolder)
    {
        var levels = new List<int>();
        try
        {
            if (!Directory.Exists(powerSupplyFolder)) return null;
            foreach (var dir in Directory.EnumerateDirectories(powerSupplyFolder))
            {
                if (ReadLine(Path.Combine(dir, "type")) != "Battery") continue;
                if (ReadLine(Path.Combine(dir, "scope")) == "Device") continue;
                if (ReadLine(Path.Combine(dir, "present")) == "0") continue;
                if (int.TryParse(ReadLine(Path.Combine(dir, "capacity")), NumberStyles.Integer, CultureInfo.InvariantCulture, out var pct))
                    levels.Add(Math.Clamp(pct, 0, 100));
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return levels.Count == 0 ? null : (float)levels.Average() / 100f;
    }

    private static string? ReadLine(string file)
    {
        try
        {
            return File.Exists(file) ? File.ReadAllText(file).Trim() : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
