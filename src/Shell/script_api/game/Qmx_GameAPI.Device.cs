using Qmx.Scripting;
using Qmx.Shell.Game;

namespace Qmx.Shell.ScriptApi.Game;

// Device facts (see DeviceIdentity).
public static partial class Qmx_GameAPI
{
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
    public static string Qmx_GetMachineCode() => DeviceIdentity.MachineCode(RunningWorld);

    public static string Qmx_GetMachineName() => RunningWorld.Device.DeviceName;

    /// <summary>The locale text the native side saved, else the empty text.</summary>
    public static string Qmx_GetLocaleInfo() => DeviceIdentity.LocaleInfo(RunningWorld);

    public static int Qmx_GetPlamtType() => State.PlatformType;

    public static bool Qmx_IsEditorEnv() => false;

    public static string Qmx_GetPersistentDataPath() => RunningWorld.Device.PersistentDataPath;
}
