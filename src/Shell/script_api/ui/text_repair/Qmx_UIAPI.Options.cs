/*
 * Gives scripts and the shell one place to read and change the text repair's switches, the
 * notifier function name and the named options. Nothing is stored here: the properties pass reads
 * and writes to the objects behind UI, so a value set here is the one the repair members elsewhere
 * in this class work with.
 */
using Qmx.Scripting;
using Qmx.Shell.Locale.TextRepair;

namespace Qmx.Shell.ScriptApi.UI;

// The options switchboard: script callback names and the legacy text repair switches.
public static partial class Qmx_UIAPI
{
    /// <summary>
    /// Looked up through UI on each access rather than kept in a static field, so callers follow
    /// whichever service UI.TextRepair returns at that moment.
    /// </summary>
    private static LegacyTextRepairService Repair => UI.TextRepair;

    /// <summary>Script function that receives the asynchronous creation notices; "" for none.</summary>
    [ScriptHidden] public static string m_strNotifierLuaFunc { get => UI.AsyncLoader.NotifierFunction; set => UI.AsyncLoader.NotifierFunction = value; }

    /// <summary>
    /// Qmx_ResetIOSTextRepairState leaves the option switches as they are, so a reset does not undo
    /// a choice made here.
    /// </summary>
    [ScriptHidden] public static bool m_enableIOSTextFix { get => Repair.Switches.Enable; set => Repair.Switches.Enable = value; }
    [ScriptHidden] public static bool m_forceIOSTextFix { get => Repair.Switches.Force; set => Repair.Switches.Force = value; }
    [ScriptHidden] public static bool m_enableIOSTextFixLog { get => Repair.Switches.Log; set => Repair.Switches.Log = value; }
    [ScriptHidden] public static bool m_enableIOSTextFitAdjust { get => Repair.Switches.FitAdjust; set => Repair.Switches.FitAdjust = value; }
    /// <summary>
    /// Lifts the version limit from the best-fit adjustment only; the check for wrapped single
    /// lines keeps its limit.
    /// </summary>
    [ScriptHidden] public static bool m_forceIOSTextFitAdjust { get => Repair.Switches.FitForce; set => Repair.Switches.FitForce = value; }
    [ScriptHidden] public static bool m_enableIOSTextDiag { get => Repair.Switches.Diag; set => Repair.Switches.Diag = value; }
    [ScriptHidden] public static string m_iosTextDiagFocusPath { get => Repair.Switches.DiagFocusPath; set => Repair.Switches.DiagFocusPath = value; }
    [ScriptHidden] public static bool m_iosTextFocusAllPath { get => Repair.Switches.FocusAllPaths; set => Repair.Switches.FocusAllPaths = value; }
    /// <summary>
    /// Held with the switches, unlike the fix and trace counts, which live in Repair.Logs.
    /// </summary>
    [ScriptHidden] public static int m_iosTextDiagLogCount { get => Repair.Switches.DiagLogCount; set => Repair.Switches.DiagLogCount = value; }
    /// <summary>Whether the repair gate has been evaluated; cleared so that it is evaluated again.</summary>
    [ScriptHidden] public static bool m_iosTextFixChecked { get => Repair.Gate.Checked; set => Repair.Gate.Checked = value; }

    /// <summary>
    /// An int argument binds here rather than to the float overload, since C# prefers the exact
    /// type.
    /// </summary>
    public static int Qmx_SetOption(string option, int value) => UI.Options.Set(option, value);

    public static int Qmx_SetOption(string option, float value) => UI.Options.Set(option, value);

    public static int Qmx_SetOption(string option, string? value) => UI.Options.Set(option, value);
}
