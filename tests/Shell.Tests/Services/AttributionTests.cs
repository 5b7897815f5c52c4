/*
 * Checks attribution as scripts see it: where an install or wake-up came from, which reports are
 * kept, and what the network shield returns. A test starts the service on the stage's world with a
 * start-up command or link, calls AttributionAPI mostly from Lua, and steps the stage so that
 * queued answers are delivered. RecordingLua gathers the callbacks as text, the function name and
 * its arguments joined by bars. Start has to come before the script calls, since without a service
 * they do nothing.
 */
using System.Text.Json;
using Qmx.Engine;
using Qmx.Shell.Platform;
using Qmx.Shell.Services;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Services;

/// <summary>Install and wake-up attribution from the start-up command, reports, and the network shield, from real Lua.</summary>
public sealed class AttributionTests : IDisposable
{
    private readonly GameStage _stage = new();
    /// <summary>
    /// The names are the Lua functions whose calls are recorded; the tests pass the same names to
    /// the API as callbacks.
    /// </summary>
    private readonly RecordingLua _lua = new("OnInstall", "OnInstallNew", "OnWakeup", "OnShare");

    public void Dispose()
    {
        _lua.Dispose();
        _stage.Dispose();
    }

    // The client's way in: a service of the world, made right after the world.
    private AttributionService Start(string? command, string? link) => AttributionService.Start(_stage.World, command, link);

    /// <summary>
    /// The channel is taken out and the remaining fields become the bind data. In the second row
    /// channelCode counts as the channel, %20 is decoded to a space and the fragment #x is dropped.
    /// In the third row a command is present, so the link is ignored altogether, even though only
    /// the link has a channel.
    /// </summary>
    [Theory]
    [InlineData("channel=c7&room=123456", null, "c7", "{\"room\":\"123456\"}")]
    [InlineData(null, "qmx-hall://open?channelCode=wx-ad&inviter=u%2042&room=8#x", "wx-ad", "{\"inviter\":\"u 42\",\"room\":\"8\"}")]
    [InlineData("room=9", "qmx-hall://open?channel=ignored", "", "{\"room\":\"9\"}")]
    [InlineData(null, null, "", "")]
    public void The_install_answer_comes_from_the_start_up_command_or_link(string? command, string? link, string channel, string bind)
    {
        Start(command, link);
        _lua.Host.DoString("AttributionAPI.Init(); AttributionAPI.GetInstall(10, 'OnInstall')");
        Assert.Empty(_lua.Calls); // answered on the main thread, next frame
        _stage.Step();
        Assert.Equal([$"OnInstall|{channel}|{bind}|false"], _lua.Calls);
    }

    [Fact]
    public void The_install_answer_stays_that_of_the_first_launch()
    {
        Start("channel=first", null);
        _lua.Host.DoString("AttributionAPI.GetInstall(10, 'OnInstall')");
        _stage.Step();
        // Starting again on the same stage keeps the data folder, where the first answer was
        // stored in InstallFile. That stored answer wins over channel=second.
        Start("channel=second", null); // a later launch of the same data folder
        _lua.Host.DoString("AttributionAPI.GetInstallCanRetry(10, 'OnInstall')");
        _stage.Step();
        Assert.Equal(["OnInstall|first||false", "OnInstall|first||false"], _lua.Calls);
        Assert.True(File.Exists(Path.Combine(_stage.DataPath, AttributionService.InstallFile)));
    }

    /// <summary>
    /// Only the query of a copied link counts: the room in its path does not show up in the bind
    /// data. Text that is not such a link gives the same empty answer as a forbidden clipboard.
    /// </summary>
    [Theory]
    [InlineData(true, "qmx-hall://room/000012?channel=invite&inviter=7", "OnInstall|invite|{\"inviter\":\"7\"}|false")]
    [InlineData(false, "qmx-hall://room/000012?channel=invite", "OnInstall|||false")]
    [InlineData(true, "just some copied text", "OnInstall|||false")]
    public void A_first_launch_without_a_command_takes_a_copied_link_when_the_clipboard_is_allowed(bool allowed, string copied, string answer)
    {
        _stage.Native.Clipboard = copied;
        Start(null, null);
        // The clipboard permission is set before GetInstall, in the same chunk, so it is in force
        // by the time the answer is worked out.
        _lua.Host.DoString($"AttributionAPI.ClipBoardEnabled({(allowed ? "true" : "false")}); AttributionAPI.GetInstall(10, 'OnInstall')");
        _stage.Step();
        Assert.Equal([answer], _lua.Calls);
    }

    [Fact]
    public void Field_names_given_twice_keep_their_first_value()
    {
        Assert.Equal("{\"room\":\"1\"}", LaunchAttribution.Parse("room=1&room=2").BindData);
    }

    [Fact]
    public void A_second_install_request_before_the_answer_sends_it_to_the_newer_function()
    {
        Start("channel=c1", null);
        _lua.Host.DoString("AttributionAPI.GetInstall(10, 'OnInstall'); AttributionAPI.GetInstall(10, 'OnInstallNew')");
        _stage.Step();
        // Both requests are answered, but the callback is kept once for the service and not per
        // request. The name in force at delivery gets both answers, and OnInstall gets none.
        Assert.Equal(["OnInstallNew|c1||false", "OnInstallNew|c1||false"], _lua.Calls);
    }

    [Fact]
    public void A_launch_by_link_wakes_the_handler_and_a_plain_launch_only_when_always_asked()
    {
        Start(null, "qmx-hall://open?channel=share&room=5");
        _lua.Host.DoString("AttributionAPI.RegisterWakeupHandler('OnWakeup')");
        _stage.Step();
        Assert.Equal(["OnWakeup|share|{\"room\":\"5\"}"], _lua.Calls);

        // A plain launch has no link to report. The first registration therefore adds no call and
        // the count stays at one; passing true asks for a call regardless, which comes with an
        // empty channel and empty bind data.
        Start("channel=c1", null);
        _lua.Host.DoString("AttributionAPI.RegisterWakeupHandler('OnWakeup')");
        _stage.Step();
        Assert.Single(_lua.Calls);
        _lua.Host.DoString("AttributionAPI.RegisterWakeupHandler('OnWakeup', true)");
        _stage.Step();
        Assert.Equal("OnWakeup||", _lua.Calls[^1]);
    }

    [Fact]
    public void A_link_handed_over_as_the_start_up_command_is_a_wake_up_too()
    {
        // The link is passed in the command's place, yet it is recognised and serves both
        // purposes: it wakes the handler and also answers the install request, in the order in
        // which they were asked.
        Start("qmx-hall://room/000012?channel=share&from=u7", null);
        _lua.Host.DoString("AttributionAPI.RegisterWakeupHandler('OnWakeup'); AttributionAPI.GetInstall(3, 'OnInstall')");
        _stage.Step();
        Assert.Equal(["OnWakeup|share|{\"from\":\"u7\"}", "OnInstall|share|{\"from\":\"u7\"}|false"], _lua.Calls);
    }

    [Fact]
    public void An_answer_with_no_function_named_is_only_logged()
    {
        Start("channel=c9", null);
        using var log = new LogLines();
        // Called straight from C# to pass a null function name. With nothing to call, the log
        // lines are the only result to check, so the log is opened before the calls.
        AttributionAPI.GetInstall(5, null);
        AttributionAPI.ReportShare("s1", "wechat", "");
        _stage.Step();
        Assert.Empty(_lua.Calls);
        Assert.Contains(log.At(LogLevel.Info), l => l.Contains("channelCode=c9") && l.Contains("shouldRetry=False"));
        Assert.Contains(log.At(LogLevel.Info), l => l.StartsWith("Attribution: share shouldRetry=False"));
    }

    [Fact]
    public void Registrations_effect_points_and_shares_are_logged_and_kept_one_a_line()
    {
        Start(null, null);
        // SetChannel runs first because each report line below is expected to carry store-7. The
        // value 9007199254740993 is 2^53 + 1, which a double cannot hold, so it survives only if
        // the number stays a 64-bit integer all the way from Lua to the file.
        _lua.Host.DoString("""
            AttributionAPI.SetChannel('store-7')
            AttributionAPI.ReportRegister()
            AttributionAPI.ReportEffectPoint('first_pay', 600)
            AttributionAPI.ReportEffectPoint('level', 9007199254740993, { game = 'ddz', [2] = 'two' })
            AttributionAPI.ReportShare('code-1', 'wechat', 'OnShare')
            """);
        _stage.Step();

        Assert.Equal(["OnShare|false"], _lua.Calls);
        // Each line is parsed as a JSON document of its own, so a report spread over several lines
        // would fail here.
        var lines = File.ReadAllLines(Path.Combine(_stage.DataPath, AttributionService.ReportFile)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["register", "effect", "effect", "share"], lines.Select(l => l.GetProperty("kind").GetString()));
        Assert.All(lines, l => Assert.Equal("store-7", l.GetProperty("channel").GetString()));
        Assert.Equal(600, lines[1].GetProperty("pointValue").GetInt64());
        Assert.Equal(9007199254740993, lines[2].GetProperty("pointValue").GetInt64());
        Assert.Equal("ddz", lines[2].GetProperty("extras").GetProperty("game").GetString());
        // JSON keys are strings, so the integer key 2 of the Lua table comes out as "2".
        Assert.Equal("two", lines[2].GetProperty("extras").GetProperty("2").GetString());
        Assert.Equal("wechat", lines[3].GetProperty("sharePlatform").GetString());
    }

    [Fact]
    public void The_identifier_and_flags()
    {
        var sdk = Start(null, null);
        _lua.Host.DoString("AttributionAPI.ClipBoardEnabled(true); AttributionAPI.SerialEnabled(true)");
        Assert.True(sdk.ClipBoardEnabled && sdk.SerialEnabled);
        Assert.Equal("qmx-device-id-42", _lua.Host.Evaluate<string>("return AttributionAPI.GetOpid()"));
    }

    [Fact]
    public void Without_a_service_every_operation_does_nothing()
    {
        // Start is not called here. The calls must neither raise an error nor queue an answer, and
        // GetOpid gives an empty string instead of nil.
        _lua.Host.DoString("AttributionAPI.Init(); AttributionAPI.GetInstall(1, 'OnInstall'); AttributionAPI.ReportRegister()");
        _stage.Step();
        Assert.Empty(_lua.Calls);
        Assert.Equal("", _lua.Host.Evaluate<string>("return AttributionAPI.GetOpid()"));
    }

    [Theory]
    [InlineData(0, "shield-key", 0)]
    [InlineData(-7, "shield-key", -7)]
    [InlineData(0, "", NetworkShield.NoKeyCode)]
    public void The_network_shield_answers_the_code_of_the_settings(int setting, string key, int expected)
    {
        // StartCode is static and outlives a test, so each case sets it before calling. The last
        // row shows that a missing key gives NoKeyCode whatever the setting is.
        NetworkShield.StartCode = setting;
        using var log = new LogLines();
        Assert.Equal(expected, _lua.Host.Evaluate<int>($"return Qmx_SDKAPI.Qmx_StartShieldSDK('{key}')"));
        // The key must not reach the log. The empty key is left out because any string contains
        // the empty string, so the check would fail on the first message.
        if (key.Length > 0)
            Assert.DoesNotContain(log.Messages, m => m.Contains(key));
    }
}
