using System.Text.Json.Nodes;
using Qmx.Engine;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.Platform;

/// <summary>
/// The desktop's own side. Packed files are the files of the package's streaming assets folder;
/// the clipboard is the system's; web addresses open in the default browser (http and https only);
/// outside logins and payments answer at once with a failure saying they are not available here,
/// so that no waiting screen hangs.
/// </summary>
public sealed class DesktopNativeActivity(DesktopNativeOptions options) : INativeActivity
{
    public const string Platform = "Android";

    public DesktopNativeOptions Options { get; } = options;

    public void MobLogin(string provider)
    {
        string method = provider switch
        {
            "Wechat" => "Qmx_OnWXLoginCallback",
            "Facebook" => "Qmx_OnFaceBookLoginCallBack",
            "Line" => "Qmx_OnLineLoginCallBack",
            _ => throw new ArgumentException($"unknown login provider \"{provider}\"", nameof(provider)),
        };
        NativeMessages.Send(Options.SdkObjectName, method, Unavailable($"{provider} login"));
    }

    public void GooglePay(string productId, string orderId) =>
        NativeMessages.Send(Options.SdkObjectName, "Qmx_GooglePayCallBack", Unavailable("Google Pay", orderId));

    public void MobShare(string content, string linkUrl) => UrlLauncher.TryOpen(linkUrl, Options.OpenUrl);

    public void openWebView(string url) => UrlLauncher.TryOpen(url, Options.OpenUrl);

    public void openWebView(string url, bool needsTopInset) => UrlLauncher.TryOpen(url, Options.OpenUrl);

    public string GetPlatform() => Platform;

    public void AndroidCopyTextToClipboard(string text)
    {
        Options.Clipboard.SetText(text);
        NativeMessages.Send(NativeMessages.MainObject, "Qmx_OnCopyTextToClipboardFinish", text);
    }

    public string GetClipboardContent() => Options.Clipboard.GetText();

    // The location and voice layers of this client need no permission on the desktop.
    public bool HasLocationPermissionAndCheck() => true;

    public bool HasVoicePermissionAndCheck() => true;

    public bool AssetsFileExists(string path) =>
        ConfinedPath.TryResolve(Options.PackageFolder, path) is { } full && File.Exists(full);

    public string GetFileSHA1(string path)
    {
        if (ConfinedPath.TryResolve(Options.PackageFolder, path) is not { } full || !File.Exists(full))
            return "";
        using var s = File.OpenRead(full);
        return Digests.Sha1Hex(s);
    }

    public void OnCallFun(string text) => Log.Info($"Native: OnCallFun {text}");

    public void WXLogin(string text) =>
        NativeMessages.Send(NativeMessages.MainObject, "Qmx_OnWXLoginRet", Unavailable("WeChat login"));

    public void GetExternalStartupCmd() =>
        NativeMessages.Send(NativeMessages.MainObject, "Qmx_OnGetExternalStartupCmdRet", Options.StartupCommand);

    public void ClickShake() => Options.Shake?.Invoke();

    public float GetAndroidBatteryLevel() => World.Current?.Device.BatteryLevel ?? 1f;

    /// <summary>The failure answer of a service the desktop does not have.</summary>
    public static string Unavailable(string what, string? orderId = null) =>
        new JsonObject
        {
            ["code"] = -1,
            ["result"] = "fail",
            ["message"] = $"{what} is not available on this platform",
            ["orderid"] = orderId,
        }.ToJsonString();
}
