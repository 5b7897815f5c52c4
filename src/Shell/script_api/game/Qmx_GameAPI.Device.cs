using Qmx.Scripting;
using Qmx.Shell.Game;

namespace Qmx.Shell.ScriptApi.Game;

// Device facts (see DeviceIdentity).
public static partial class Qmx_GameAPI
{
    [ScriptHidden]
    public static int PlatformType
    {
        get => State.PlatformType;
        set => State.PlatformType = value;
    }

    public static string Qmx_GetMachineCode() => DeviceIdentity.MachineCode(RunningWorld);

    public static string Qmx_GetMachineName() => RunningWorld.Device.DeviceName;

    public static string Qmx_GetLocaleInfo() => DeviceIdentity.LocaleInfo(RunningWorld);

    public static int Qmx_GetPlamtType() => State.PlatformType;

    public static bool Qmx_IsEditorEnv() => false;

    public static string Qmx_GetPersistentDataPath() => RunningWorld.Device.PersistentDataPath;
}
