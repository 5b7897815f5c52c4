using Qmx.Engine.UI;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Locale;

/// <summary>The text repair hooks of the localized components (the repair's gate decides whether anything changes).</summary>
internal static class LegacyTextRepair
{
    public static void Apply(Text text, string context) => Qmx_UIAPI.Qmx_ApplyIOSLegacyTextFix(text, context);

    public static void AdjustFit(Text text, string context) => Qmx_UIAPI.Qmx_AdjustIOSLegacyTextFit(text, context);
}
