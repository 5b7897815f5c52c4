/*
 * Runs the scripts' SDK functions as Lua chunks on an SdkBridgeStage and checks what the desktop
 * answers. The constructor switches the stage to its desktop side before a test body runs, and
 * Dispose takes the stage down afterwards. Answers are read from the recorded Lua calls, written
 * as function|argument, from the stage's clipboard and from its list of opened addresses.
 */
using System.Text.Json;
using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Platform;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Platform;

/// <summary>The SDK bridge over the desktop's own side: what a player of the desktop client gets.</summary>
public sealed class DesktopSdkTests : IDisposable
{
    private readonly SdkBridgeStage _sdk = new();

    public DesktopSdkTests() => _sdk.UseDesktopSide();

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// The Apple login answers through OnWXLoginRet, the same function as the WX login, so the
    /// second case expects that name.
    /// </summary>
    [Theory]
    [InlineData("Qmx_SDKAPI.Qmx_OnWXLogin()", "OnWXLoginRet")]
    [InlineData("Qmx_SDKAPI.Qmx_OnAppleLogin()", "OnWXLoginRet")]
    [InlineData("Qmx_SDKAPI.Qmx_OnFaceBookLogin()", "OnFaceBookLoginRet")]
    [InlineData("Qmx_SDKAPI.Qmx_OnLineLogin()", "OnLineLoginRet")]
    [InlineData("Qmx_SDKAPI.Qmx_GooglePay('gem.60', 'order-1')", "OnGooglePayRet")]
    public void Outside_logins_and_payments_fail_by_the_next_frame_saying_they_are_not_available(string lua, string function)
    {
        _sdk.Run(lua);
        _sdk.Stage.Step();

        var call = Assert.Single(_sdk.Lua.Calls);
        Assert.StartsWith(function + "|", call);
        // Cuts off the function name and the bar: OnWXLoginRet has 12 characters, so its JSON
        // starts at index 13.
        using var answer = JsonDocument.Parse(call[(function.Length + 1)..]);
        Assert.Equal("fail", answer.RootElement.GetProperty("result").GetString());
        Assert.EndsWith("is not available on this platform", answer.RootElement.GetProperty("message").GetString());
        // Only the payment answer is checked for an order number, which must be the one the script
        // passed in.
        if (function == "OnGooglePayRet")
            Assert.Equal("order-1", answer.RootElement.GetProperty("orderid").GetString());
    }

    [Fact]
    public void The_clipboard_round_trip_goes_through_the_system_clipboard_and_tells_the_scripts()
    {
        _sdk.Run("Qmx_SDKAPI.Qmx_CopyTextToClipboard('房间号 123456')");
        Assert.Equal("房间号 123456", _sdk.Clipboard.GetText());
        _sdk.Stage.Step();

        Assert.Equal(["on_copytext_toclipboard_finish|房间号 123456"], _sdk.Lua.Calls);
        // Set from outside the scripts, so the read below has to ask the clipboard instead of
        // repeating the text copied earlier.
        _sdk.Clipboard.SetText("pasted from another program");
        Assert.Equal("pasted from another program", _sdk.Lua.Host.Evaluate<string>("return Qmx_SDKAPI.Qmx_GetClipboardStr()"));
    }

    [Fact]
    public void Web_addresses_and_share_links_open_in_the_browser()
    {
        _sdk.Run("""
            Qmx_SDKAPI.Qmx_OpenWebview('https://hall.example/help')
            Qmx_SDKAPI.Qmx_OpenWebview('http://hall.example/rules', true)
            Qmx_SDKAPI.Qmx_MobShare('come and play', 'https://hall.example/r/7?from=share')
            """);
        Assert.Equal(["https://hall.example/help", "http://hall.example/rules", "https://hall.example/r/7?from=share"],
            _sdk.Opened.Select(u => u.AbsoluteUri));
    }

    /// <summary>
    /// The address without a scheme is refused as well; it is not completed to http.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://hall.example/x")]
    [InlineData("hall.example/help")]
    [InlineData("")]
    [InlineData("; rm -rf ~")]
    public void Addresses_other_than_http_and_https_are_refused_with_a_warning(string url)
    {
        using var log = new LogLines();
        _sdk.Run($"Qmx_SDKAPI.Qmx_OpenWebview('{url}')");
        _sdk.Run($"Qmx_SDKAPI.Qmx_MobShare('share', '{url}')");

        Assert.Empty(_sdk.Opened);
        // One warning from each of the two calls, so sharing a link is held to the same check as
        // opening a page.
        Assert.Equal(2, log.At(LogLevel.Warning).Count(l => l.Contains("only http and https addresses are opened")));
    }

    [Fact]
    public void The_platform_is_the_android_build_and_permissions_are_granted()
    {
        Assert.Equal("Android", _sdk.Lua.Host.Evaluate<string>("return Qmx_SDKAPI.Qmx_GetPlatform()"));
        // Lua's "and" yields the second value only when the first holds, so a single true covers
        // both permissions.
        Assert.True(_sdk.Lua.Host.Evaluate<bool>("return Qmx_SDKAPI.HasVoicePermissionAndCheck() and Qmx_SDKAPI.HasLocationPermissionAndCheck()"));
    }
}
