using System.Globalization;
using Qmx.Engine;
using Qmx.Shell.Locale.TextRepair;

namespace Qmx.Shell.Screens;

/// <summary>
/// The options switchboard of the UI side: the creation notifier's script function and the switches of
/// the legacy text repair. Every call gives the repair's watcher a chance to start.
/// </summary>
public sealed class UIOptions(LegacyTextRepairService repair, AsyncScreenLoader asyncLoader)
{
    private LegacyTextRepairSwitches Switches => repair.Switches;

    public int Set(string option, int value)
    {
        if (SetFlag(option, value != 0))
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[IOS_FIX_OPT] int {0}={1}", option, value));
        repair.Watcher.TryStart();
        return 0;
    }

    public int Set(string option, float value)
    {
        if (SetFlag(option, value != 0))
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[IOS_FIX_OPT] float {0}={1}", option, value));
        repair.Watcher.TryStart();
        return 0;
    }

    public int Set(string option, string? value)
    {
        if (option == "NOTIFIER_FUNC")
        {
            asyncLoader.NotifierFunction = value ?? "";
        }
        else if (option == "IOS_TEXT_DIAG_FOCUS")
        {
            Switches.DiagFocusPath = value ?? "";
            var trimmed = Switches.DiagFocusPath.Trim();
            Switches.FocusAllPaths = trimmed == "*" || string.Equals(trimmed, "ALL", StringComparison.OrdinalIgnoreCase);
            Switches.DiagLogCount = 0;
            LogStringOption(option, value);
        }
        else if (SetFlag(option, value is "1" or "true" or "TRUE"))
        {
            LogStringOption(option, value);
        }
        repair.Watcher.TryStart();
        return 0;
    }

    private static void LogStringOption(string option, string? value) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[IOS_FIX_OPT] string {0}={1}", option, value));

    // The switches every value kind can set; false for any other key.
    private bool SetFlag(string option, bool flag)
    {
        switch (option)
        {
            case "IOS_TEXT_FIX_ENABLE":
                Switches.Enable = flag;
                repair.Gate.Checked = false;
                return true;
            case "IOS_TEXT_FIX_FORCE":
                Switches.Force = flag;
                repair.Gate.Checked = false;
                return true;
            case "IOS_TEXT_FIX_LOG":
                Switches.Log = flag;
                return true;
            case "IOS_TEXT_FIT_ADJUST":
                Switches.FitAdjust = flag;
                return true;
            case "IOS_TEXT_FIT_FORCE":
                Switches.FitForce = flag;
                return true;
            case "IOS_TEXT_DIAG":
                Switches.Diag = flag;
                if (flag)
                    Switches.DiagLogCount = 0;
                return true;
            default:
                return false;
        }
    }
}
