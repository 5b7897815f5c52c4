namespace Qmx.Shell.Platform;

/// <summary>
/// A native side for tests: records every call, answers from tables the test fills, can be made
/// to raise, and sends messages back the way the real side does.
/// </summary>
public sealed class ScriptedNativeActivity : INativeActivity
{
    public readonly record struct NativeCall(string Method, object?[] Args);

    private readonly List<NativeCall> _calls = [];

    /// <summary>Every call so far, in order.</summary>
    public IReadOnlyList<NativeCall> Calls => _calls;

    /// <summary>Packed files: path (relative to the package's streaming assets) to SHA-1.</summary>
    public Dictionary<string, string> PackedFiles { get; } = new(StringComparer.Ordinal);

    public string Platform { get; set; } = "Android";
    public string Clipboard { get; set; } = "";
    public bool LocationPermission { get; set; } = true;
    public bool VoicePermission { get; set; } = true;
    public float BatteryLevel { get; set; } = 1f;

    /// <summary>When set, every call with this method name raises it (as a failing native call would).</summary>
    public Dictionary<string, Exception> Failures { get; } = new(StringComparer.Ordinal);

    /// <summary>Called after each call is recorded; a test can answer by message from here.</summary>
    public Action<NativeCall>? OnCall { get; set; }

    /// <summary>Sends a message the way the native side does (delivered next frame, main thread).</summary>
    public void Reply(string objectName, string method, string text) => NativeMessages.Send(objectName, method, text);

    private void Record(string method, params object?[] args)
    {
        var call = new NativeCall(method, args);
        _calls.Add(call);
        if (Failures.TryGetValue(method, out var e))
            throw e;
        OnCall?.Invoke(call);
    }

    public void MobLogin(string provider) => Record(nameof(MobLogin), provider);
    public void GooglePay(string productId, string orderId) => Record(nameof(GooglePay), productId, orderId);
    public void MobShare(string content, string linkUrl) => Record(nameof(MobShare), content, linkUrl);
    public void openWebView(string url) => Record(nameof(openWebView), url);
    public void openWebView(string url, bool needsTopInset) => Record(nameof(openWebView), url, needsTopInset);

    public string GetPlatform()
    {
        Record(nameof(GetPlatform));
        return Platform;
    }

    public void AndroidCopyTextToClipboard(string text)
    {
        Record(nameof(AndroidCopyTextToClipboard), text);
        Clipboard = text;
    }

    public string GetClipboardContent()
    {
        Record(nameof(GetClipboardContent));
        return Clipboard;
    }

    public bool HasLocationPermissionAndCheck()
    {
        Record(nameof(HasLocationPermissionAndCheck));
        return LocationPermission;
    }

    public bool HasVoicePermissionAndCheck()
    {
        Record(nameof(HasVoicePermissionAndCheck));
        return VoicePermission;
    }

    public bool AssetsFileExists(string path)
    {
        Record(nameof(AssetsFileExists), path);
        return PackedFiles.ContainsKey(path);
    }

    public string GetFileSHA1(string path)
    {
        Record(nameof(GetFileSHA1), path);
        return PackedFiles.GetValueOrDefault(path, "");
    }

    public void OnCallFun(string text) => Record(nameof(OnCallFun), text);
    public void WXLogin(string text) => Record(nameof(WXLogin), text);
    public void GetExternalStartupCmd() => Record(nameof(GetExternalStartupCmd));
    public void ClickShake() => Record(nameof(ClickShake));

    public float GetAndroidBatteryLevel()
    {
        Record(nameof(GetAndroidBatteryLevel));
        return BatteryLevel;
    }
}
