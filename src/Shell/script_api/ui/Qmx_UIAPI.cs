using System.Globalization;
using System.Runtime.InteropServices;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Boot;

namespace Qmx.Shell.ScriptApi.UI;

/// <summary>
/// The static UI API through which the scripts build, fill and tear down every screen. Screens come
/// from templates by key and are cached by screen name, so closing one only hides it. Main thread only.
/// </summary>
[ScriptFacing]
public static partial class Qmx_UIAPI
{
    /// <summary>The root canvas every screen hangs from; bound by <see cref="Qmx_Init"/>.</summary>
    public static Transform? gCanvas { get => State.gCanvas; set => State.gCanvas = value; }

    // The UI API's state lives in the world; the static members above and in the other parts are its faces.
    private static UIApiState State => UIApiState.Current;

    /// <summary>Binds the root canvas "main/Canvas" (once) and gives it the URL image loader.</summary>
    public static void Qmx_Init()
    {
        if (!SceneObject.IsAlive(gCanvas) && SceneObject.Find("main/Canvas") is { } canvas)
        {
            gCanvas = canvas.Transform;
            AttachNetImage(canvas);
        }
        if (!State.m_iosFixBootLogged)
        {
            State.m_iosFixBootLogged = true;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[IOS_FIX_CSHARP_BOOT] Qmx_UIAPI init. platform={0}, os={1}, appVersion={2}",
                PlatformName, RuntimeInformation.OSDescription, AppVersion));
        }
        Qmx_TryStartIOSGlobalTextWatcher();
    }

    /// <summary>The version label "main/showVersion" below the root canvas, when there is one.</summary>
    public static void Qmx_SetVersion(string? text)
    {
        if (Find(gCanvas, "main/showVersion")?.SceneObject.GetComponent<Text>() is { } label)
            label.Content = text ?? "";
    }

    public static void Qmx_DebugLog(string? text)
    {
    }

    /// <summary>The current line of the on-screen debug console.</summary>
    public static void Qmx_Log(string? text) => Qmx_DebugUI.LogInfo = text ?? "";

    // The desktop build presents itself to the scripts as the Android build.
    private static string PlatformName => "Android";

    private static string AppVersion => World.Current?.Device.AppVersion ?? "";

    /// <summary>The node at <paramref name="path"/> below <paramref name="root"/>; null when either is missing.</summary>
    private static Transform? Find(Transform? root, string? path) =>
        SceneObject.IsAlive(root) && path is not null ? root!.Find(path) : null;

    private static bool Alive(Transform? t) => SceneObject.IsAlive(t);
}
