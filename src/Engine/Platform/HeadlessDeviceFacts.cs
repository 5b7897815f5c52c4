/*
 * Supplies fixed, predictable device facts in place of probing the machine, so a test can set the
 * value it needs. Only the data folder touches the disk: the constructor creates it, and disposing
 * removes it if this object chose the path itself.
 */
namespace Qmx.Engine.Platform;

/// <summary>
/// Device facts for tests and tools: every value is settable. Without a data folder it makes a
/// fresh temporary one and deletes it when disposed.
/// </summary>
public sealed class HeadlessDeviceFacts : IDeviceFacts, IDisposable
{
    /// <summary>
    /// Set only when the path was generated here; a folder passed in by the caller is left alone on
    /// dispose.
    /// </summary>
    private readonly bool _ownsDataFolder;

    public HeadlessDeviceFacts(string? persistentDataPath = null)
    {
        if (persistentDataPath is null)
        {
            // Twelve random hex digits keep instances running side by side out of each other's
            // folders.
            persistentDataPath = Path.Combine(Path.GetTempPath(), "qmx-headless-" + Guid.NewGuid().ToString("N")[..12]);
            _ownsDataFolder = true;
        }
        Directory.CreateDirectory(persistentDataPath);
        PersistentDataPath = persistentDataPath;
        PackagePath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        DataPath = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
    }

    public string PersistentDataPath { get; }
    public string PackagePath { get; set; }
    public string DataPath { get; set; }
    public string DeviceUniqueIdentifier { get; set; } = "headless-device-0001";
    public string DeviceName { get; set; } = "headless";
    public string DeviceModel { get; set; } = "headless";
    public string OperatingSystem { get; set; } = "Headless";
    public string AppVersion { get; set; } = "1.0.0";
    public string SystemLanguage { get; set; } = "en";
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float Dpi { get; set; } = 96;
    public float BatteryLevel { get; set; } = 1f;
    public NetworkReachability DetectedReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public NetworkReachability? ReachabilityOverride { get; set; }
    /// <summary>
    /// Follows the same rule as the desktop version, with a settable value standing where the
    /// interface scan would be.
    /// </summary>
    public NetworkReachability Reachability => ReachabilityOverride ?? DetectedReachability;

    public void Dispose()
    {
        if (!_ownsDataFolder) return;
        // Cleanup is best effort: a file still in use, or a folder already gone after a second
        // call, is ignored.
        try { Directory.Delete(PersistentDataPath, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
