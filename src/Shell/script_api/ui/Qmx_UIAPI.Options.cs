/*
 * Turns option keys sent by scripts into stored settings: the int, float and string overloads
 * reduce the value to on or off and pass it to one switch over the keys. The string overload also
 * takes two text-valued keys, the notifier function and the diagnostic focus path. Values live in
 * the current world's UI state, so one world's options leave another's untouched. Each overload
 * stores first, then calls the text watcher's start, and returns 0 even for an unknown key.
 */
using System.Globalization;
using Qmx.Engine;
using Qmx.Scripting;

namespace Qmx.Shell.ScriptApi.UI;

// The options switchboard: script callback names and the iOS text repair switches.
public static partial class Qmx_UIAPI
{
    /// <summary>Script function that receives the asynchronous creation notices; "" for none.</summary>
    [ScriptHidden] public static string m_strNotifierLuaFunc { get => State.m_strNotifierLuaFunc; set => State.m_strNotifierLuaFunc = value; }

    // Switches of the iOS legacy text repair. They are stored here; the repair reads them.
    [ScriptHidden] public static bool m_enableIOSTextFix { get => State.m_enableIOSTextFix; set => State.m_enableIOSTextFix = value; }
    /// <summary>
    /// Starts false in a fresh world, whereas m_enableIOSTextFix and m_enableIOSTextFitAdjust start
    /// true.
    /// </summary>
    [ScriptHidden] public static bool m_forceIOSTextFix { get => State.m_forceIOSTextFix; set => State.m_forceIOSTextFix = value; }
    [ScriptHidden] public static bool m_enableIOSTextFixLog { get => State.m_enableIOSTextFixLog; set => State.m_enableIOSTextFixLog = value; }
    [ScriptHidden] public static bool m_enableIOSTextFitAdjust { get => State.m_enableIOSTextFitAdjust; set => State.m_enableIOSTextFitAdjust = value; }
    [ScriptHidden] public static bool m_forceIOSTextFitAdjust { get => State.m_forceIOSTextFitAdjust; set => State.m_forceIOSTextFitAdjust = value; }
    [ScriptHidden] public static bool m_enableIOSTextDiag { get => State.m_enableIOSTextDiag; set => State.m_enableIOSTextDiag = value; }
    [ScriptHidden] public static string m_iosTextDiagFocusPath { get => State.m_iosTextDiagFocusPath; set => State.m_iosTextDiagFocusPath = value; }
    [ScriptHidden] public static bool m_iosTextFocusAllPath { get => State.m_iosTextFocusAllPath; set => State.m_iosTextFocusAllPath = value; }
    [ScriptHidden] public static int m_iosTextDiagLogCount { get => State.m_iosTextDiagLogCount; set => State.m_iosTextDiagLogCount = value; }
    /// <summary>Whether the repair gate has been evaluated; cleared so that it is evaluated again.</summary>
    [ScriptHidden] public static bool m_iosTextFixChecked { get => State.m_iosTextFixChecked; set => State.m_iosTextFixChecked = value; }

    public static int Qmx_SetOption(string option, int value)
    {
        if (SetFlagOption(option, value != 0))
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[IOS_FIX_OPT] int {0}={1}", option, value));
        Qmx_TryStartIOSGlobalTextWatcher();
        return 0;
    }

    public static int Qmx_SetOption(string option, float value)
    {
        // Any non-zero value switches on: 0.5 counts like 1, and so does NaN, because NaN != 0 is
        // true.
        if (SetFlagOption(option, value != 0))
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[IOS_FIX_OPT] float {0}={1}", option, value));
        Qmx_TryStartIOSGlobalTextWatcher();
        return 0;
    }

    public static int Qmx_SetOption(string option, string? value)
    {
        // The two text keys are matched before the flags; sent with a number instead, they reach
        // the default case of SetFlagOption and change nothing.
        if (option == "NOTIFIER_FUNC")
        {
            m_strNotifierLuaFunc = value ?? "";
        }
        else if (option == "IOS_TEXT_DIAG_FOCUS")
        {
            m_iosTextDiagFocusPath = value ?? "";
            var trimmed = m_iosTextDiagFocusPath.Trim();
            // Only the comparison ignores outer spaces and case; the stored path keeps both. " all
            // " selects every path, "hall/all" does not.
            m_iosTextFocusAllPath = trimmed == "*" || string.Equals(trimmed, "ALL", StringComparison.OrdinalIgnoreCase);
            m_iosTextDiagLogCount = 0;
            LogStringOption(option, value);
        }
        else if (SetFlagOption(option, value is "1" or "true" or "TRUE"))
        {
            LogStringOption(option, value);
        }
        Qmx_TryStartIOSGlobalTextWatcher();
        return 0;
    }

    private static void LogStringOption(string option, string? value) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[IOS_FIX_OPT] string {0}={1}", option, value));

    // The switches every value kind can set; false for any other key.
    private static bool SetFlagOption(string option, bool flag)
    {
        switch (option)
        {
            case "IOS_TEXT_FIX_ENABLE":
                m_enableIOSTextFix = flag;
                // The gate's result depends on this switch, so it must be evaluated again; left
                // true, the flag would still mark the earlier result as current.
                m_iosTextFixChecked = false;
                return true;
            case "IOS_TEXT_FIX_FORCE":
                m_forceIOSTextFix = flag;
                m_iosTextFixChecked = false;
                return true;
            case "IOS_TEXT_FIX_LOG":
                m_enableIOSTextFixLog = flag;
                return true;
            case "IOS_TEXT_FIT_ADJUST":
                m_enableIOSTextFitAdjust = flag;
                return true;
            case "IOS_TEXT_FIT_FORCE":
                m_forceIOSTextFitAdjust = flag;
                return true;
            case "IOS_TEXT_DIAG":
                m_enableIOSTextDiag = flag;
                // Switching on restarts the count, even when diagnostics were already on;
                // switching off keeps it.
                if (flag)
                    m_iosTextDiagLogCount = 0;
                return true;
            default:
                // Tells the caller that nothing was stored, so no log line is written.
                return false;
        }
    }
}
