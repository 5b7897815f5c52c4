using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Qmx.Engine.Platform;

/// <summary>
/// What the desktop tells about itself: the per-user data folder, the package next to the
/// executable, a device identifier made once and kept, the machine's name, its UI language, its
/// battery and whether a network interface is up.
/// </summary>
public sealed class DesktopDeviceFacts : IDeviceFacts
{
    public const string ProductFolderName = "qmx-hall";
    private const string DeviceIdFileName = "device-id";

    private readonly Lazy<string> _deviceId;

    /// <param name="persistentDataPath">The data folder; null takes the user's default (<see cref="DefaultDataPath"/>).</param>
    /// <param name="packagePath">The read-only content folder; null takes "StreamingAssets" next to the executable.</param>
    public DesktopDeviceFacts(string? persistentDataPath = null, string? packagePath = null)
    {
        PersistentDataPath = Path.GetFullPath(persistentDataPath ?? DefaultDataPath());
        Directory.CreateDirectory(PersistentDataPath);
        DataPath = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        PackagePath = Path.GetFullPath(packagePath ?? Path.Combine(DataPath, "StreamingAssets"));
        _deviceId = new Lazy<string>(LoadOrMakeDeviceId);
    }

    /// <summary>$XDG_DATA_HOME/qmx-hall (or ~/.local/share/qmx-hall) on Linux; the local application data folder elsewhere.</summary>
    public static string DefaultDataPath()
    {
        if (System.OperatingSystem.IsLinux() || System.OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, ProductFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), ProductFolderName);
    }

    public string PersistentDataPath { get; }
    public string PackagePath { get; }
    public string DataPath { get; }
    public string DeviceUniqueIdentifier => _deviceId.Value;
    public string DeviceName => Environment.MachineName;
    public string DeviceModel => RuntimeInformation.OSArchitecture + " desktop";
    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string AppVersion { get; } =
        typeof(DesktopDeviceFacts).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "1.0.0";

    /// <summary>The UI culture's name ("zh-CN", "en-GB"); a machine without one (the C locale) counts as English.</summary>
    public string SystemLanguage
    {
        get
        {
            string name = CultureInfo.CurrentUICulture.Name;
            return name.Length == 0 ? "en" : name;
        }
    }

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float Dpi { get; set; } = 96;

    public float BatteryLevel
    {
        get
        {
            try
            {
                foreach (var dir in Directory.EnumerateDirectories("/sys/class/power_supply", "BAT*"))
                {
                    string capacity = Path.Combine(dir, "capacity");
                    if (File.Exists(capacity) && int.TryParse(File.ReadAllText(capacity).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int percent))
                        return Math.Clamp(percent / 100f, 0f, 1f);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // No readable battery: a desktop on mains power.
            }
            return 1f;
        }
    }

    public NetworkReachability? ReachabilityOverride { get; set; }

    public NetworkReachability Reachability => ReachabilityOverride ?? DetectReachability();

    /// <summary>A network interface that is up (other than loopback) counts as a local area network.</summary>
    public static NetworkReachability DetectReachability()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException)
        {
        }
        return NetworkReachability.NotReachable;
    }

    private string LoadOrMakeDeviceId()
    {
        string path = Path.Combine(PersistentDataPath, DeviceIdFileName);
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                if (stored.Length >= 16)
                    return stored;
            }
            string made = Guid.NewGuid().ToString("N");
            string temporary = path + ".tmp";
            File.WriteAllText(temporary, made);
            File.Move(temporary, path, overwrite: true);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Device: cannot keep the device identifier in {path}: {e.Message}");
            return "desktop-" + Environment.MachineName;
        }
    }
}
