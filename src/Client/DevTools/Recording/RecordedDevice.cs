using Qmx.Engine.Platform;

namespace Qmx.Client.DevTools.Recording;

/// <summary>
/// The device a replay runs on: the machine's, but for what the recording machine kept in its data
/// folder (the device identifier), which comes from the record, so a replay given another data
/// folder, or one on another machine, still logs in as the recorded device.
/// </summary>
public sealed class RecordedDevice(IDeviceFacts machine, string deviceIdentifier) : IDeviceFacts
{
    /// <summary>The device of a replay of the record: the machine's when the record keeps no identifier.</summary>
    public static IDeviceFacts For(IDeviceFacts machine, SessionRecord record) =>
        record.Items.FirstOrDefault(i => i.Kind == Qmx.Engine.Session.OutsideKind.Seeds) is { } seeds
        && SessionSeeds.DeviceIdentifierIn(seeds.Payload) is { Length: > 0 } identifier
            ? new RecordedDevice(machine, identifier)
            : machine;

    public string DeviceUniqueIdentifier => deviceIdentifier;

    public string PersistentDataPath => machine.PersistentDataPath;
    public string PackagePath => machine.PackagePath;
    public string DataPath => machine.DataPath;
    public string DeviceName => machine.DeviceName;
    public string DeviceModel => machine.DeviceModel;
    public string OperatingSystem => machine.OperatingSystem;
    public string AppVersion => machine.AppVersion;
    public string SystemLanguage => machine.SystemLanguage;

    public int ScreenWidth
    {
        get => machine.ScreenWidth;
        set => machine.ScreenWidth = value;
    }

    public int ScreenHeight
    {
        get => machine.ScreenHeight;
        set => machine.ScreenHeight = value;
    }

    public float Dpi => machine.Dpi;
    public float BatteryLevel => machine.BatteryLevel;
    public NetworkReachability Reachability => machine.Reachability;

    public NetworkReachability? ReachabilityOverride
    {
        get => machine.ReachabilityOverride;
        set => machine.ReachabilityOverride = value;
    }
}
