using Qmx.Engine.UI;

namespace Qmx.Shell.Locale;

/// <summary>
/// The text repair hooks of the localized components. This build's repair gate is closed, so
/// they change nothing; the repair attaches here when a build needs it.
/// </summary>
internal static class LegacyTextRepair
{
    public static void Apply(Text text, string context)
    {
    }

    public static void AdjustFit(Text text, string context)
    {
    }
}
