using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Locale.TextRepair;

namespace Qmx.Shell.ScriptApi.UI;

// Best fit for texts at risk of clipping.
public static partial class Qmx_UIAPI
{
    /// <summary>Text widget instance id → its sizing before the repair changed it.</summary>
    [ScriptHidden] public static Dictionary<int, IOSBestFitOriginalState> m_iosBestFitStateMap => Repair.Fit.OriginalStates;

    /// <summary>Single-line texts shorter than this count as clipped when they wrap into a second line.</summary>
    public const int IOSWrapSingleLineMaxLength = LegacyTextFit.WrapSingleLineMaxLength;

    /// <summary>Adjusts the best-fit sizing of one text to the risk of it being clipped in its rectangle.</summary>
    public static void Qmx_AdjustIOSLegacyTextFit(Text? textCom, string? sourceTag) => Repair.Fit.Adjust(textCom, sourceTag);

    /// <summary>Puts back the sizing a text had before the repair changed it; true when something was put back.</summary>
    [ScriptHidden] public static bool Qmx_TryRestoreIOSBestFit(Text? textCom, string? sourceTag, string? path) => Repair.Fit.TryRestore(textCom, sourceTag, path);
}
