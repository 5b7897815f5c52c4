using Qmx.Engine.UI;
using Qmx.Shell.Screens;

namespace Qmx.Shell.Locale;

/// <summary>The text repair hooks of the localized components (the repair's gate decides whether anything changes).</summary>
internal static class LegacyTextRepair
{
    public static void Apply(Text text, string context) => UIServices.Current.TextRepair.Apply(text, context);

    public static void AdjustFit(Text text, string context) => UIServices.Current.TextRepair.Fit.Adjust(text, context);
}
