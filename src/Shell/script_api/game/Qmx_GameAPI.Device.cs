using Qmx.Scripting;

namespace Qmx.Shell.ScriptApi.Game;

public static partial class Qmx_GameAPI
{
    internal const string MachineCodeKey = "MachineCode";
    internal const string LocaleInfoKey = "LocaleInfo";

    /// <summary>
    /// The platform code scripts see. The desktop client presents itself as the Android build (2);
    /// a setting may change it.
    /// </summary>
    [ScriptHidden]
    public static int PlatformType
    {
        get => State.PlatformType;
        set => State.PlatformType = value;
    }

    /// <summary>The machine code the native side saved, else the device's own identifier.</summary>
    public static string Qmx_GetMachineCode()
    {
        var world = CurrentWorld;
        return world.Prefs.HasKey(MachineCodeKey) ? world.Prefs.GetString(MachineCodeKey) : world.Device.DeviceUniqueIdentifier;
    }

    public static string Qmx_GetMachineName() => CurrentWorld.Device.DeviceName;

    /// <summary>The locale text the native side saved, else the empty text.</summary>
    public static string Qmx_GetLocaleInfo() => Qmx_LoadString(LocaleInfoKey, "");

    public static int Qmx_GetPlamtType() => PlatformType;

    public static bool Qmx_IsEditorEnv() => false;

    public static string Qmx_GetPersistentDataPath() => CurrentWorld.Device.PersistentDataPath;
}
