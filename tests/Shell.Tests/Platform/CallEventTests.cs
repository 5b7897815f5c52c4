/*
 * Tests the receiver that links the native side, the app's lifecycle and the Lua scripts. Calls
 * from the game API go out through it to a recording native side, while native messages and pauses
 * come in and end as script callbacks, recorded as name|argument. Some incoming events depend on
 * ScriptCallbacks.StartFlag, which is off until a test sets it. Pausing also changes the
 * process-wide BackgroundRunning switch, so these tests share a collection that runs alone.
 */
using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Scripting;
using Qmx.Shell.Platform;
using Qmx.Shell.ScriptApi.Game;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Platform;

/// <summary>The native event receiver on "main", driven by native messages and the app's lifecycle, answering real Lua.</summary>
[Collection(BackgroundRunningCollection.Name)]
public sealed class CallEventTests : IDisposable
{
    /// <summary>
    /// The functions the Lua recorder is told about; a callback a test expects in _lua.Calls needs
    /// its name here.
    /// </summary>
    private static readonly string[] ScriptFunctions =
    [
        "OnCallFun", "OnWXLoginRet", "on_external_get_enter_tableid", "on_external_entertable",
        "on_close_slots_game", "on_copytext_toclipboard_finish",
        "applicationDidEnterBackground", "applicationWillEnterForeground",
    ];

    private readonly GameStage _stage = new();
    private readonly RecordingLua _lua = new(ScriptFunctions);

    /// <summary>
    /// Releases in reverse order of creation: field initialisers run top to bottom, so the stage
    /// was there before the Lua recorder.
    /// </summary>
    public void Dispose()
    {
        _lua.Dispose();
        _stage.Dispose();
    }

    /// <summary>
    /// Sends a message to the object "main" and steps one frame, because messages are delivered on
    /// the next frame and not inside Send.
    /// </summary>
    private void Native(string method, string text)
    {
        NativeMessages.Send("main", method, text);
        _stage.Step();
    }

    [Fact]
    public void The_game_api_forwards_to_the_native_side_through_the_receiver()
    {
        Qmx_GameAPI.Qmx_CallFun("copy:abc");
        Qmx_GameAPI.Qmx_WXLogin("state-1");
        Qmx_GameAPI.Qmx_GetExternalStartupCmd();
        Qmx_GameAPI.Qmx_shakeScreen();

        // No frame is stepped before this check, so the calls must go out directly. The native
        // method names differ from the API's: Qmx_shakeScreen, for example, arrives as ClickShake.
        Assert.Equal(
            ["OnCallFun(copy:abc)", "WXLogin(state-1)", "GetExternalStartupCmd()", "ClickShake()"],
            _stage.Native.Calls.Select(c => $"{c.Method}({string.Join(",", c.Args)})"));
    }

    [Fact]
    public void A_failing_native_call_is_logged_and_the_script_hears_nothing()
    {
        _stage.Native.Failures["WXLogin"] = new InvalidOperationException("java.lang.NoSuchMethodError");
        using var log = new LogLines();

        // DoString has to return normally: the native exception ends as an error line and does not
        // become a Lua error.
        _lua.Host.DoString("Qmx_GameAPI.Qmx_WXLogin('x')");

        Assert.Contains(log.At(LogLevel.Error), m => m.Contains("WXLogin") && m.Contains("NoSuchMethodError"));
    }

    [Fact]
    public void Without_a_receiver_on_main_the_native_call_is_dropped_with_an_error_line()
    {
        SceneObject.DestroyImmediate(_stage.Receiver);
        using var log = new LogLines();
        Qmx_GameAPI.Qmx_CallFun("x");
        Assert.Empty(_stage.Native.Calls);
        Assert.Contains(log.At(LogLevel.Error), m => m.Contains("Qmx_CallEvent"));
    }

    /// <summary>
    /// StartFlag stays off here, so these messages reach the scripts without it.
    /// Qmx_Delay_OnGetExternalStartupCmdRet is delivered within the single frame of Native, unlike
    /// the delayed login answer below.
    /// </summary>
    [Theory]
    [InlineData("Qmx_OnCallFun", "OnCallFun")]
    [InlineData("Qmx_OnWXLoginRet", "OnWXLoginRet")]
    [InlineData("Qmx_OnGetExternalStartupCmdRet", "on_external_get_enter_tableid")]
    [InlineData("Qmx_Delay_OnGetExternalStartupCmdRet", "on_external_get_enter_tableid")]
    [InlineData("Qmx_OnCopyTextToClipboardFinish", "on_copytext_toclipboard_finish")]
    public void Native_messages_become_script_callbacks(string message, string function)
    {
        Native(message, "payload 1");
        Assert.Equal([$"{function}|payload 1"], _lua.Calls);
    }

    [Fact]
    public void The_delayed_login_answer_waits_a_tenth_of_a_second_of_game_time()
    {
        Native("Qmx_Delay_OnWXLoginRet", "code=7");
        _stage.Step(4, 0.02); // 0.08 s
        Assert.Empty(_lua.Calls);
        // Two more steps bring the total from 0.08 s to 0.12 s, past the tenth of a second. The
        // ten steps after that show that the answer is given only once.
        _stage.Step(2, 0.02);
        Assert.Equal(["OnWXLoginRet|code=7"], _lua.Calls);
        _stage.Step(10, 0.02);
        Assert.Single(_lua.Calls);
    }

    [Fact]
    public void Debug_print_from_the_native_side_goes_to_the_log()
    {
        using var log = new LogLines();
        Native("Qmx_DebugPrint", "native says hi");
        Assert.Contains("native says hi", log.At(LogLevel.Info));
        Assert.Empty(_lua.Calls);
    }

    [Fact]
    public void An_external_table_entry_before_the_scripts_start_is_kept_and_one_after_is_a_callback()
    {
        Native("Qmx_OnExternalEnterTable", "table=9001");
        Assert.Empty(_lua.Calls);
        Assert.Equal("table=9001", _stage.World.Prefs.GetString(Qmx_CallEvent.ExternalInfoKey));
        // Reading the file, and not just the value in memory, shows that the entry would survive
        // the process ending.
        Assert.Contains("table=9001", File.ReadAllText(_stage.World.Prefs.Path)); // saved at once

        ScriptCallbacks.StartFlag = true;
        Native("Qmx_OnExternalEnterTable", "table=9002");
        Assert.Equal(["on_external_entertable|table=9002"], _lua.Calls);
        // The second entry went to the scripts only, so the stored value is still the one from
        // before the start.
        Assert.Equal("table=9001", _stage.World.Prefs.GetString(Qmx_CallEvent.ExternalInfoKey));
    }

    [Fact]
    public void A_closed_slot_game_before_the_scripts_start_is_dropped()
    {
        Native("Qmx_OnCloseSlotsGame", "slots-1");
        Assert.Empty(_lua.Calls);
        ScriptCallbacks.StartFlag = true;
        Native("Qmx_OnCloseSlotsGame", "slots-2");
        // Only slots-2 appears: the earlier message was not queued for delivery once the scripts
        // start.
        Assert.Equal(["on_close_slots_game|slots-2"], _lua.Calls);
    }

    [Fact]
    public void A_pause_before_the_scripts_start_changes_nothing()
    {
        using var log = new LogLines();
        // Both ways of pausing are tried, the engine's own and the iOS message, and neither may
        // call a script or turn off background running.
        _stage.World.NotifyPause(true);
        Native("Qmx_OnApplicationPauseIOS", "bg");

        Assert.Empty(_lua.Calls);
        Assert.True(BackgroundRunning.Enabled);
        Assert.False(_stage.Receiver.isFocus);
        Assert.DoesNotContain("游戏暂停 一切停止", log.Messages);
    }

    [Fact]
    public void Pause_and_resume_tell_the_scripts_and_switch_running_in_the_background()
    {
        ScriptCallbacks.StartFlag = true;
        using var log = new LogLines();
        var switches = new List<bool>();
        BackgroundRunning.Changed += switches.Add;
        try
        {
            _stage.World.NotifyPause(true);
            Assert.Equal(["applicationDidEnterBackground"], _lua.Calls);
            // isFocus becomes true on a pause, whatever its name suggests.
            Assert.True(_stage.Receiver.isFocus);
            Assert.False(BackgroundRunning.Enabled);
            Assert.Contains("游戏暂停 一切停止", log.At(LogLevel.Info));

            _stage.World.NotifyPause(false);
            Assert.Equal(["applicationDidEnterBackground", "applicationWillEnterForeground"], _lua.Calls);
            Assert.True(BackgroundRunning.Enabled);
            // One change per transition: off at the pause, on at the resume, with no repeats
            // between.
            Assert.Equal([false, true], switches);
        }
        finally
        {
            // Removal works because a delegate made from the same method on the same list equals
            // the one added. It stands in finally so that a failed assertion does not leave the
            // handler on the shared event.
            BackgroundRunning.Changed -= switches.Add;
        }
    }

    /// <summary>
    /// The text is compared exactly, with case: "BG" and an empty text count as a resume. A resume
    /// calls the foreground function even when no pause came before it.
    /// </summary>
    [Theory]
    [InlineData("bg", true)]
    [InlineData("fg", false)]
    [InlineData("", false)]
    [InlineData("BG", false)]
    public void The_ios_pause_message_means_paused_only_for_bg(string text, bool paused)
    {
        ScriptCallbacks.StartFlag = true;
        using var log = new LogLines();
        Native("Qmx_OnApplicationPauseIOS", text);

        Assert.Equal([paused ? "applicationDidEnterBackground" : "applicationWillEnterForeground"], _lua.Calls);
        Assert.Equal(!paused, BackgroundRunning.Enabled);
        Assert.DoesNotContain("游戏暂停 一切停止", log.Messages); // only the engine's own pause logs it
    }

    [Fact]
    public void A_failing_pause_handler_still_stops_running_in_the_background()
    {
        ScriptCallbacks.StartFlag = true;
        // Redefines the recorder's function, so the call shows up as a logged exception and not in
        // _lua.Calls.
        _lua.Host.DoString("function applicationDidEnterBackground() error('handler broke') end");
        using var log = new LogLines();

        _stage.World.NotifyPause(true);

        // The switch and the flag change although the handler threw; otherwise a script error
        // would leave the game running in the background.
        Assert.False(BackgroundRunning.Enabled);
        Assert.True(_stage.Receiver.isFocus);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("handler broke"));
    }

    [Fact]
    public void Focus_changes_do_nothing()
    {
        ScriptCallbacks.StartFlag = true;
        // StartFlag is on, so the silence comes from focus changes being ignored and not from the
        // scripts being unready.
        _stage.World.NotifyFocus(false);
        _stage.World.NotifyFocus(true);
        Assert.Empty(_lua.Calls);
        Assert.True(BackgroundRunning.Enabled);
    }

    [Fact]
    public void Enabling_the_receiver_clears_its_flags()
    {
        var receiver = _stage.Receiver;
        // Both flags are set by hand first, so that the reset made by switching the component off
        // and on can be seen.
        receiver.isPause = true;
        receiver.isFocus = true;
        receiver.Enabled = false;
        receiver.Enabled = true;
        Assert.False(receiver.isPause);
        Assert.False(receiver.isFocus);
    }

    [Fact]
    public void The_start_up_command_from_the_command_line_reaches_the_scripts()
    {
        // Replaces the stage's recording native side with the desktop one, which answers the
        // request itself with the configured command.
        NativeActivity.Current = new DesktopNativeActivity(new DesktopNativeOptions { StartupCommand = "enter_table=88123" });
        _lua.Host.DoString("Qmx_GameAPI.Qmx_GetExternalStartupCmd()");
        Assert.Empty(_lua.Calls); // the answer is a native message, delivered on the next frame
        _stage.Step();
        Assert.Equal(["on_external_get_enter_tableid|enter_table=88123"], _lua.Calls);
    }
}
