using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.ScriptApi.UI;

// Where the iOS legacy text repair attaches. Every screen creation, text setter and option call goes
// through these; in this build the gate answers no, so they return at once and change nothing.
public static partial class Qmx_UIAPI
{
    /// <summary>The repair gate: whether legacy texts need repairing on this device. Never on the desktop build.</summary>
    public static bool Qmx_ShouldFixIOSLegacyText() => false;

    /// <summary>Repairs every enabled text widget below <paramref name="root"/>.</summary>
    public static void Qmx_ApplyIOSLegacyTextFix(Transform? root, string? sourceTag)
    {
        if (root is null || !Qmx_ShouldFixIOSLegacyText())
            return;
    }

    /// <summary>Repairs one text widget.</summary>
    public static void Qmx_ApplyIOSLegacyTextFix(Text? textCom, string? sourceTag)
    {
        if (textCom is null || !Qmx_ShouldFixIOSLegacyText())
            return;
    }

    /// <summary>Adjusts the best-fit sizing of one text widget.</summary>
    public static void Qmx_AdjustIOSLegacyTextFit(Text? textCom, string? sourceTag)
    {
        if (textCom is null || !m_enableIOSTextFitAdjust || !Qmx_ShouldFixIOSLegacyText())
            return;
    }

    /// <summary>Repeats the repair of a new screen after its layout has settled.</summary>
    [Qmx.Scripting.ScriptHidden]
    public static void Qmx_ScheduleIOSDeferredTextFix(Transform? root, string? sourceTag)
    {
        if (root is null || !Qmx_ShouldFixIOSLegacyText())
            return;
    }

    /// <summary>Starts the watcher that repairs texts as they change.</summary>
    [Qmx.Scripting.ScriptHidden]
    public static void Qmx_TryStartIOSGlobalTextWatcher()
    {
        if (!Qmx_ShouldFixIOSLegacyText())
            return;
    }

    // Both passes every creation ends with.
    private static void RepairNewUI(Transform root, string tag)
    {
        Qmx_ApplyIOSLegacyTextFix(root, tag);
        Qmx_ScheduleIOSDeferredTextFix(root, tag);
    }
}
