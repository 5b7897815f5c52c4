namespace Qmx.Shell.Locale.TextRepair;

/// <summary>
/// The best-fit sizing a text had before the legacy text repair first looked at it, whether the repair
/// has since changed it, and when the text was last at risk of clipping (real seconds; -999 never).
/// </summary>
public record struct IOSBestFitOriginalState(bool originalBestFit, int originalMin, int originalMax, bool forcedByFix, float lastClipRiskTime)
{
    public const float NeverAtRisk = -999.0f;
}
