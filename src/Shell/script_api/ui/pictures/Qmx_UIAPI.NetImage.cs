using Qmx.Shell.Net;

namespace Qmx.Shell.ScriptApi.UI;

// The URL image loader on the root canvas: pictures by http(s) address and the repeating script call.
public static partial class Qmx_UIAPI
{
    /// <summary>The URL image loader, attached to the root canvas by <see cref="Qmx_Init"/>.</summary>
    public static NetImage? netImage { get => UI.NetImages.Loader; set => UI.NetImages.Loader = value; }

    /// <summary>Makes the script callback "auto_location" after <paramref name="time"/> seconds, then every <paramref name="repeatTime"/>.</summary>
    public static void Qmx_InvRepeat(float time, float repeatTime) => UI.NetImages.InvRepeat(time, repeatTime);

    public static void Qmx_CancleInv() => UI.NetImages.CancelInv();
}
