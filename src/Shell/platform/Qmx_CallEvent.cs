using System.Collections;
using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Scripting;
using Qmx.Shell.Net;

namespace Qmx.Shell.Platform;

/// <summary>
/// The native event receiver on the scene object "main". It carries the calls the game API passes
/// to the app's own side, receives that side's messages addressed to "main" and turns them into
/// script callbacks, and turns the app's pause, resume and quit into script callbacks and the
/// close of the "gate" connection.
/// </summary>
public sealed class Qmx_CallEvent : Component
{
    /// <summary>The scene object the receiver lives on; the native side addresses its messages there.</summary>
    public const string HostObject = NativeMessages.MainObject;

    /// <summary>Preferences key of an external table-entry message that arrived before the scripts started.</summary>
    public const string ExternalInfoKey = "ExternalInfo";

    /// <summary>The connection closed when the app quits.</summary>
    public const string GateConnection = "gate";

    /// <summary>Seconds the delayed login answer waits.</summary>
    private const double LoginAnswerDelay = 0.1;

    public bool isPause;
    public bool isFocus;

    protected override void OnEnable()
    {
        isPause = false;
        isFocus = false;
    }

    // ---- calls to the native side ----

    public void Qmx_CallFun(string value) => CallNative(nameof(INativeActivity.OnCallFun), n => n.OnCallFun(value));

    public void Qmx_WXLogin(string value) => CallNative(nameof(INativeActivity.WXLogin), n => n.WXLogin(value));

    /// <summary>The answer comes back as <see cref="Qmx_OnGetExternalStartupCmdRet"/>.</summary>
    public void Qmx_GetExternalStartupCmd() =>
        CallNative(nameof(INativeActivity.GetExternalStartupCmd), static n => n.GetExternalStartupCmd());

    public void Qmx_shakeScreen() => CallNative(nameof(INativeActivity.ClickShake), static n => n.ClickShake());

    // ---- messages from the native side ----

    public void Qmx_OnCallFun(string value) => ScriptCallbacks.Call("OnCallFun", value);

    public void Qmx_DebugPrint(string value) => Log.Info(value ?? "");

    public void Qmx_OnWXLoginRet(string msg) => ScriptCallbacks.Call("OnWXLoginRet", msg);

    public void Qmx_Delay_OnWXLoginRet(string str) => StartRoutine(AfterDelay(LoginAnswerDelay, () => Qmx_OnWXLoginRet(str)));

    public void Qmx_OnGetExternalStartupCmdRet(string msg) => ScriptCallbacks.Call("on_external_get_enter_tableid", msg);

    public void Qmx_Delay_OnGetExternalStartupCmdRet(string msg) => Qmx_OnGetExternalStartupCmdRet(msg);

    /// <summary>Before the scripts start the message is kept under "ExternalInfo" for them to read.</summary>
    public void Qmx_OnExternalEnterTable(string msg)
    {
        if (ScriptCallbacks.StartFlag)
        {
            ScriptCallbacks.Call("on_external_entertable", msg);
            return;
        }
        var prefs = World.Prefs;
        prefs.SetString(ExternalInfoKey, msg ?? "");
        prefs.SaveSoon();
    }

    /// <summary>Dropped before the scripts start.</summary>
    public void Qmx_OnCloseSlotsGame(string msg)
    {
        if (ScriptCallbacks.StartFlag)
            ScriptCallbacks.Call("on_close_slots_game", msg);
    }

    public void Qmx_OnCopyTextToClipboardFinish(string msg) => ScriptCallbacks.Call("on_copytext_toclipboard_finish", msg);

    /// <summary>"bg" means the app went to the background; any other text means it came back.</summary>
    public void Qmx_OnApplicationPauseIOS(string pauseStatus) => HandlePause(pauseStatus == "bg", fromEngine: false);

    // ---- the app's lifecycle ----

    protected override void OnApplicationPause(bool paused) => HandlePause(paused, fromEngine: true);

    /// <summary>
    /// Closes the "gate" connection. The "DisConnect" notice it queues may never reach the scripts
    /// (the loop is ending); nothing waits for it.
    /// </summary>
    protected override void OnApplicationQuit() => Qmx_SocketManagerAPI.Qmx_CloseRemote(GateConnection);

    private void HandlePause(bool paused, bool fromEngine)
    {
        if (!ScriptCallbacks.StartFlag)
            return;
        if (paused)
        {
            if (fromEngine)
                Log.Info("游戏暂停 一切停止");
            try
            {
                ScriptCallbacks.Call("applicationDidEnterBackground");
            }
            finally
            {
                // The app's own state follows the pause even when the script's handler fails.
                isFocus = true;
                BackgroundRunning.Enabled = false;
            }
        }
        else
        {
            BackgroundRunning.Enabled = true;
            ScriptCallbacks.Call("applicationWillEnterForeground");
        }
    }

    /// <summary>A failing native call is written to the log; the scripts hear nothing of it.</summary>
    private static void CallNative(string method, Action<INativeActivity> call)
    {
        try
        {
            call(NativeActivity.Current);
        }
        catch (Exception error)
        {
            Log.Error($"Qmx_CallEvent: the native call {method} failed: {error.Message}");
        }
    }

    private static IEnumerator AfterDelay(double seconds, Action then)
    {
        yield return new WaitSeconds(seconds);
        then();
    }
}
