using Qmx.Shell.Game;

namespace Qmx.Shell.ScriptApi.Game;

// Calls to the app's own side through the native event receiver (see NativeRequests).
public static partial class Qmx_GameAPI
{
    public static void Qmx_WXLogin(string param) => NativeRequests.Receiver()?.Qmx_WXLogin(param);

    public static void Qmx_GetExternalStartupCmd() => NativeRequests.Receiver()?.Qmx_GetExternalStartupCmd();

    public static void Qmx_CallFun(string param) => NativeRequests.Receiver()?.Qmx_CallFun(param);

    public static void Qmx_shakeScreen() => NativeRequests.Receiver()?.Qmx_shakeScreen();
}
