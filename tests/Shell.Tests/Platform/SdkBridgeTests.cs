/*
 * Tests the bridge between Lua and the native side in both directions. Outgoing, a Lua snippet
 * calls Qmx_SDKAPI and the scripted native side records the request, which Calls turns into text.
 * Incoming, _sdk.Answer sends a named message to the bridge's scene object and steps the stage,
 * after which _sdk.Lua.Calls shows which script function heard it and with what. The remaining
 * tests cover stored preferences, log lines and the static Instance. xUnit creates a new
 * SdkBridgeStage for each test, so recorded calls start empty.
 */
using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Boot;
using Qmx.Shell.Platform;
using Qmx.Shell.ScriptApi.Game;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Platform;

/// <summary>The SDK bridge called from real Lua, with the scripted native side recording what it is asked.</summary>
public sealed class SdkBridgeTests : IDisposable
{
    private readonly SdkBridgeStage _sdk = new();

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// Joins the recorded requests in order, as in "GooglePay(gem.60,order-1)", with a semicolon
    /// between two of them. No request gives an empty string, and a bool argument appears in the
    /// .NET spelling, True or False.
    /// </summary>
    private string Calls => string.Join(";", _sdk.Native.Calls.Select(c => $"{c.Method}({string.Join(",", c.Args)})"));

    /// <summary>
    /// The three web view rows show that a left-out flag is not the same as false: without it the
    /// native side receives one argument, with it two. An empty expected text means that the call
    /// must not reach the native side.
    /// </summary>
    [Theory]
    [InlineData("Qmx_SDKAPI.Qmx_OnWXLogin()", "MobLogin(Wechat)")]
    [InlineData("Qmx_SDKAPI.Qmx_OnFaceBookLogin()", "MobLogin(Facebook)")]
    [InlineData("Qmx_SDKAPI.Qmx_OnLineLogin()", "MobLogin(Line)")]
    [InlineData("Qmx_SDKAPI.Qmx_OnAppleLogin()", "MobLogin(Wechat)")]
    [InlineData("Qmx_SDKAPI.Qmx_GooglePay('gem.60', 'order-1')", "GooglePay(gem.60,order-1)")]
    [InlineData("Qmx_SDKAPI.Qmx_MobShare('come and play', 'https://hall.example/r/7')", "MobShare(come and play,https://hall.example/r/7)")]
    [InlineData("Qmx_SDKAPI.Qmx_CopyTextToClipboard('room 123456')", "AndroidCopyTextToClipboard(room 123456)")]
    [InlineData("Qmx_SDKAPI.Qmx_OpenWebview('https://hall.example/help')", "openWebView(https://hall.example/help)")]
    [InlineData("Qmx_SDKAPI.Qmx_OpenWebview('https://hall.example/help', true)", "openWebView(https://hall.example/help,True)")]
    [InlineData("Qmx_SDKAPI.Qmx_OpenWebview('https://hall.example/help', false)", "openWebView(https://hall.example/help,False)")]
    [InlineData("Qmx_SDKAPI.Qmx_AppleInterfaceSdk('p1', 'o1')", "")]
    public void Operations_call_the_native_side(string lua, string expected)
    {
        _sdk.Run(lua);
        Assert.Equal(expected, Calls);
    }

    [Theory]
    [InlineData("return Qmx_SDKAPI.Qmx_HasLine()", true)]
    [InlineData("return Qmx_SDKAPI.Qmx_HasWechat()", true)]
    [InlineData("return Qmx_SDKAPI.HasLocationPermissionAndCheck()", false)]
    [InlineData("return Qmx_SDKAPI.HasVoicePermissionAndCheck()", true)]
    public void Yes_no_questions(string lua, bool expected)
    {
        // Turned off so that the location question has to answer false, which shows that the reply
        // comes from the native side and is not a fixed yes.
        _sdk.Native.LocationPermission = false;
        Assert.Equal(expected, _sdk.Lua.Host.Evaluate<bool>(lua));
    }

    /// <summary>
    /// The two address rows pass the port once as a number and once as a string, and both must be
    /// accepted. The locale is empty because no Qmx_SaveLocaleInfo message has been sent in this
    /// test.
    /// </summary>
    [Theory]
    [InlineData("return Qmx_SDKAPI.Qmx_GetPlatform()", "Android")]
    [InlineData("return Qmx_SDKAPI.Qmx_GetClipboardStr()", "copied before")]
    [InlineData("return Qmx_SDKAPI.Qmx_GetIPv6('h', 80)", "h&&ipv4")]
    [InlineData("return Qmx_SDKAPI.Qmx_GetIPv6('game.example', '8080')", "game.example&&ipv4")]
    [InlineData("return Qmx_SDKAPI.Qmx_GetIphoneADID()", "device-id-42")]
    [InlineData("return Qmx_SDKAPI.Qmx_LocaleInfo()", "")]
    [InlineData("return Qmx_SDKAPI.GetLanguage()", "")]
    public void Text_answers(string lua, string expected)
    {
        _sdk.Native.Clipboard = "copied before";
        Assert.Equal(expected, _sdk.Lua.Host.Evaluate<string>(lua));
    }

    [Fact]
    public void Asking_for_the_platform_logs_its_marker_line()
    {
        using var log = new LogLines();
        _sdk.Run("Qmx_SDKAPI.Qmx_GetPlatform()");
        Assert.Contains("Qmx_GetPlatform----------------", log.At(LogLevel.Info));
    }

    [Fact]
    public void A_failing_native_call_is_an_error_of_the_calling_script()
    {
        // Makes the scripted side throw when MobLogin is asked for. The exception has to cross
        // into Lua as an ordinary error, so pcall returns false and the exception's text instead
        // of the test failing here.
        _sdk.Native.Failures["MobLogin"] = new InvalidOperationException("java.lang.NoSuchMethodError: MobLogin");
        _sdk.Run("ok, err = pcall(Qmx_SDKAPI.Qmx_OnWXLogin)");
        Assert.False(_sdk.Lua.Host.GetGlobal<bool>("ok"));
        Assert.Contains("NoSuchMethodError", _sdk.Lua.Host.GetGlobal<string>("err"));
    }

    [Theory]
    [InlineData("Qmx_OnFaceBookLoginCallBack", "OnFaceBookLoginRet")]
    [InlineData("Qmx_OnLineLoginCallBack", "OnLineLoginRet")]
    [InlineData("Qmx_OnAppleLoginCallBack", "OnAppleLoginRet")]
    [InlineData("Qmx_GooglePayCallBack", "OnGooglePayRet")]
    [InlineData("OnClickBackCallback", "applicationClickBackGround")]
    [InlineData("Qmx_OnWXLoginCallback", "OnWXLoginRet")]
    public void Answers_from_the_native_side_become_script_callbacks(string message, string function)
    {
        _sdk.Answer(message, "{\"code\":0,\"token\":\"t-1\"}");
        // A recorded call is the function name, a bar and the argument. Comparing the whole list
        // also rules out a second callback, and the JSON must arrive unparsed and unchanged.
        Assert.Equal([$"{function}|{{\"code\":0,\"token\":\"t-1\"}}"], _sdk.Lua.Calls);
    }

    [Fact]
    public void The_login_answer_reaches_the_scripts_whole_but_the_console_only_hears_that_it_came()
    {
        // The answer carries a login code. The scripts need it in full, but LogInfo may hold only
        // the fixed sentence, so the word "secret" in the sample must not turn up there.
        const string answer = "{\"code\":\"081Xy7ll2secret\",\"openid\":\"o-77\"}";
        _sdk.Answer("Qmx_OnWXLoginCallback", answer);

        Assert.Equal(["OnWXLoginRet|" + answer], _sdk.Lua.Calls);
        Assert.Equal("WX login answer received", Qmx_DebugUI.LogInfo);
        Assert.DoesNotContain("secret", Qmx_DebugUI.LogInfo);
    }

    [Fact]
    public void The_delayed_test_login_answer_waits_a_tenth_of_a_second()
    {
        _sdk.Answer("Qmx_Delay_OnWXLoginRet", "code=9");
        // Four steps of 0.02 make 0.08 seconds, still short of the wait. The two further steps
        // bring it to 0.12 and the callback must have come. The step inside Answer runs before
        // these.
        _sdk.Stage.Step(4, 0.02);
        Assert.Empty(_sdk.Lua.Calls);
        _sdk.Stage.Step(2, 0.02);
        Assert.Equal(["OnWXLoginRet_Test|code=9"], _sdk.Lua.Calls);
    }

    [Fact]
    public void An_apple_purchase_ends_with_the_order_id_kept_for_its_product()
    {
        _sdk.Run("Qmx_SDKAPI.Qmx_AppleInterface('p1', 'o9')");
        // Reads the preferences file itself, before any step, because an order held only in memory
        // would be lost if the app closed during the purchase.
        Assert.Contains("o9", File.ReadAllText(_sdk.Stage.World.Prefs.Path)); // saved at once

        _sdk.Answer("Qmx_OnAppleyPayEnd", "p1|ok");

        // The message names only the product and the result. The bridge looks up the order under
        // the product id and places it between them: "p1|ok" with the stored o9 gives p1, o9, ok.
        Assert.Equal(["on_apple_pay|p1|o9|ok"], _sdk.Lua.Calls);
        Assert.Equal("o9", _sdk.Stage.World.Prefs.GetString("p1")); // the order stays stored
    }

    /// <summary>
    /// The cases are a product with no stored order, the same without a result part, and an empty
    /// message. The last two also show that a text without a bar causes no callback.
    /// </summary>
    [Theory]
    [InlineData("p2|ok")]
    [InlineData("p2")]
    [InlineData("")]
    public void An_apple_purchase_end_without_a_stored_order_makes_no_callback(string text)
    {
        // An order for another product is stored first, so the silence cannot be put down to an
        // empty store.
        _sdk.Run("Qmx_SDKAPI.Qmx_AppleInterface('p1', 'o9')");
        _sdk.Answer("Qmx_OnAppleyPayEnd", text);
        Assert.Empty(_sdk.Lua.Calls);
    }

    [Fact]
    public void The_machine_code_and_locale_the_native_side_reports_are_what_the_game_api_reads()
    {
        // Until a machine code is reported, the device's own id is the answer; the reported one
        // then takes its place.
        Assert.Equal("device-id-42", Qmx_GameAPI.Qmx_GetMachineCode());
        _sdk.Answer("Qmx_SaveMachineCode", "MC-2024-0001");
        _sdk.Answer("Qmx_SaveLocaleInfo", "{\"country\":\"CN\"}");

        Assert.Equal("MC-2024-0001", Qmx_GameAPI.Qmx_GetMachineCode());
        Assert.Equal("{\"country\":\"CN\"}", Qmx_GameAPI.Qmx_GetLocaleInfo());
        // Both reported values must also be in the preferences file, not just in memory.
        var saved = File.ReadAllText(_sdk.Stage.World.Prefs.Path);
        Assert.Contains("MC-2024-0001", saved);
        Assert.Contains("CN", saved);
    }

    [Fact]
    public void The_web_view_log_line_tells_the_inset_policy_and_hides_query_values()
    {
        using var log = new LogLines();
        _sdk.Run("Qmx_SDKAPI.Qmx_OpenWebview('https://pay.example/p?token=abc123&uid=42')");
        _sdk.Run("Qmx_SDKAPI.Qmx_OpenWebview('https://pay.example/p?token=abc123', true)");

        var lines = log.At(LogLevel.Info).Where(l => l.StartsWith("Qmx_OpenWebview url=")).ToArray();
        Assert.Equal(2, lines.Length);
        // Query names stay readable while their values become ***. A call without the flag is
        // logged as legacyTopInsetPolicy=true, a call with it as needsTopInset and the given
        // value. The comparison stops before the screen size.
        Assert.StartsWith("Qmx_OpenWebview url=https://pay.example/p?token=***&uid=*** legacyTopInsetPolicy=true platform=Android screen=", lines[0]);
        Assert.StartsWith("Qmx_OpenWebview url=https://pay.example/p?token=*** needsTopInset=True platform=Android", lines[1]);
        Assert.DoesNotContain(lines, l => l.Contains("abc123"));
        // The native side still gets the whole address.
        Assert.Equal("openWebView(https://pay.example/p?token=abc123&uid=42);openWebView(https://pay.example/p?token=abc123,True)", Calls);
    }

    [Fact]
    public void The_diagnostic_line_reports_the_screen_and_cuts_the_stack_to_1200_characters()
    {
        _sdk.Stage.Device.ScreenWidth = 1280;
        _sdk.Stage.Device.ScreenHeight = 720;
        // Replaces the stack source with 5000 equal characters, so the cut can be measured
        // exactly.
        Qmx_SDKAPI.StackText = () => new string('s', 5000);

        string line = _sdk.Lua.Host.Evaluate<string>("return Qmx_SDKAPI.Qmx_GetOpenWebviewDebugInfo()")!;

        const string head = " platform=Android screen=1280x720 orientation=LandscapeLeft autorotateToPortrait=False"
            + " autorotateToPortraitUpsideDown=False autorotateToLandscapeLeft=False autorotateToLandscapeRight=False"
            + "\nQmx_OpenWebview stack:\n";
        Assert.StartsWith(head, line);
        // The limit applies to the stack alone: the head is subtracted first, and 1200 of the 5000
        // characters remain.
        Assert.Equal(1200, line.Length - head.Length);
    }

    [Fact]
    public void The_diagnostic_line_never_fails()
    {
        // A stack source that throws must not break the line; its message is added at the end as
        // stack_error. An empty stack, tried next, leaves out the stack heading altogether.
        Qmx_SDKAPI.StackText = () => throw new InvalidOperationException("no stack here");
        Assert.EndsWith(" stack_error=no stack here", Qmx_SDKAPI.Qmx_GetOpenWebviewDebugInfo());
        Qmx_SDKAPI.StackText = () => "";
        Assert.DoesNotContain("stack", Qmx_SDKAPI.Qmx_GetOpenWebviewDebugInfo());
    }

    [Fact]
    public void The_bridge_registers_itself_and_leaves_when_destroyed()
    {
        Assert.Same(_sdk.Bridge, Qmx_SDKAPI.Instance);
        // Destroys the object at once, so Instance must already be null on the next line without a
        // step.
        SceneObject.DestroyImmediate(_sdk.Bridge.SceneObject);
        Assert.Null(Qmx_SDKAPI.Instance);
    }
}
