using Qmx.Engine;
using Qmx.Shell.Net;

namespace Qmx.Shell.Widgets;

/// <summary>The URL image loader on the root canvas: pictures by http(s) address and the repeating script call.</summary>
public sealed class NetImages
{
    /// <summary>The loader; none before the root canvas is bound.</summary>
    public NetImage? Loader { get; set; }

    public void AttachTo(SceneObject canvas) => Loader = canvas.AddComponent<NetImage>();

    /// <summary>Makes the script callback "auto_location" after <paramref name="time"/> seconds, then every <paramref name="repeatTime"/>.</summary>
    public void InvRepeat(float time, float repeatTime)
    {
        if (SceneObject.IsAlive(Loader))
            Loader!.Inv(time, repeatTime);
    }

    public void CancelInv()
    {
        if (SceneObject.IsAlive(Loader))
            Loader!.CancleInv();
    }

    public void SetImage(Transform t, string addr)
    {
        if (SceneObject.IsAlive(Loader))
            Loader!.SetImage(t, addr);
        else
            Missing(addr);
    }

    public void SetCircleImage(Transform t, string addr)
    {
        if (SceneObject.IsAlive(Loader))
            Loader!.SetCircleImage(t, addr);
        else
            Missing(addr);
    }

    private static void Missing(string addr) =>
        Log.Warning($"Qmx_UIAPI: no URL image loader for {addr} (Qmx_Init has not bound the root canvas)");
}
