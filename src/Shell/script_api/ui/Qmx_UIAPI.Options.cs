/*
 * Stores options that callers set by string key, in static fields shared by the whole class. The
 * int, float and string overloads of Qmx_SetOption each reduce their value to a flag and pass it
 * to SetFlagOption, which writes the matching field and reports whether it knew the key. A known
 * flag key is logged; an unknown one changes nothing and leaves no log line. Each overload then
 * calls the watcher start and returns 0 either way, so the result does not tell a caller whether
 * the key was accepted.
 */
using System.Globalization;
using Qmx.Engine;
using Qmx.Scripting;

namespace Qmx.Shell.ScriptApi.UI;

// The options switchboard: script callback names and the iOS text repair switches.
public static partial class Qmx_UIAPI
{
    /// <summary>Script function that receives the asynchronous creation notices; "" for none.</summary>
    [ScriptHidden] public static string m_strNotifierLuaFunc = "";

    // Switches of the iOS legacy text repair. They are stored here; the repair reads them.
    [ScriptHidden] public static bool m_enableIOSTextFix = true;
    [ScriptHidden] public static bool m_forceIOSTextFix;
    [ScriptHidden] public static bool m_enableIOSTextFixLog;
    [ScriptHidden] public static bool m_enableIOSTextFitAdjust = true;
    [ScriptHidden] public static bool m_forceIOSTextFitAdjust;
    [ScriptHidden] public static bool m_enableIOSTextDiag;
    [ScriptHidden] public static string m_iosTextDiagFocusPath = "";
    [ScriptHidden] public static bool m_iosTextFocusAllPath;
    [ScriptHidden] public static int m_iosTextDiagLogCount;
    /// <summary>Whether the repair gate has been evaluated; cleared so that it is evaluated again.</summary>
    [ScriptHidden] public static bool m_iosTextFixChecked;

    /// <summary>
    /// Any nonzero value switches on: 2 and -1 both store true, 0 stores false.
    /// </summary>
    public static int Qmx_SetOption(string option, int value)
    {
        if (SetFlagOption(option, value != 0))
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[IOS_FIX_OPT] int {0}={1}", option, value));
        Qmx_TryStartIOSGlobalTextWatcher();
        return 0;
    }

    /// <summary>
    /// The value is compared without rounding, so 0.5 stores true.
    /// </summary>
    public static int Qmx_SetOption(string option, float value)
    {
        if (SetFlagOption(option, value != 0))
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[IOS_FIX_OPT] float {0}={1}", option, value));
        Qmx_TryStartIOSGlobalTextWatcher();
        return 0;
    }

    public static int Qmx_SetOption(string option, string? value)
    {
        // The two keys that carry text exist in this overload alone; sent with a number they reach
        // SetFlagOption's default case and are ignored.
        if (option == "NOTIFIER_FUNC")
        {
            m_strNotifierLuaFunc = value ?? "";
        }
        else if (option == "IOS_TEXT_DIAG_FOCUS")
        {
            m_iosTextDiagFocusPath = value ?? "";
            var trimmed = m_iosTextDiagFocusPath.Trim();
            // Trimming serves the comparison only: " all " sets this flag, while the stored path
            // keeps its spaces. Any other text clears the flag again.
            m_iosTextFocusAllPath = trimmed == "*" || string.Equals(trimmed, "ALL", StringComparison.OrdinalIgnoreCase);
            m_iosTextDiagLogCount = 0;
            LogStringOption(option, value);
        }
        else if (SetFlagOption(option, value is "1" or "true" or "TRUE"))
        {
            // Matching is exact, so "True" or "2" stores false and is still logged, because the
            // key was known.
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
                // Switching on restarts the count, even if already on; switching off keeps it.
                if (flag)
                    m_iosTextDiagLogCount = 0;
                return true;
            default:
                return false;
        }
    }
}
