using System.Collections;
using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Boot;
using Qmx.Shell.Game;

namespace Qmx.Shell.Platform;

/// <summary>
/// The scripts' door to the outside services of the app's own side: outside-account logins,
/// purchases, sharing, the web view, the clipboard, platform and permission queries. The static
/// operations are the scripts'; the instance methods receive the native side's answers (messages
/// to the scene object <see cref="HostObject"/>) and pass them on by script callback. Screenshots,
/// QR codes, photos and the network shield live in the other parts of this class.
/// A native call that fails raises its error to the calling script.
/// </summary>
[ScriptFacing]
public sealed partial class Qmx_SDKAPI : Component
{
    /// <summary>The scene object that carries the bridge; the native side addresses its answers there.</summary>
    public const string HostObject = "SDKAPI";

    /// <summary>What the diagnostic line calls this platform (the desktop presents itself as the Android build).</summary>
    public const string PlatformName = "Android";

    /// <summary>How much of the call stack the web view's diagnostic line carries.</summary>
    public const int DiagnosticStackLength = 1200;

    /// <summary>The debug console's line after a login answer; the answer itself is a secret.</summary>
    public const string LoginAnswerLine = "WX login answer received";

    private const double DelayedLoginAnswerSeconds = 0.1;

    /// <summary>The registered bridge, or null before one is created.</summary>
    public static Qmx_SDKAPI? Instance => WorldServices.Current.Get<Qmx_SDKAPI>();

    private static readonly Func<string> SystemStackText = static () => Environment.StackTrace;

    /// <summary>The call stack text the diagnostic line carries; replaceable (per world) so the cut can be checked.</summary>
    internal static Func<string> StackText
    {
        get => WorldServices.Current.Get<StackSource>()?.Text ?? SystemStackText;
        set => WorldServices.Current.Set(new StackSource(value));
    }

    private sealed record StackSource(Func<string> Text);

    protected override void Awake() => World.Services.Set(this);

    protected override void OnDestroy()
    {
        World.Services.Clear(this);
    }

    // ---- logins and purchases ----

    public static bool Qmx_HasLine() => true;

    public static bool Qmx_HasWechat() => true;

    public static void Qmx_OnWXLogin() => NativeActivity.Current.MobLogin("Wechat");

    public static void Qmx_OnFaceBookLogin() => NativeActivity.Current.MobLogin("Facebook");

    public static void Qmx_OnLineLogin() => NativeActivity.Current.MobLogin("Line");

    /// <summary>The Android build signs in with Apple the WeChat way.</summary>
    public static void Qmx_OnAppleLogin() => Qmx_OnWXLogin();

    public static void Qmx_GooglePay(string? proid, string? orderid) =>
        NativeActivity.Current.GooglePay(proid ?? "", orderid ?? "");

    /// <summary>Keeps the order id under the product id until the purchase ends (<see cref="Qmx_OnAppleyPayEnd"/>).</summary>
    public static void Qmx_AppleInterface(string? proid, string? orderid)
    {
        if (string.IsNullOrEmpty(proid))
        {
            Log.Warning("Qmx_SDKAPI: Qmx_AppleInterface without a product id is ignored");
            return;
        }
        var prefs = CurrentWorld.Prefs;
        prefs.SetString(proid, orderid ?? "");
        prefs.Save();
    }

    /// <summary>Nothing on this platform.</summary>
    public static void Qmx_AppleInterfaceSdk(string? proid, string? orderid) { }

    // ---- share, web view, clipboard ----

    public static void Qmx_MobShare(string? content, string? linkUrl) =>
        NativeActivity.Current.MobShare(content ?? "", linkUrl ?? "");

    /// <summary>The clipboard finish message follows (to "main").</summary>
    public static void Qmx_CopyTextToClipboard(string? txt) => NativeActivity.Current.AndroidCopyTextToClipboard(txt ?? "");

    public static string Qmx_GetClipboardStr() => NativeActivity.Current.GetClipboardContent() ?? "";

    /// <summary>Opens the web view with the legacy top-inset policy.</summary>
    public static void Qmx_OpenWebview(string? url)
    {
        Log.Info($"Qmx_OpenWebview url={LogRedaction.Url(url)} legacyTopInsetPolicy=true{Qmx_GetOpenWebviewDebugInfo()}");
        NativeActivity.Current.openWebView(url ?? "");
    }

    public static void Qmx_OpenWebview(string? url, bool needsTopInset)
    {
        Log.Info($"Qmx_OpenWebview url={LogRedaction.Url(url)} needsTopInset={(needsTopInset ? "True" : "False")}{Qmx_GetOpenWebviewDebugInfo()}");
        NativeActivity.Current.openWebView(url ?? "", needsTopInset);
    }

    /// <summary>The platform, the screen and its rotation policy, then the call stack; never fails.</summary>
    public static string Qmx_GetOpenWebviewDebugInfo()
    {
        var line = new System.Text.StringBuilder();
        try
        {
            line.Append(" platform=").Append(PlatformName);
            var device = CurrentWorld.Device;
            int width = device.ScreenWidth, height = device.ScreenHeight;
            line.Append(" screen=").Append(width).Append('x').Append(height);
            line.Append(" orientation=").Append(width >= height ? "LandscapeLeft" : "Portrait");
            // A desktop window never turns with the device.
            line.Append(" autorotateToPortrait=False autorotateToPortraitUpsideDown=False");
            line.Append(" autorotateToLandscapeLeft=False autorotateToLandscapeRight=False");
        }
        catch (Exception e)
        {
            line.Append(" screen_info_error=").Append(e.Message);
        }
        try
        {
            string stack = StackText() ?? "";
            if (stack.Length > 0)
                line.Append("\nQmx_OpenWebview stack:\n").Append(stack.Length > DiagnosticStackLength ? stack[..DiagnosticStackLength] : stack);
        }
        catch (Exception e)
        {
            line.Append(" stack_error=").Append(e.Message);
        }
        return line.ToString();
    }

    // ---- platform and device facts ----

    public static string Qmx_GetPlatform()
    {
        Log.Info("Qmx_GetPlatform----------------");
        return NativeActivity.Current.GetPlatform() ?? "";
    }

    /// <summary>This platform has no IPv6-only probe: the host always comes back as IPv4.</summary>
    public static string Qmx_GetIPv6(string? host, object? port) => (host ?? "") + "&&ipv4";

    public static string Qmx_GetIphoneADID() => CurrentWorld.Device.DeviceUniqueIdentifier;

    public static string Qmx_LocaleInfo() => "";

    public static string GetLanguage() => "";

    public static bool HasLocationPermissionAndCheck() => NativeActivity.Current.HasLocationPermissionAndCheck();

    public static bool HasVoicePermissionAndCheck() => NativeActivity.Current.HasVoicePermissionAndCheck();

    // ---- answers from the native side ----

    /// <summary>The scripts get the whole answer; the debug console only learns that one came.</summary>
    public void Qmx_OnWXLoginCallback(string str)
    {
        Qmx_DebugUI.LogInfo = LoginAnswerLine;
        ScriptCallbacks.Call("OnWXLoginRet", str);
    }

    public void Qmx_OnFaceBookLoginCallBack(string str) => ScriptCallbacks.Call("OnFaceBookLoginRet", str);

    public void Qmx_OnLineLoginCallBack(string str) => ScriptCallbacks.Call("OnLineLoginRet", str);

    public void Qmx_OnAppleLoginCallBack(string str) => ScriptCallbacks.Call("OnAppleLoginRet", str);

    public void Qmx_GooglePayCallBack(string msg) => ScriptCallbacks.Call("OnGooglePayRet", msg);

    /// <summary>"product|result": tells the scripts with the order id kept for the product, which stays stored.</summary>
    public void Qmx_OnAppleyPayEnd(string str)
    {
        var text = str ?? "";
        int bar = text.IndexOf('|');
        string product = bar >= 0 ? text[..bar] : text;
        string result = bar >= 0 ? text[(bar + 1)..] : "";
        var prefs = World.Prefs;
        string order = prefs.HasKey(product) ? prefs.GetString(product, "") : "";
        if (order.Length == 0)
            return;
        ScriptCallbacks.Call("on_apple_pay", product, order, result);
    }

    /// <summary>Kept where the game API reads it back (Qmx_GetLocaleInfo).</summary>
    public void Qmx_SaveLocaleInfo(string info) => SaveText(DeviceIdentity.LocaleInfoKey, info);

    /// <summary>Kept where the game API reads it back (Qmx_GetMachineCode).</summary>
    public void Qmx_SaveMachineCode(string code) => SaveText(DeviceIdentity.MachineCodeKey, code);

    public void OnClickBackCallback(string str) => ScriptCallbacks.Call("applicationClickBackGround", str);

    public void Qmx_Delay_OnWXLoginRet(string str) => StartRoutine(AfterDelay(DelayedLoginAnswerSeconds, () => ScriptCallbacks.Call("OnWXLoginRet_Test", str)));

    // ---- helpers ----

    private void SaveText(string key, string? value)
    {
        var prefs = World.Prefs;
        prefs.SetString(key, value ?? "");
        prefs.Save();
    }

    private static World CurrentWorld => World.Current ?? throw new InvalidOperationException("Qmx_SDKAPI: no running world");

    private static IEnumerator AfterDelay(double seconds, Action then)
    {
        yield return new WaitSeconds(seconds);
        then();
    }
}
