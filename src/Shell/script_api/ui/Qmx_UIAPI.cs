using System.Security.Cryptography;
using System.Text;
using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Boot;
using Qmx.Shell.Screens;

namespace Qmx.Shell.ScriptApi.UI;

/// <summary>
/// The static UI API through which the scripts build, fill and tear down every screen. Screens come
/// from templates by key and are cached by screen name, so closing one only hides it. Main thread only.
/// </summary>
/// <remarks>
/// Each member forwards to the UI services of the current world (<see cref="UIServices"/>) or to the
/// plain classes of the screens, widgets, text repair and skeletons; the names are the ones scripts and
/// templates use. The partial files follow those classes.
/// </remarks>
[ScriptFacing]
public static partial class Qmx_UIAPI
{
    /// <summary>The root canvas every screen hangs from; bound by <see cref="Qmx_Init"/>.</summary>
    public static Transform? gCanvas { get => UI.Canvas.Root; set => UI.Canvas.Root = value; }

    private static UIServices UI => UIServices.Current;

    /// <summary>Binds the root canvas "main/Canvas" (once) and gives it the URL image loader.</summary>
    public static void Qmx_Init() => UI.Init();

    /// <summary>The version label "main/showVersion" below the root canvas, when there is one.</summary>
    public static void Qmx_SetVersion(string? text) => UI.Canvas.SetVersion(text);

    public static void Qmx_DebugLog(string? text)
    {
    }

    /// <summary>The current line of the on-screen debug console.</summary>
    public static void Qmx_Log(string? text) => Qmx_DebugUI.LogInfo = text ?? "";

    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lowercase hexadecimal digits. Kept for the server's checksums, not for secrets.</summary>
    public static string Qmx_MD5Encrypt(string? text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text ?? "")));
}
