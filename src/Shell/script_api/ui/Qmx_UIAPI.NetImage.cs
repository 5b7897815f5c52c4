using Qmx.Engine;
using Qmx.Shell.Net;

namespace Qmx.Shell.ScriptApi.UI;

// The URL image loader on the root canvas: pictures by http(s) address and the repeating script call.
public static partial class Qmx_UIAPI
{
    /// <summary>The URL image loader, attached to the root canvas by <see cref="Qmx_Init"/>.</summary>
    public static NetImage? netImage { get => State.netImage; set => State.netImage = value; }

    /// <summary>Makes the script callback "auto_location" after <paramref name="time"/> seconds, then every <paramref name="repeatTime"/>.</summary>
    public static void Qmx_InvRepeat(float time, float repeatTime)
    {
        if (SceneObject.IsAlive(netImage))
            netImage!.Inv(time, repeatTime);
    }

    public static void Qmx_CancleInv()
    {
        if (SceneObject.IsAlive(netImage))
            netImage!.CancleInv();
    }

    private static void AttachNetImage(SceneObject canvas) => netImage = canvas.AddComponent<NetImage>();

    private static void NetImageSetImage(Transform t, string addr)
    {
        if (SceneObject.IsAlive(netImage))
            netImage!.SetImage(t, addr);
        else
            Log.Warning($"Qmx_UIAPI: no URL image loader for {addr} (Qmx_Init has not bound the root canvas)");
    }

    private static void NetImageSetCircleImage(Transform t, string addr)
    {
        if (SceneObject.IsAlive(netImage))
            netImage!.SetCircleImage(t, addr);
        else
            Log.Warning($"Qmx_UIAPI: no URL image loader for {addr} (Qmx_Init has not bound the root canvas)");
    }
}
