using Qmx.Engine;

namespace Qmx.Shell.Game;

/// <summary>Who the device is to the hall: its machine code, name and locale as the native side left them.</summary>
public static class DeviceIdentity
{
    /// <summary>The preference the native side keeps the machine code under.</summary>
    public const string MachineCodeKey = "MachineCode";

    /// <summary>The preference the native side keeps the locale text under.</summary>
    public const string LocaleInfoKey = "LocaleInfo";

    /// <summary>The machine code the native side saved, else the device's own identifier.</summary>
    public static string MachineCode(World world) =>
        world.Prefs.HasKey(MachineCodeKey) ? world.Prefs.GetString(MachineCodeKey) : world.Device.DeviceUniqueIdentifier;

    /// <summary>The locale text the native side saved, else the empty text.</summary>
    public static string LocaleInfo(World world) => StoredPreferences.LoadString(world.Prefs, LocaleInfoKey, "");
}
