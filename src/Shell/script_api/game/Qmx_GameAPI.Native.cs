/*
 * Forwards script calls to the Qmx_CallEvent component, which is looked up again on each call, so
 * no reference is kept across scene reloads; without a live receiver the call is logged and
 * skipped.
 */
using Qmx.Engine;
using Qmx.Shell.Platform;

namespace Qmx.Shell.ScriptApi.Game;

public static partial class Qmx_GameAPI
{
    public static void Qmx_WXLogin(string param) => Receiver()?.Qmx_WXLogin(param);

    public static void Qmx_GetExternalStartupCmd() => Receiver()?.Qmx_GetExternalStartupCmd();

    public static void Qmx_CallFun(string param) => Receiver()?.Qmx_CallFun(param);

    public static void Qmx_shakeScreen() => Receiver()?.Qmx_shakeScreen();

    /// <summary>The native event receiver on "main", or null (logged) when the scene has none.</summary>
    private static Qmx_CallEvent? Receiver()
    {
        // Uses World.Current rather than CurrentWorld, which throws, so a call made with no
        // running world also ends as null here.
        var receiver = World.Current?.Scene.Find(Qmx_CallEvent.HostObject)?.GetComponent<Qmx_CallEvent>();
        // A destroyed component can still be a non-null reference, which the callers' ?. would not
        // stop.
        if (receiver is null || receiver.IsDestroyed)
        {
            Log.Error($"Qmx_GameAPI: no {nameof(Qmx_CallEvent)} on \"{Qmx_CallEvent.HostObject}\"; the native call is dropped");
            return null;
        }
        return receiver;
    }
}
