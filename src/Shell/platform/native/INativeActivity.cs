namespace Qmx.Shell.Platform;

/// <summary>
/// The app's own side: named methods on the current activity. Calls are synchronous; an error a
/// call raises reaches the caller. Outcomes that take time come back later as messages to named
/// methods of scene objects (<see cref="NativeMessages"/>), on the main thread.
/// </summary>
public interface INativeActivity
{
    /// <summary>Outside-account login; provider "Wechat", "Facebook" or "Line". Outcome by message.</summary>
    void MobLogin(string provider);

    /// <summary>A purchase. Outcome by message.</summary>
    void GooglePay(string productId, string orderId);

    void MobShare(string content, string linkUrl);

    void openWebView(string url);

    void openWebView(string url, bool needsTopInset);

    string GetPlatform();

    /// <summary>Copies the text; the finish message follows.</summary>
    void AndroidCopyTextToClipboard(string text);

    string GetClipboardContent();

    bool HasLocationPermissionAndCheck();

    bool HasVoicePermissionAndCheck();

    /// <summary>Whether a file packed in the package exists; the path is relative to the package's streaming assets.</summary>
    bool AssetsFileExists(string path);

    /// <summary>SHA-1 (lowercase hex) of a packed file; the empty text when there is no such file.</summary>
    string GetFileSHA1(string path);

    void OnCallFun(string text);

    /// <summary>Login through the app's own flow. Outcome by message.</summary>
    void WXLogin(string text);

    /// <summary>Asks for the command the app was started with. Outcome by message.</summary>
    void GetExternalStartupCmd();

    /// <summary>A short vibration.</summary>
    void ClickShake();

    /// <summary>Battery level from 0 to 1.</summary>
    float GetAndroidBatteryLevel();
}
