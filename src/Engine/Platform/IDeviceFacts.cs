namespace Qmx.Engine.Platform;

/// <summary>What the client knows about the device and where it keeps its files.</summary>
public interface IDeviceFacts
{
    /// <summary>Writable per-user folder that survives restarts and upgrades.</summary>
    string PersistentDataPath { get; }

    /// <summary>The read-only content shipped with the package ("StreamingAssets" next to the executable).</summary>
    string PackagePath { get; }

    /// <summary>The application's own folder (the folder of the executable).</summary>
    string DataPath { get; }

    /// <summary>A random identifier made once and kept in the persistent data directory.</summary>
    string DeviceUniqueIdentifier { get; }

    string DeviceName { get; }
    string DeviceModel { get; }
    string OperatingSystem { get; }
    string AppVersion { get; }

    /// <summary>Two-letter language of the user interface culture ("zh", "en", ...).</summary>
    string SystemLanguage { get; }

    int ScreenWidth { get; set; }
    int ScreenHeight { get; set; }
    float Dpi { get; }

    /// <summary>Battery level from 0 to 1; 1 where there is no battery.</summary>
    float BatteryLevel { get; }

    /// <summary>The override when set, else what the machine's interfaces say.</summary>
    NetworkReachability Reachability { get; }

    /// <summary>Forces <see cref="Reachability"/> (tests; carrier data exists only this way on the desktop).</summary>
    NetworkReachability? ReachabilityOverride { get; set; }
}
